using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// The game's real content on the headless host, started in an empty scene so that a test can fill the save data
/// before the menu scene it opens reads it; touches go to widgets through the scene's UI camera.
/// </summary>
internal sealed class FrontendHost : IDisposable
{
    public const string SavedLog = "Pemba : GameData Save";
    private const string EmptyScene = "FrontendTestEmpty";

    private FrontendHost(SceneHarness host) => Host = host;

    public SceneHarness Host { get; }

    public GameData Data => GameData.Instance;

    /// <summary>Opens <paramref name="scene"/> after <paramref name="prepare"/> has changed the fresh save data.</summary>
    public static FrontendHost Open(string scene, Action<GameData>? prepare = null, bool failOnErrors = true)
    {
        var host = GameHarness.Open(EmptyScene, static () => { }, new HarnessOptions
        {
            Seed = 5,
            TemporaryAppFolder = true,
            FailOnErrors = failOnErrors,
            Content = GameContent.Register,
        });
        host.Step();
        prepare?.Invoke(GameData.Instance);
        SceneDirector.Load(scene);
        host.Step(3);
        return new FrontendHost(host);
    }

    /// <summary>Opens the program's first scene, as the program does.</summary>
    public static FrontendHost Start() =>
        new(GameHarness.Open(GameContent.StartScene, new HarnessOptions { Seed = 5, TemporaryAppFolder = true, FailOnErrors = true, Content = GameContent.Register }));

    public string Scene => SceneDirector.ActiveSceneName;

    public int StepUntilScene(string scene, int maxFrames = 600) =>
        Host.StepUntil(() => SceneDirector.ActiveSceneName == scene && !GameFlowManager.IsPaused(), maxFrames, "the scene " + scene);

    /// <summary>The screen point of an object's centre through the topmost live UI camera.</summary>
    public static Vector2 ScreenPoint(SceneObject target)
    {
        var camera = SceneObject.FindAllOfType<UiCamera>().Where(static c => c.IsLive).OrderByDescending(static c => c.Depth).First();
        return camera.WorldToScreen(target.Transform.Position);
    }

    /// <summary>Taps the centre of the object (a button's container or the button itself).</summary>
    public void Tap(SceneObject target)
    {
        var button = target.GetComponentInChildren<UiButton>();
        Host.Tap(ScreenPoint(button is null ? target : button.SceneObject));
    }

    /// <summary>Taps the first active object of that name.</summary>
    public void Tap(string name) => Tap(SceneObject.Find(name) ?? throw new InvalidOperationException("No object " + name));

    /// <summary>A swipe across the middle of the screen, to the left (−1) or to the right (+1).</summary>
    public void SwipeHorizontally(int direction)
    {
        var centre = new Vector2(640f, 360f);
        Host.Swipe(centre, centre + new Vector2(300f * direction, 0f), frames: 6);
    }

    public int SaveCount() => Host.Log.Entries.Count(static e => e.Text == SavedLog);

    public void Dispose() => Host.Dispose();
}
