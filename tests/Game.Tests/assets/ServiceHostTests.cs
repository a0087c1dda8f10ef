/*
 * Checks how EngineServiceManager starts, steps, pauses and quits the services registered with it.
 * Two small services write a line to a shared journal from their callbacks, and the tests step a
 * BundleTestHost and compare the order of the lines. The journal and the service instances are
 * static, so the constructor clears the first and Dispose resets the second.
 */
using System.Collections;
using Zeph.Engine.Core;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class ServiceHostTests : IDisposable
{
    private static readonly List<string> s_journal = [];

    private readonly BundleTestHost _bundles = new(BundleTestHost.Config());

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts empty
    /// every time.
    /// </summary>
    public ServiceHostTests() => s_journal.Clear();

    public void Dispose()
    {
        // The services are reset while the host still exists; otherwise a later test would find
        // the old static instances.
        FirstService.ResetInstance();
        SecondService.ResetInstance();
        _bundles.Dispose();
    }

    private sealed class FirstService : EngineService<FirstService>
    {
        public override void StartService() => s_journal.Add("start first");
        public override void UpdateService() => s_journal.Add("update first");
        public override void OnApplicationPauseOrQuit() => s_journal.Add("pause first");
        public override void OnApplicationUnpause() => s_journal.Add("unpause first");
    }

    /// <summary>
    /// Has no unpause override, so resuming adds a line for the first service only.
    /// </summary>
    private sealed class SecondService : EngineService<SecondService>
    {
        public override void StartService() => s_journal.Add("start second");
        public override void UpdateService() => s_journal.Add("update second");
        public override void OnApplicationPauseOrQuit() => s_journal.Add("pause second");
    }

    [Fact]
    public void ServicesStartOnTheHostsNextFrameBeforeAnyStepInRegistrationOrder()
    {
        FirstService.Instantiate();
        // The repeated call must not register the service again, so the journal has a single
        // "start first" and one update per frame.
        FirstService.Instantiate();
        var host = EngineServiceManager.Instance;
        Assert.Equal("EngineServiceManager", host.SceneObject.Name);

        _bundles.Host.Step();
        // Marks the frame boundary. In the second frame the new service starts before the first
        // one is updated, so starts come ahead of all updates.
        s_journal.Add("--");
        SecondService.Instantiate();
        _bundles.Host.Step();

        Assert.Equal(["start first", "update first", "--", "start second", "update first", "update second"], s_journal);
        Assert.Equal(["FirstService", "SecondService"], host.Services);
    }

    [Fact]
    public void APausedServiceGetsNoStepAndTheHostRunsWhileTimeStands()
    {
        FirstService.Instantiate();
        SecondService.Instantiate();
        FirstService.Instance.IsPaused = true;
        // With the time scale at 0 the second service is still updated once per frame, giving two
        // lines for two frames.
        EngineTime.TimeScale = 0f;

        _bundles.Host.Step(2);

        Assert.DoesNotContain(s_journal, line => line.StartsWith("update first", StringComparison.Ordinal));
        Assert.Equal(2, s_journal.Count(line => line.StartsWith("update second", StringComparison.Ordinal)));
    }

    [Fact]
    public void ApplicationPauseResumeAndQuitReachEveryServiceInOrder()
    {
        FirstService.Instantiate();
        SecondService.Instantiate();
        _bundles.Host.Step();
        s_journal.Clear();

        _bundles.Host.SimulateAppPause(true);
        _bundles.Host.Step();
        _bundles.Host.SimulateAppPause(false);
        _bundles.Host.Step();
        // Quitting uses the same callback as pausing, so the pause lines appear a second time
        // after the unpause line.
        Application.Quit();
        _bundles.Host.Step();

        // Update lines are filtered out, so the test says nothing about stepping during the pause.
        Assert.Equal(["pause first", "pause second", "unpause first", "pause first", "pause second"],
            s_journal.Where(line => !line.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANullServiceIsRefusedWithAnError()
    {
        EngineServiceManager.Instance.Register(null);

        Assert.Contains(_bundles.Host.Log.Errors, e => e.Text == "Trying to register a null service");
        Assert.Empty(EngineServiceManager.Instance.Services);
    }

    [Fact]
    public void ARoutineStartedThroughAServiceOutlivesASceneLoad()
    {
        int steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        FirstService.Instance.StartRoutine(Count());
        // StartRoutine runs the routine up to its first yield straight away, so one step is
        // counted before any frame.
        Assert.Equal(1, steps);

        SceneDirector.Load(BundleTestHost.SceneName);
        _bundles.Host.Step(3);

        // One step at the start plus one for each of three frames makes 4, so the scene load
        // neither stopped the routine nor cost it a frame.
        Assert.Equal(4, steps);
        Assert.True(EngineServiceManager.Instance.SceneObject.IsAlive());
    }
}
