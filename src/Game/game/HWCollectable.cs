using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>The stealth game's pickup base; the shared collector takes it, so it lives with the runner's pickups.</summary>
public class HWCollectable : Qelt_GameObject
{
    public enum DisappearingStyle
    {
        None = 0,
        Default = 1,
    }

    private bool _isCollected;
    private bool _isAutoCollect;
    private DisappearingStyle _disappearingStyle = DisappearingStyle.Default;

    public bool IsCollected => _isCollected;

    public bool IsAutoCollect => _isAutoCollect;

    public DisappearingStyle Disappearing => _disappearingStyle;

    /// <summary>Marks the pickup collected; the stealth game refines when a pickup may be taken.</summary>
    public virtual bool Collect()
    {
        _isCollected = true;
        return true;
    }

    public virtual void AutoCollect()
    {
        _isAutoCollect = true;
        _disappearingStyle = DisappearingStyle.None;
    }
}
