using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Runner;

namespace Zeph.Game.Chase;

/// <summary>A trigger volume of the tutorial track: the player's body entering it shows the tutorial window it names.</summary>
public class CP_TutorialEvent : Behaviour
{
    /// <summary>The tutorial window to show.</summary>
    public string StateName = string.Empty;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!RunnerTutorialManager.IsBodyOf<ChasePudgeMC>(other))
            return;
        CP_TutorialManager.Instance?.TriggerEnter(SceneObject, StateName);
    }
}
