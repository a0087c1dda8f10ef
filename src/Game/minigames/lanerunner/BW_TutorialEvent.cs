using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>A trigger volume of the tutorial track: the runner's body entering it shows the tutorial window it names.</summary>
public class BW_TutorialEvent : Behaviour
{
    /// <summary>The tutorial window to show.</summary>
    public string StateName = string.Empty;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsRunnerBody(other))
            return;
        BW_TutorialManager.Instance?.TriggerEnter(SceneObject, StateName);
    }

    /// <summary>A solid collider of the runner's body (not a trigger riding along, such as its coin magnet).</summary>
    public static bool IsRunnerBody(Collider other) => RunnerTutorialManager.IsBodyOf<BrinewayMC>(other);
}
