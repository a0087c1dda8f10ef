using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;

namespace Zeph.Game.Tests;

/// <summary>A lane-runner run on the real scene: loading handshake, preload, countdown and play.</summary>
public sealed class BrinewayRunFlowTests
{
    [Fact]
    public void TheRunReportsReadyToItsLoadingScreenThenCountsDownFourSecondsAndPlays()
    {
        using var fixture = LaneRunnerHost.Load(stage: 3);
        var host = fixture.Host;

        // The loading screen keeps the game flow paused until the manager answers its readiness test.
        fixture.StepUntil(static () => !GameFlowManager.IsPaused(), 600, "the loading screen to leave");
        var manager = fixture.Manager;
        Assert.True(manager.IsInited);
        Assert.True(manager.CheckIfLoadingComplete());
        Assert.Contains(manager.CheckIfLoadingComplete, WidgetLoadingScreen.CallbackCheckIfLoadingComplete);
        Assert.Equal(BrinewayGameManager.GameState.Preload, manager.CurrentGameState);

        // 4 s of preload (200 frames of 0.02 s), then the countdown 4, 3, 2, 1 and 0 as play begins.
        int preloadFrames = fixture.StepUntil(() => manager.CurrentGameState != BrinewayGameManager.GameState.Preload, 400, "the preload");
        Assert.InRange(preloadFrames, 199, 201);
        Assert.Equal(BrinewayGameManager.GameState.Starting, manager.CurrentGameState);
        Assert.True(BW_HUDData.Instance!.IsStartTimerObjectVisible);

        var countdown = new List<int>();
        int startFrames = 0;
        while (manager.CurrentGameState == BrinewayGameManager.GameState.Starting)
        {
            host.Step();
            startFrames++;
            int shown = BW_HUDData.Instance!.StartGameTimer;
            if (countdown.Count == 0 || countdown[^1] != shown)
                countdown.Add(shown);
            Assert.True(startFrames < 400);
        }
        Assert.InRange(startFrames, 199, 201);
        Assert.Equal([4, 3, 2, 1, 0], countdown);
        Assert.Equal(BrinewayGameManager.GameState.InGame, manager.CurrentGameState);
        var hud = BW_HUDData.Instance!;
        Assert.False(hud.IsStartTimerObjectVisible);
        Assert.True(hud.IsGameTimerVisible);
        Assert.True(hud.ClockStarted);
        Assert.True(manager.IsGameStarted());

        // Play: the runner moves along the track and blocks keep coming ahead of it.
        var start = fixture.Runner.GetPosition();
        host.Step(150);
        Assert.True((fixture.Runner.GetPosition() - start).Magnitude > 10f);
        Assert.True(manager.DistanceBlocksSpawned > 0f);
        Assert.DoesNotContain(fixture.Host.Errors(), static e => e.StartsWith("BrinewayGameManager", StringComparison.Ordinal));
    }
}
