using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Game.Frontend;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// Every way a lane-runner run can end, against every other, on the real scene: the end block, the clock running out,
/// a death by the third urchin and the pause menu's quit, the second one coming while the first is under way, a few
/// units before the end block. The second chance is used up first, so the clock and the third urchin kill at once.
/// Whatever the order, the run ends once, on the results screen: as a win when the runner reached the end block alive,
/// as a loss when it died, wherever it stopped. A quit before the end leaves the run for the main menu instead.
/// </summary>
public sealed class BrinewayEndPathTests
{
    public enum EndPath
    {
        EndBlock,
        Clock,
        Death,
        Quit,
    }

    private const int Stage = 3;

    /// <summary>How far before the end block's start the first path comes: a dying runner slides onto the end block.</summary>
    private const float DistanceBeforeTheEndBlock = 6f;

    public static TheoryData<EndPath, EndPath> Pairs()
    {
        var pairs = new TheoryData<EndPath, EndPath>();
        foreach (var first in Enum.GetValues<EndPath>())
        {
            foreach (var second in Enum.GetValues<EndPath>())
            {
                if (first != second)
                    pairs.Add(first, second);
            }
        }
        return pairs;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheRunEndsOnceOnTheResultsAsTheFirstDecisiveEndSays(EndPath first, EndPath second)
    {
        using var fixture = NearTheEnd();
        var manager = fixture.Manager;
        var player = GameData.Instance.CurrentPlayerData;
        int gamesBefore = player.NumberOfGamesSinceLastCard;

        if (first == EndPath.EndBlock)
            fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.Win, 1500, "the end block");
        else
            StepUntilJustBeforeTheEndBlock(fixture);
        Take(fixture, first);
        if (SceneDirector.ActiveSceneName != MenuScenes.MainMenu)
            Take(fixture, second);
        if (SceneDirector.ActiveSceneName == MenuScenes.MainMenu)
        {
            // A quit while the run was still on leaves it for the main menu: it never ends, and no results are recorded.
            Assert.Contains(EndPath.Quit, new[] { first, second });
            Assert.False(GameData.Instance.CurrentRunData.Played);
            Assert.Equal(gamesBefore, player.NumberOfGamesSinceLastCard);
            Assert.Empty(UnexpectedErrors(fixture));
            return;
        }

        var decisive = first != EndPath.Quit ? first : second;
        bool win = decisive == EndPath.EndBlock;
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 1500, "the results");

        var run = GameData.Instance.CurrentRunData;
        var runner = fixture.Runner;
        Assert.True(manager.IsGameEnd);
        Assert.Equal(win, manager.IsMinigameSuccess);
        Assert.Equal(win, manager.HasWon);
        Assert.True(run.Played);
        Assert.Equal(win, run.Win);
        Assert.Equal(gamesBefore + 1, player.NumberOfGamesSinceLastCard);
        Assert.Equal(win ? Stage + 1 : Stage, player.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway]);
        Assert.True(GameUIManager.Instance?.FindWindow(GameUIManager.kTallyScreenWindow)?.IsOpenedOrOpening ?? false, "no results screen");
        Assert.Equal(win ? BrinewayCamera.CameraStates.WinCam : BrinewayCamera.CameraStates.FailCam, BrinewayCamera.Instance!.CameraState);
        if (win)
        {
            Assert.True(runner.StatusFlags.GetFlag(BrinewayMC.eStatusFlags.DoneBreaking));
        }
        else
        {
            Assert.IsType<BrinewayMCState_Death>(manager.GetMainCharacterControl()!.GetCurrentState());
            Assert.True(runner.StatusFlags.GetFlag(decisive == EndPath.Death ? BrinewayMC.eStatusFlags.FailByUrchin : BrinewayMC.eStatusFlags.FailByClock));
            Assert.Equal(0, run.StarCount);
        }

        // The run stays ended: the clock stopped, nothing ends it again.
        float timeLeft = manager.GameTimer.GetTimeLeft();
        fixture.Host.Step(200);
        Assert.Equal(BrinewayGameManager.GameState.EndScreen, manager.CurrentGameState);
        Assert.Equal(timeLeft, manager.GameTimer.GetTimeLeft());
        Assert.Equal(gamesBefore + 1, player.NumberOfGamesSinceLastCard);
        Assert.DoesNotContain(fixture.Host.Warnings(), static w => w.Contains("EndGame called again", StringComparison.Ordinal)
            || w.Contains("while the runner is losing", StringComparison.Ordinal));
        // Nothing asks the track for places it cannot give once the run is over.
        Assert.DoesNotContain(fixture.Host.Log.Entries, static e => e.Text.Contains("GetOrthogonalSplinePosition", StringComparison.Ordinal)
            || e.Text.Contains("GetProjectedSplinePosition", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Host.Log.Entries, static e => e.Level == LogLevel.Exception);
        Assert.Empty(UnexpectedErrors(fixture));
    }

    [Fact]
    public void TheThirdUrchinJustBeforeTheEndBlockEndsTheRunAsALossOnTheEndBlock()
    {
        // The reported run: the dying runner slides onto the end block before its death ends the run.
        using var fixture = NearTheEnd();
        var manager = fixture.Manager;
        StepUntilJustBeforeTheEndBlock(fixture);
        Take(fixture, EndPath.Death);
        var endBlock = TrackGenerator.Instance!.PathElementsObjects[^1];
        fixture.StepUntil(() => ReferenceEquals(fixture.Runner.SplineFollowerData.GetPath(), endBlock), 100, "the runner on the end block");
        Assert.Equal(BrinewayGameManager.GameState.InGame, manager.CurrentGameState);
        Assert.False(manager.IsGameEnd);

        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 200, "the results");
        Assert.False(manager.IsMinigameSuccess);
        Assert.Same(endBlock, fixture.Runner.SplineFollowerData.GetPath());
        Assert.Equal(Stage, GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway]);
    }

    [Fact]
    public void AWinAskedWhileTheRunnerIsDyingIsRefusedAndTheDeathEndsTheRun()
    {
        using var fixture = NearTheEnd();
        var manager = fixture.Manager;
        StepUntilJustBeforeTheEndBlock(fixture);
        Take(fixture, EndPath.Death);

        manager.EndGame(true);
        Assert.False(manager.IsGameEnd);
        Assert.Single(fixture.Host.Warnings(), static w => w.Contains("while the runner is losing", StringComparison.Ordinal));

        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 200, "the results");
        Assert.False(manager.IsMinigameSuccess);
    }

    [Fact]
    public void TheDebugFailByUrchinsIsIgnoredOnceTheRunIsWon()
    {
        using var fixture = NearTheEnd();
        var manager = fixture.Manager;
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.Win, 1500, "the end block");
        fixture.Runner.SendEvent(BrinewayMC.eEvents.HackFail);
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.EndScreen, 1500, "the results");
        Assert.True(manager.IsMinigameSuccess);
        Assert.Equal(0, manager.GetMainCharacterControl()!.TotalNumUrchins);
    }

    // ----- the run -----

    // No boost is owned, so no pickup moves the clock; the stage is the highest unlocked, so a win unlocks the next.
    private static void Prepare(GameData save)
    {
        var player = save.CurrentPlayerData;
        player.SecondChanceCount = 2;
        player.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Brineway] = Stage;
        for (int i = 0; i < player.BoostUnlockLevel.Count; i++)
            player.BoostUnlockLevel[i] = -1;
    }

    /// <summary>A run whose second chance is used and whose end block is laid (a development build's debug end).</summary>
    private static LaneRunnerHost NearTheEnd()
    {
        var fixture = LaneRunnerHost.LoadAndEnterRun(Stage, Prepare, development: true);
        fixture.StepIntoPlay();
        var manager = fixture.Manager;
        manager.RemoveTime(manager.GameTimer.GetTimeLeft() - 0.1f);
        fixture.StepUntil(() => manager.CurrentGameState == BrinewayGameManager.GameState.SaveMe, 100, "the second-chance offer");
        manager.AcceptSaveMe();
        Assert.False(manager.CanUseSaveMe());
        manager.HackEndType = BrinewayGameManager.EndGameType.Win;
        manager.HackEndGame = true;
        fixture.StepUntil(() => manager.StopSpawningBlocks, 1500, "the end block to be laid");
        return fixture;
    }

    /// <summary>Steps until the runner is alive, not immune, and at most a few units before the end block's start.</summary>
    private static void StepUntilJustBeforeTheEndBlock(LaneRunnerHost fixture)
    {
        var control = fixture.Manager.GetMainCharacterControl()!;
        var follower = fixture.Runner.SplineFollowerData;
        fixture.StepUntil(() =>
        {
            var blocks = TrackGenerator.Instance!.PathElementsObjects;
            return blocks.Count >= 2 && ReferenceEquals(follower.GetPath(), blocks[^2]) && !control.IsImmune()
                && control.GetCurrentState() is BrinewayMCState_Run
                && BrinewayGameManager.GetMiddleSplineLength(blocks[^2]) - follower.SplineDistance <= DistanceBeforeTheEndBlock;
        }, 1500, "the runner just before the end block");
    }

    private static void Take(LaneRunnerHost fixture, EndPath path)
    {
        var manager = fixture.Manager;
        var control = manager.GetMainCharacterControl()!;
        switch (path)
        {
            case EndPath.EndBlock:
                // The runner runs or slides onto it by itself.
                break;
            case EndPath.Clock:
                manager.RemoveTime(manager.GameTimer.GetTimeLeft() - 0.01f);
                if (manager.CurrentGameState == BrinewayGameManager.GameState.InGame && control.GetCurrentState() is not BrinewayMCState_Death)
                    fixture.StepUntil(() => control.GetCurrentState() is BrinewayMCState_Death, 10, "the death by the clock");
                else
                    fixture.Host.Step(5);
                break;
            case EndPath.Death:
                // Two urchins stick already; the third lies just ahead on the runner's lane.
                bool counts = !manager.AreUrchinHitsIgnored() && control.GetCurrentState() is not BrinewayMCState_Death;
                if (counts)
                    control.TotalNumUrchins = 2;
                PlaceUrchinAhead(fixture.Runner);
                if (counts)
                    fixture.StepUntil(() => control.GetCurrentState() is BrinewayMCState_Death, 20, "the death by the third urchin");
                else
                    fixture.Host.Step(20);
                break;
            case EndPath.Quit:
                Quit(fixture);
                break;
        }
    }

    private static void PlaceUrchinAhead(BrinewayMC runner)
    {
        var urchin = new SceneObject("Urchin");
        var sphere = urchin.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        urchin.Transform.Position = runner.SplineFollowerData.GetNextPosition(1.5f) + new Vector3(0f, 0.9f, 0f);
        urchin.AddComponent<BWUrchin>();
    }

    /// <summary>
    /// The pause menu's home button, confirmed: the run is left for the main menu. Once the run has ended the HUD
    /// and its pause are gone, and there is no quitting.
    /// </summary>
    private static void Quit(LaneRunnerHost fixture)
    {
        var hud = SceneObject.FindFirstOfType<BW_GameHUD>();
        if (hud is null)
        {
            Assert.True(fixture.Manager.IsGameEnd);
            return;
        }
        hud.Pause();
        fixture.Host.Step();
        var menu = SceneObject.FindFirstOfType<PauseMenu>();
        if (menu is null || !menu.IsOpenedOrOpening)
            return;
        menu.Home();
        fixture.Host.Step();
        menu.ConfirmHome(true);
        fixture.StepUntil(static () => SceneDirector.ActiveSceneName == MenuScenes.MainMenu && !GameFlowManager.IsPaused(), 120, "the main menu");
    }

    // The test host has no bundle catalogue.
    private static List<string> UnexpectedErrors(LaneRunnerHost fixture) =>
        fixture.Host.Errors().Where(static e => !e.Contains("bundle", StringComparison.OrdinalIgnoreCase)).ToList();
}
