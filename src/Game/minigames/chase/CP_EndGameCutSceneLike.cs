using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>The window opened when the track's end block is laid: its tweens play in on open and out on close.</summary>
public class CP_EndGameCutSceneLike : UIWindow
{
    public List<UiTween> _tweens = [];

    public override void Open()
    {
        base.Open();
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayForward();
        }
    }

    public override void Close()
    {
        base.Close();
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive())
                tween.PlayBackward();
        }
    }

    public override bool IsTransitionFinished()
    {
        foreach (var tween in _tweens)
        {
            if (tween.IsAlive() && tween.Enabled)
                return false;
        }
        return true;
    }
}
