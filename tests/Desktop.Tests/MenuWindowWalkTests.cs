using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The front end in the window from a fresh save, clicked with the mouse: the splash, the intro movie skipped, the main
/// menu, the store, the settings, about, the game, level and character selection. Each screen's picture is drawn and is not the
/// one before it, and nothing is logged as an error.
/// </summary>
public sealed class MenuWindowWalkTests(ITestOutputHelper output)
{
    private const double FrameTime = 0.02;

    private const int MaxFrames = 1500;

    // A screen is looked at once its tweens are over.
    private const int SettleFrames = 60;

    [Fact]
    public void SplashMenusStoreAndSettingsEachDrawTheirOwnPicture() =>
        output.WriteLine(WindowProcess.Run(typeof(MenuWindowWalkTests), nameof(Walk)));

    // In the window process; what it prints goes to the test's output.
    private static void Walk()
    {
        var window = new ScriptedWindow();
        using var run = new DesktopRun(GameContent.Register, GameContent.StartScene, frames: 1, fixedFrameTime: FrameTime, input: window);
        var host = run.Host;
        int height = new DesktopOptions().ScreenHeight;
        Picture? last = null;
        var faults = new SortedSet<string>(StringComparer.Ordinal);

        void StepUntil(Func<bool> reached, string what)
        {
            for (int frame = 0; frame < MaxFrames; frame++)
            {
                if (reached())
                    return;
                host.Step();
            }
            Assert.Fail(what + " was not reached: scene " + SceneDirector.ActiveSceneName + ", errors: " + Errors(host));
        }

        void StepUntilScene(string scene) =>
            StepUntil(() => SceneDirector.ActiveSceneName == scene && !GameFlowManager.IsPaused(), "The scene " + scene);

        void Settle()
        {
            for (int i = 0; i < SettleFrames; i++)
                host.Step();
        }

        // A left click at the screen point (y from the bottom): down for a few frames, then up.
        void ClickAt(Vector2 point)
        {
            window.MousePosition = new Vector2(point.X, height - point.Y);
            window.PressedButtons.Enqueue(MouseButton.Left);
            window.LeftDown = true;
            for (int i = 0; i < 3; i++)
                host.Step();
            window.LeftDown = false;
            for (int i = 0; i < 3; i++)
                host.Step();
        }

        void Click(string name)
        {
            var target = SceneObject.Find(name) ?? throw new InvalidOperationException("No object " + name + " in " + SceneDirector.ActiveSceneName);
            var button = target.GetComponentInChildren<UiButton>();
            ClickAt(ScreenPoint(button is null ? target : button.SceneObject));
        }

        // The screen's picture: drawn (its colours, not black), not the previous screen's. The movie's clips are flat.
        void Shot(string screen, int minColours = 50)
        {
            Assert.True(host.SaveScreenshot(), "The screenshot of " + screen + " was not saved.");
            var picture = run.Decode();
            int colours = picture.DistinctColours();
            var (_, _, bright) = picture.BrightCentre(threshold: 120);
            int pixels = picture.Width * picture.Height;
            Console.WriteLine($"{screen}: {colours} colours, {bright} of {pixels} pixels not dark"
                + (last is null ? "" : $", {picture.SamePixels(last)} same as the screen before"));
            Assert.True(colours >= minColours, $"{screen} shows only {colours} colours.");
            Assert.True(bright > pixels / 20, $"{screen} is almost black: {bright} of {pixels} pixels are not dark.");
            if (last is not null)
            {
                int same = picture.SamePixels(last);
                // Screens that share the backdrop still differ in a good part of the picture.
                Assert.True(pixels - same > pixels / 50, $"{screen} looks like the screen before it: {same} of {pixels} pixels are the same.");
            }
            last = picture;
            // The labels of the open windows keep their text inside their panels.
            var camera = SceneObject.FindAllOfType<UiCamera>().Where(static c => c.IsLive).OrderByDescending(static c => c.Depth).First();
            var windows = SceneObject.FindAllOfType<UIWindow>().Where(static w => w.IsOpenedOrOpening).Select(static w => w.SceneObject);
            var labels = LabelFit.SettledLabels(windows, camera);
            LabelFit.Check(labels, camera, faults);
            Console.WriteLine($"{screen}: {labels.Count} labels");
        }

        StepUntil(() => SceneDirector.ActiveSceneName == MenuScenes.Splash, "The splash");
        for (int i = 0; i < 10; i++)
            host.Step();
        Shot(MenuScenes.Splash);

        StepUntilScene(MenuScenes.Movie);
        Settle();
        Shot(MenuScenes.Movie, minColours: 6);
        // A click anywhere skips the movie.
        ClickAt(new Vector2(640f, 360f));
        var movie = last!;
        StepUntilScene(MenuScenes.MainMenu);
        // The skip stopped the clip: the menu is drawn, not the movie over it.
        Assert.False(MoviePlayer.Instance is { IsPlaying: true }, "The skipped clip plays on over the main menu.");
        for (int i = 0; i < 10; i++)
            host.Step();
        Assert.True(host.SaveScreenshot(), "The screenshot of the main menu after the skip was not saved.");
        var menuAfterSkip = run.Decode();
        int menuPixels = menuAfterSkip.Width * menuAfterSkip.Height;
        Console.WriteLine($"main menu after the skip: {menuAfterSkip.DistinctColours()} colours, {menuAfterSkip.SamePixels(movie)} pixels same as the movie");
        Assert.True(menuAfterSkip.DistinctColours() >= 50, "The main menu after the skip shows the movie's flat colours.");
        Assert.True(menuAfterSkip.SamePixels(movie) < menuPixels / 2, "The main menu after the skip is still covered by the movie.");

        // A fresh save is given its free gift first.
        StepUntil(static () => PopupDialogFree.PopupActive && PopupDialogFree.Instance!.IsOpened, "The free gift");
        Settle();
        Shot("FreeGift");
        var withGift = last!;
        Click("ButtonOk");
        StepUntil(static () => !PopupDialogFree.PopupActive, "The free gift's closing");
        Settle();
        Shot(MenuScenes.MainMenu);
        // The gift's backdrop dimmed every button of the menu, the ones beside its panel too.
        var uiCamera = SceneObject.FindAllOfType<UiCamera>().Where(static c => c.IsLive).OrderByDescending(static c => c.Depth).First();
        foreach (string button in (string[])["ButtonPlay", "ButtonShop", "ButtonCards", "ButtonSettings"])
        {
            var background = SceneObject.Find(button + "Background")!.GetComponent<UiWidget>()!;
            var (min, max) = LabelFit.ScreenRect(background, uiCamera);
            float dimmed = Brightness(withGift, min, max), bright = Brightness(last!, min, max);
            Console.WriteLine($"{button}: {dimmed:0} under the gift, {bright:0} without it");
            Assert.True(dimmed < bright * 0.75f, $"{button} is not dimmed under the gift's backdrop: {dimmed:0} against {bright:0}.");
        }

        Click("ButtonShop");
        StepUntilScene(MenuScenes.Store);
        Settle();
        Shot(MenuScenes.Store);
        Click("ButtonBack");
        StepUntilScene(MenuScenes.MainMenu);
        Settle();
        Shot(MenuScenes.MainMenu + "2");

        Click("ButtonSettings");
        StepUntilScene(MenuScenes.Settings);
        Settle();
        Shot(MenuScenes.Settings);
        Click("ButtonInfo");
        StepUntilScene(MenuScenes.About);
        Settle();
        Shot(MenuScenes.About);
        window.Pressed.Enqueue(Key.Escape);
        StepUntilScene(MenuScenes.Settings);
        window.Pressed.Enqueue(Key.Escape);
        StepUntilScene(MenuScenes.MainMenu);
        Settle();
        Shot(MenuScenes.MainMenu + "3");

        Click("ButtonPlay");
        StepUntilScene(MenuScenes.GameSelection);
        Settle();
        Shot(MenuScenes.GameSelection);
        var selection = SceneObject.FindFirstOfType<GameSelection>()!;
        // The tutorial taken as played, so that the game opens its level selection rather than the tutorial's stage.
        var unlocked = GameData.Instance.CurrentPlayerData.MiniGamesUnlockDifficultyLevel;
        int chosen = (int)selection.Capsules[selection.CurrentSelection].MiniGame;
        unlocked[chosen] = Math.Max(1, unlocked[chosen]);
        ClickAt(ScreenPoint(selection.Capsules[selection.CurrentSelection].SceneObject.GetComponentInChildren<UiButton>()?.SceneObject
            ?? selection.Capsules[selection.CurrentSelection].SceneObject));
        StepUntilScene(MenuScenes.LevelSelection);
        Settle();
        Shot(MenuScenes.LevelSelection);

        // The little card at the top opens the character selection.
        var card = SceneObject.FindFirstOfType<LittleCard>()!.SceneObject;
        ClickAt(ScreenPoint(card.GetComponentInChildren<UiButton>()?.SceneObject ?? card));
        StepUntilScene(MenuScenes.CharacterSelect);
        Settle();
        Shot(MenuScenes.CharacterSelect);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(Errors(host).Length == 0, Errors(host));
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    /// <summary>The mean of the channels' sum over the rectangle (screen pixels, y up as the picture's rows).</summary>
    private static float Brightness(Picture picture, Vector2 min, Vector2 max)
    {
        long sum = 0;
        int count = 0;
        for (int y = Math.Max(0, (int)min.Y); y < Math.Min(picture.Height, (int)max.Y); y++)
        {
            for (int x = Math.Max(0, (int)min.X); x < Math.Min(picture.Width, (int)max.X); x++)
            {
                var (r, g, b) = picture.At(x, y);
                sum += r + g + b;
                count++;
            }
        }
        return count == 0 ? 0f : (float)sum / count;
    }

    /// <summary>The screen point of an object's centre through the topmost live UI camera.</summary>
    private static Vector2 ScreenPoint(SceneObject target)
    {
        var camera = SceneObject.FindAllOfType<UiCamera>().Where(static c => c.IsLive).OrderByDescending(static c => c.Depth).First();
        return camera.WorldToScreen(target.Transform.Position);
    }

    private static string Errors(DesktopHost host) =>
        string.Join(" | ", host.Log.Entries.Where(static e => e.Level >= LogLevel.Error).Take(5).Select(static e => e.Text));
}
