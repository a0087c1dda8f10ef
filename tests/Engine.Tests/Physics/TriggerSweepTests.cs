/*
 * Runs one scripted scene twice, with SweepEnabled off and then on, and requires the same contact
 * log from both runs. Run builds 30 trigger zones, 30 walls and three kinematic runners, then
 * moves the runners for 200 steps while the named case disturbs the scene. It sets the flag after
 * the stage is built and before its first host.Step. The log lines and the sweep's last axis are
 * read while the host is still alive.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Tests.Physics;

/// <summary>The trigger sweep (widest axis, order kept between steps) against testing every live pair.</summary>
public sealed class TriggerSweepTests
{
    public static TheoryData<string> Cases =>
    [
        "along X",
        "along Z",
        "turning from X to Z",
        "zones deactivated and activated",
        "a zone destroyed in its enter hook",
        "a zone reparented onto a runner",
        "runners put to sleep",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSweepFindsThePairsThatTestingEveryPairFinds(string how)
    {
        var every = Run(how, sweep: false, out _);
        var swept = Run(how, sweep: true, out int axis);

        Assert.Equal(every, swept);
        // Two empty logs would also be equal, so the run must show at least one enter and one
        // exit.
        Assert.Contains(every, l => l.Contains(":TriggerEnter(", StringComparison.Ordinal));
        Assert.Contains(every, l => l.Contains(":TriggerExit(", StringComparison.Ordinal));
        // Axis 0 is X and 2 is Z. The value is read after the last step, so the turning case
        // reports the axis it ended on.
        Assert.Equal(how is "along Z" or "turning from X to Z" ? 2 : 0, axis);
    }

    private static List<string> Run(string how, bool sweep, out int axis)
    {
        var zones = new List<BoxCollider>();
        var walls = new List<BoxCollider>();
        var runners = new List<RigidBody>();
        bool alongZ = how == "along Z";
        // Puts distance on the run's axis and the offset on the other: Along(6, -1) is (6, 0.5,
        // -1), or (-1, 0.5, 6) along Z.
        Vector3 Along(float d, float side) => alongZ ? new Vector3(side, 0.5f, d) : new Vector3(d, 0.5f, side);
        using var host = Stage.Start(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                var zone = Stage.Box($"Zone{i}", Along(i * 3f, (i % 3) - 1f), new Vector3(1.5f, 1f, 1.5f), trigger: true);
                zone.Record();
                zones.Add(zone);
                walls.Add(Stage.Box($"Wall{i}", Along(i * 3f + 1.5f, 4f), new Vector3(1f, 1f, 1f)));
            }
            for (int i = 0; i < 3; i++)
            {
                var runner = Stage.Sphere($"Runner{i}", Along(-2f - i, i - 1f), 0.4f);
                runner.Record();
                runners.Add(Stage.Body(runner.SceneObject, kinematic: true));
            }
            if (how == "a zone destroyed in its enter hook")
                zones[4].SceneObject.AddComponent<DestroyOnEnter>();
        });
        PhysicsModule.Current!.Contacts.SweepEnabled = sweep;
        for (int step = 0; step < 200; step++)
        {
            bool turned = how == "turning from X to Z" && step >= 100;
            for (int i = 0; i < runners.Count; i++)
            {
                // Position follows from the step number alone. Runner 2 starts at -4 and gains
                // 0.65 a step, reaching 61 at step 100; the subtraction below then puts it back at
                // -4 on the other axis.
                float d = -2f - i + step * (0.45f + 0.1f * i);
                if (turned)
                    d -= 100 * (0.45f + 0.1f * i);
                var at = turned ? new Vector3(i - 1f, 0.5f, d) : Along(d, i - 1f);
                // Runners get no move in steps 61 to 89. Their distance still counts on, so runner
                // 0 goes from 25 at step 60 to 38.5 at step 90.
                if (how == "runners put to sleep" && step is > 60 and < 90)
                    runners[i].Sleep();
                else
                    runners[i].MovePosition(at);
            }
            // Zones and walls change axis in the same step as the runners, so the widest axis
            // changes while the sweep holds an order from X.
            if (how == "turning from X to Z" && step == 100)
            {
                for (int i = 0; i < zones.Count; i++)
                {
                    zones[i].Transform.Position = new Vector3((i % 3) - 1f, 0.5f, i * 3f);
                    walls[i].Transform.Position = new Vector3(4f, 0.5f, i * 3f + 1.5f);
                }
            }
            if (how == "zones deactivated and activated" && step % 40 == 20)
                zones[step / 40 * 3 + 2].SceneObject.SetActive(step % 80 != 20);
            if (how == "a zone reparented onto a runner" && step == 30)
                zones[12].Transform.SetParent(runners[0].Transform, true);
            host.Step();
        }
        host.AssertNoErrors();
        axis = PhysicsModule.Current!.Contacts.SweepAxis;
        // The spread copies the static log into a list of this run's own.
        return [.. ContactLog.Lines];
    }

    private sealed class DestroyOnEnter : Behaviour
    {
        /// <summary>
        /// Destroys the zone itself, not the runner, while its enter event is being delivered.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Destroy(SceneObject);
    }
}
