using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Stealth;

/// <summary>Plays a clip when its obstacle fires; a reset leaves the pose at the clip's first frame.</summary>
public class ObstacleTriggeredComponent_Animation : ObstacleTriggeredComponent
{
    public string _animationName = "";
    public LegacyAnimation? _animationComponent;

    public override void Reset()
    {
        if (!_animationComponent.IsAlive())
            return;
        _animationComponent!.Play(_animationName);
        _animationComponent.Sample();
        _animationComponent.Stop();
    }

    public override void OnTrigger()
    {
        if (_animationComponent.IsAlive())
            _animationComponent!.Play(_animationName);
    }
}
