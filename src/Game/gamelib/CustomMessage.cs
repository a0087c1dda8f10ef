namespace Zeph.Game.Gamelib;

/// <summary>A typed one-cycle message flipped by its owner's <see cref="CustomMessageManager"/>.</summary>
public abstract class CustomMessage
{
    /// <summary>The manager it registered with, or none.</summary>
    protected CustomMessageManager? mo_Owner;

    /// <summary>The flip: what was sent since the last flip becomes visible.</summary>
    public abstract void Update();

    public abstract void ClearMessage();
}
