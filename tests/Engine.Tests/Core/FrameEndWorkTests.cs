/*
 * Checks work queued with AddFrameEndWork. It is called with false once a frame, after the
 * AfterFrame hooks, until it returns true; work still left gets a single call with true when the
 * context closes or the application quits. Calls are journalled next to the Probe hooks, so one
 * list shows both the order and the frame.
 */
using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

public sealed class FrameEndWorkTests
{
    /// <summary>
    /// Builds a work item with its own call counter, which reports done on the call numbered
    /// doneAtCall. With 2 it returns false, then true; 99 is not reached in these tests, so that
    /// item stays queued.
    /// </summary>
    private static Func<bool, bool> Work(string name, int doneAtCall)
    {
        int calls = 0;
        return finish =>
        {
            Journal.Add($"{name}({finish})@{EngineTime.FrameCount}");
            return ++calls == doneAtCall;
        };
    }

    [Fact]
    public void WorkRunsAfterEachFramesLastHookUntilDoneAndWhatIsLeftFinishesOnceWhenTheContextCloses()
    {
        Probe? probe = null;
        // Not a using declaration, because the test closes the host itself and then reads what
        // closing added to the journal.
        var host = Hosts.Start(() => probe = new SceneObject("Host").AddComponent<Probe>());
        host.Step();
        probe!.FrameStepDo = p =>
        {
            if (EngineTime.FrameCount != 2)
                return;
            host.Context.AddFrameEndWork(Work("a", doneAtCall: 2));
            host.Context.AddFrameEndWork(Work("b", doneAtCall: 99));
        };
        host.Step(3);
        host.Dispose();

        // Item a is done on its second call, in frame 3. Item b runs in frames 2 to 4 and gets its
        // finishing call on Dispose, when the frame count is still 4.
        Assert.Equal(["a(False)@2", "b(False)@2", "a(False)@3", "b(False)@3", "b(False)@4", "b(True)@4"],
            Journal.Lines.Where(static l => !l.StartsWith("Host.", StringComparison.Ordinal)));
    }

    [Fact]
    public void WorkAddedInAFrameRunsAfterItsAfterFrameHooksThatFrameAndEachFrameAfter()
    {
        Probe? probe = null;
        using var host = Hosts.Start(() => probe = new SceneObject("Host").AddComponent<Probe>());
        host.Step();
        probe!.FrameStepDo = p =>
        {
            if (EngineTime.FrameCount == 2)
                host.Context.AddFrameEndWork(Work("a", doneAtCall: 2));
        };
        // Drops the lines of set-up and frame 1, so the whole journal can be compared.
        Journal.Lines.Clear();
        host.Step(3);

        Assert.Equal(["Host.FrameStep@2", "Host.AfterFrame@2", "a(False)@2", "Host.FrameStep@3", "Host.AfterFrame@3", "a(False)@3",
            "Host.FrameStep@4", "Host.AfterFrame@4"], Journal.Lines);
    }

    [Fact]
    public void AtQuitWhatIsLeftFinishesAndAFailingWorkIsLoggedAndDropped()
    {
        Probe? probe = null;
        using var host = Hosts.Start(() => probe = new SceneObject("Host").AddComponent<Probe>());
        host.Step();
        int failures = 0;
        // Queued between frames 1 and 2, so its first call falls in frame 2. The count of 1 shows
        // that it was dropped after throwing.
        host.Context.AddFrameEndWork(_ =>
        {
            failures++;
            throw new InvalidOperationException("broken");
        });
        host.Context.AddFrameEndWork(Work("left", doneAtCall: 99));
        probe!.FrameStepDo = static p =>
        {
            if (EngineTime.FrameCount == 3)
                Application.Quit();
        };
        host.Step(5);

        Assert.True(host.HasQuit);
        Assert.Equal(1, failures);
        // Quit is requested in frame 3, where the item gets its finishing call in place of an
        // ordinary one.
        Assert.Equal(["left(False)@2", "left(True)@3"], Journal.Lines.Where(static l => l.StartsWith("left", StringComparison.Ordinal)));
        Assert.Contains(host.Log.Errors, static e => e.Text.Contains("Frame-end work failed", StringComparison.Ordinal));
        // Emptied so that a second finishing call on Dispose would be seen.
        Journal.Lines.Clear();
        host.Dispose();
        Assert.DoesNotContain(Journal.Lines, static l => l.StartsWith("left", StringComparison.Ordinal));
    }
}
