namespace Zeph.Game.Assets;

/// <summary>One ad request. No ad network answers on this platform, so a query is done from its creation.</summary>
public class AdQuery
{
    private bool _isDone = true;

    public virtual bool IsDone
    {
        get => _isDone;
        set => _isDone = value;
    }

    public virtual void Finish() => _isDone = true;

    public virtual void Hide() => _isDone = true;
}
