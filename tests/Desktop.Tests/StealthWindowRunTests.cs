using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;
using Lights = Zeph.Game.Assets.Detectometer.DetectionLights;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The stealth game's stage 1 played in the window from a fresh save through the desktop key mapping: running while
/// the librarian is far, crawling while it is near, to the ladder, through the end fade and on to the results screen.
/// The HUD and its detection meter are checked in a picture of the run.
/// </summary>
public sealed class StealthWindowRunTests(ITestOutputHelper output)
{
    private const double FrameTime = 0.02;

    // Stage 1's run, the climb and fade, and the results counting, with room to spare.
    private const int MaxFrames = 12000;

    private const int KeyRepeatFrames = 30;

    // Frames of play before the picture of the HUD, and between it and the next one.
    private const int PlayFramesBeforePicture = 200;
    private const int FramesBetweenPictures = 50;

    [Fact]
    public void AFreshSaveWinsStageOneAtTheLadderAndEndsOnTheResultsScreen() =>
        output.WriteLine(WindowProcess.Run(typeof(StealthWindowRunTests), nameof(PlayFromAFreshSave), 1));

    // In the window process; what it prints goes to the test's output.
    private static void PlayFromAFreshSave(int stage)
    {
        var window = new ScriptedWindow();
        using var run = new DesktopRun(GameContent.Register, StealthScene.Name, frames: 1, fixedFrameTime: FrameTime, input: window);
        GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
        GameManager.SelectedDifficulty = stage;
        var host = run.Host;
        CP_TallyScreen? tally = null;
        Picture? hudPicture = null;
        int playFrames = 0;
        int lastPress = -KeyRepeatFrames;
        int offerOpenFor = 0;
        bool blackSeen = false;
        int frame = 0;
        for (; frame < MaxFrames; frame++)
        {
            var manager = HWGameManager.Instance;
            if (manager?.StateMachine?.GetCurrentState() is HWGameManagerState_Game && !manager.IsGameEnd)
            {
                playFrames++;
                if (frame - lastPress >= KeyRepeatFrames && NextKey(manager) is { } key)
                {
                    window.Pressed.Enqueue(key);
                    lastPress = frame;
                }
                if (playFrames == PlayFramesBeforePicture)
                    hudPicture = CheckHud(run, manager);
                else if (playFrames == PlayFramesBeforePicture + FramesBetweenPictures)
                    CheckNotStale(run, hudPicture!);
            }
            blackSeen |= HW_BlackScreen.Instance is { } black && black.SceneObject.ActiveInHierarchy && black.Alpha > 0.99f;

            offerOpenFor = SceneObject.FindFirstOfType<PopupDialogBuy>() is { } offer && offer.SceneObject.ActiveInHierarchy ? offerOpenFor + 1 : 0;
            if (offerOpenFor > 0 && offerOpenFor % 60 == 0)
                window.Pressed.Enqueue(Key.Escape);

            Assert.False(SceneObject.FindFirstOfType<PauseMenu>() is { IsOpenedOrOpening: true }, "The game was paused: " + Describe(host, tally));
            tally = SceneObject.FindFirstOfType<CP_TallyScreen>();
            if (tally is { IsOpenedOrOpening: true, CurrentState: CP_TallyScreen.State.FinalResult })
                break;
            host.Step();
        }
        Console.WriteLine($"stage {stage}: results final after {frame} frames, {playFrames} of play");

        Assert.True(frame < MaxFrames, "The results screen did not reach its final state in " + MaxFrames + " frames: " + Describe(host, tally));
        Assert.NotNull(hudPicture);
        Assert.True(GameData.Instance.CurrentRunData.Win, "The run was lost: " + Describe(host, tally));
        Assert.True(blackSeen, "The end sequence never faded to black.");
        Assert.True(GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel[(int)GameManager.Minigame.Hushwatch] >= stage + 1);

        for (int i = 0; i < 10; i++)
            host.Step();
        Assert.True(host.SaveScreenshot());
        var picture = run.Decode();
        Assert.True(picture.DistinctColours() > 50, $"The results screenshot has only {picture.DistinctColours()} colours.");
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    // Run; crawl while the librarian is near, stand up again once it is far.
    private static Key? NextKey(HWGameManager manager)
    {
        var control = manager.MainCharacterControl;
        var librarian = manager.Librarian;
        if (control is null || librarian is null)
            return null;
        bool far = librarian.DetectionLight == Lights.Green;
        var state = control.GetCurrentState();
        if (state is HWMainCharacterState_Walk && !far)
            return Key.DownArrow;
        if (state is HWMainCharacterState_Crawl && far)
            return Key.UpArrow;
        if (control.CurrentSpeedState != HWMainCharacterControl.SpeedState.Run)
            return Key.RightArrow;
        return null;
    }

    // The library fills the picture; the HUD's labels fit, and the meter's lit light shows in its own colour.
    private static Picture CheckHud(DesktopRun run, HWGameManager manager)
    {
        Assert.True(run.Host.SaveScreenshot());
        var picture = run.Decode();
        Assert.True(picture.DistinctColours() > 50, $"The run's picture has only {picture.DistinctColours()} colours.");

        var hud = SceneObject.FindFirstOfType<HW_GameHUD>();
        Assert.True(hud is { IsOpenedOrOpening: true }, "The HUD is not open.");
        var camera = SceneObject.FindAllOfType<UiCamera>().Where(static c => c.IsLive).OrderByDescending(static c => c.Depth).First();
        var labels = LabelFit.SettledLabels([hud!.SceneObject], camera);
        var faults = new SortedSet<string>();
        LabelFit.Check(labels, camera, faults);
        Assert.True(faults.Count == 0, "HUD labels: " + string.Join("; ", faults));
        Assert.Contains(labels, static l => l.Label.Text.Any(char.IsDigit));

        var meter = manager.DetectoMeter!;
        var lit = meter.Lights.Where(static l => l is { } light && light.IsActiveAndEnabled).ToList();
        Assert.Single(lit);
        var (min, max) = LabelFit.ScreenRect(lit[0]!, camera);
        var (r, g, b) = picture.At((int)((min.X + max.X) / 2f), (int)((min.Y + max.Y) / 2f));
        // The sprite's shading tints it, so the light is told by its brightest channel.
        var expected = lit[0]!.Color;
        float[] want = [expected.R, expected.G, expected.B];
        int[] shown = [r, g, b];
        Assert.True(shown.Max() > 150 && Array.IndexOf(shown, shown.Max()) == Array.IndexOf(want, want.Max()),
            $"The meter's light shows ({r}, {g}, {b}), not its colour {expected}.");
        Console.WriteLine($"HUD: {labels.Count} labels, light {lit[0]!.SceneObject.Name}");
        return picture;
    }

    // The run moves on: a good part of the library differs a second later.
    private static void CheckNotStale(DesktopRun run, Picture earlier)
    {
        Assert.True(run.Host.SaveScreenshot());
        var later = run.Decode();
        int pixels = later.Width * later.Height;
        int same = later.SamePixels(earlier);
        Assert.True(pixels - same > pixels / 50, $"The picture did not change while the player ran: {same} of {pixels} pixels are the same.");
    }

    private static string Describe(Zeph.Engine.Desktop.DesktopHost host, CP_TallyScreen? tally)
    {
        var manager = HWGameManager.Instance;
        string errors = string.Join(" | ", host.Log.Entries.Where(static e => e.Level >= LogLevel.Error).Take(5).Select(static e => e.Text));
        return $"scene {SceneDirector.ActiveSceneName}, flow {manager?.StateMachine?.GetCurrentState()?.GetStateName() ?? "none"}, "
            + $"player {manager?.MainCharacterControl?.GetCurrentState()?.GetStateName() ?? "none"}, paused {GameFlowManager.IsPaused()}, "
            + $"tally {tally?.CurrentState.ToString() ?? "none"}, errors: {errors}";
    }
}
