/*
 * Smoke tests of the desktop host in a real window: the main scenes draw without errors, a quit
 * from game code ends the run, and a mesh is sent to the GPU again only after it changes. Each
 * public test passes the name of a private static body to a separate process, which finds it by
 * reflection, so the arguments given must match the body's parameters in number. The bodies run a
 * scene for a limited number of frames, then inspect the host's counters, its log or the decoded
 * picture.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;

namespace Zeph.Desktop.Tests;

public sealed class WindowSmokeTests
{
    [Theory]
    [InlineData(DemoScene.Name)]
    [InlineData(UiDemoScene.Name)]
    [InlineData(PopupDemoScene.Name)]
    [InlineData(TestTrackScene.Name)]
    [InlineData(LightsDemoScene.Name)]
    [InlineData(LaneRunnerScene.Name)]
    public void EachMainSceneShowsForAHundredAndTwentyFramesAndSavesAPicture(string scene) =>
        WindowProcess.Run(typeof(WindowSmokeTests), nameof(ShowScene), scene);

    // In the window process.
    private static void ShowScene(string scene)
    {
        using var run = new DesktopRun(GameContent.Register, scene, frames: 120);
        var picture = run.RunAndDecode();

        Assert.Equal(120, run.Host.FrameCount);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // A blank or single-colour window would pass the size check; more than 50 distinct colours
        // shows that something of the scene was drawn.
        Assert.True(picture.DistinctColours() > 50, $"The screenshot has only {picture.DistinctColours()} colours.");
        Assert.Equal(0, run.Host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, run.Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AQuitFromTheGameEndsTheRunAndKeepsTheLastDrawnFrame() =>
        WindowProcess.Run(typeof(WindowSmokeTests), nameof(QuitFromTheGame));

    // In the window process.
    private static void QuitFromTheGame()
    {
        // Shared with the component below, which writes to it during the run, so the frame of the
        // quit can be read afterwards.
        var quitter = new List<int>();
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.FromHex("#2A9D8F");
            // The limit of 600 frames is far beyond the quit at frame 10, so a frame count of 10
            // can only come from the quit.
            new SceneObject("Quitter").AddComponent<QuitAtFrame>().Frames = quitter;
        }, frames: 600);

        var picture = run.RunAndDecode();

        Assert.True(run.Host.HasQuit);
        Assert.Equal(10, run.Host.FrameCount);
        // A single entry shows that the quit callback ran once, and in the same frame that asked
        // for the quit.
        Assert.Equal([10], quitter);
        // The frame drawn before the quit frame: the camera's clear colour, #2A9D8F.
        Assert.Equal(((byte)0x2A, (byte)0x9D, (byte)0x8F), picture.At(640, 360));
    }

    [Fact]
    public void EachMeshUploadsOncePerVersion() =>
        WindowProcess.Run(typeof(WindowSmokeTests), nameof(UploadMeshes));

    // In the window process.
    private static void UploadMeshes()
    {
        // Filled when the scene is built, so it may be used only after that; the code below
        // touches it once the run is over.
        Mesh? shared = null;
        using var run = DesktopRun.OfScene(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -6f);
            shared = Primitives.Cube();
            // Three cubes at x = -1.5, 0 and 1.5 share one mesh but have a material each. One
            // upload in total, not three, shows that the GPU copy belongs to the mesh and not to
            // its renderer.
            for (int i = 0; i < 3; i++)
            {
                var obj = new SceneObject("Cube" + i);
                obj.Transform.Position = new Vector3(i * 1.5f - 1.5f, 0f, 0f);
                obj.AddComponent<MeshFilter>().SharedMesh = shared;
                obj.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            }
        }, frames: 5);
        // Drawn one by one, each cube reads the mesh's GPU copy (merged, they would be written every frame instead).
        run.Host.Renderer.DynamicBatching = false;

        run.Host.Run();
        Assert.Equal(1, run.Host.Renderer.MeshUploads);

        // Recalculating the normals gives the mesh a new version even though its shape stays the
        // same. One more frame must then upload it once, taking the count from 1 to 2.
        shared!.RecalculateNormals();
        run.Host.Context.RunFrame();
        Assert.Equal(2, run.Host.Renderer.MeshUploads);
        // Still one cached mesh: the second upload replaces the first copy instead of adding
        // another beside it.
        Assert.Equal(1, run.Host.Renderer.CachedMeshes);
    }

    private sealed class QuitAtFrame : Behaviour
    {
        /// <summary>
        /// The test replaces this list with its own right after adding the component.
        /// </summary>
        public List<int> Frames = [];

        protected override void FrameStep()
        {
            // Equality rather than "at least" makes the request once, in frame 10 only.
            if (EngineTime.FrameCount == 10)
                Application.Quit();
        }

        protected override void OnAppQuit() => Frames.Add(EngineTime.FrameCount);
    }
}
