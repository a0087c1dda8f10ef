/*
 * Runs one small scenario twice, with snapshot reuse off and then on, and requires identical
 * journals. Run builds three probes, lets a hook on A apply the named change at a fixed frame, and
 * returns the journal lines. HookList.ReuseSnapshots and the execution order of LateProbe are
 * static settings, so Run restores both when it ends. The change names link the theory data to the
 * switch in Run.
 */
using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

/// <summary>A step pass that reuses its previous snapshot (nothing changed since) against one taking a fresh one.</summary>
public sealed class SnapshotReuseTests
{
    /// <summary>
    /// These strings must match the cases in Run exactly, because an unmatched name changes
    /// nothing. "nothing" relies on that and serves as the plain case.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "nothing",
        "enabled during the pass",
        "disabled during the pass, enabled between frames",
        "deactivated and activated again in a hook",
        "a parent deactivated",
        "destroyed in a hook",
        "added in a hook",
        "execution order changed",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AReusedSnapshotStepsTheBehavioursAFreshOneWould(string change)
    {
        var fresh = Run(change, reuse: false);
        var reused = Run(change, reuse: true);

        Assert.Equal(fresh, reused);
        // Guards against a hollow pass: two journals in which C did not step would also be equal.
        Assert.Contains(fresh, l => l.StartsWith("C.FrameStep", StringComparison.Ordinal));
    }

    private static List<string> Run(string change, bool reuse)
    {
        HookList.ReuseSnapshots = reuse;
        try
        {
            Probe? a = null, b = null, c = null;
            SceneObject? holder = null;
            using var host = Hosts.Start(() =>
            {
                a = new SceneObject("A").AddComponent<Probe>();
                holder = new SceneObject("Holder");
                var bObject = new SceneObject("B");
                // B sits under Holder so that one case can switch it off through its parent,
                // leaving its own flags alone.
                bObject.Transform.SetParent(holder.Transform, false);
                b = bObject.AddComponent<Probe>();
                c = new SceneObject("C").AddComponent<LateProbe>();
            });
            a!.FrameStepDo = _ =>
            {
                int frame = EngineTime.FrameCount;
                switch (change)
                {
                    case "enabled during the pass" when frame == 3:
                        c!.Enabled = true;
                        break;
                    case "disabled during the pass, enabled between frames" when frame == 3:
                        b!.Enabled = false;
                        break;
                    case "deactivated and activated again in a hook" when frame == 4:
                        // C ends the hook as active as it began, but it left and rejoined in
                        // between, so comparing only the end state would miss the change.
                        c!.SceneObject.SetActive(false);
                        c.SceneObject.SetActive(true);
                        break;
                    case "a parent deactivated" when frame == 3:
                        holder!.SetActive(false);
                        break;
                    case "a parent deactivated" when frame == 6:
                        holder!.SetActive(true);
                        break;
                    case "destroyed in a hook" when frame == 4:
                        // Destroys the component B, not its scene object, and takes effect at the
                        // end of the frame.
                        EngineObject.Destroy(b!);
                        break;
                    case "added in a hook" when frame == 3:
                        new SceneObject("D").AddComponent<Probe>();
                        break;
                    case "execution order changed" when frame == 4:
                        EngineLoop.SetExecutionOrder(typeof(LateProbe), -5);
                        break;
                }
            };
            // Done before the first step, so the early snapshots lack C until the hook enables it
            // in frame 3.
            if (change == "enabled during the pass")
                c!.Enabled = false;
            // Frames 1 and 2 pass without a change, giving the reuse path an earlier snapshot
            // before frame 3 alters anything.
            host.Step(2);
            if (change == "disabled during the pass, enabled between frames")
            {
                host.Step(2);
                // Frame 4 is over and frame 5 has not begun, so this change comes from outside a
                // step pass.
                b!.Enabled = true;
            }
            host.Step(6);
            // Copied into a new list, since the journal is shared and the second run writes to it
            // too.
            return [.. Journal.Lines];
        }
        finally
        {
            // The host declared inside the try is already disposed here. Without these two lines a
            // later test would inherit the changed settings, even after a failure.
            HookList.ReuseSnapshots = true;
            EngineLoop.SetExecutionOrder(typeof(LateProbe), 1);
        }
    }
}
