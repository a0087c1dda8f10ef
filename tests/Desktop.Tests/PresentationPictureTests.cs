/*
 * Judges rendered pictures by sampling their pixels: a spot light's pool on a floor, a coin's
 * colour at two angles, and the lane runner's countdown sky and moving runner. Each fact only
 * hands the name of a private static method to WindowProcess.Run, and that method does the work in
 * the window process. There it sets up a scene through DesktopRun, steps the host, saves a
 * screenshot and decodes it before asserting. The scene callbacks fill captured locals, so these
 * stay null until the scene has been built.
 */
using Xunit.Abstractions;
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.LaneRunner;

namespace Zeph.Desktop.Tests;

/// <summary>What the window shows of lights, coins and the lane runner, judged on its pixels.</summary>
public sealed class PresentationPictureTests(ITestOutputHelper output)
{
    [Fact]
    public void ASpotLightBrightensThePoolItShinesOnAndOnlyWhileItIsOn() =>
        WindowProcess.Run(typeof(PresentationPictureTests), nameof(SpotPool));

    [Fact]
    public void ACoinIsGoldFacingAwayFromTheSunAndTurnedAside() =>
        WindowProcess.Run(typeof(PresentationPictureTests), nameof(CoinAtTwoAngles));

    /// <summary>
    /// The string that WindowProcess.Run returns is passed on to the test output here; the other
    /// two facts drop it.
    /// </summary>
    [Fact]
    public void TheLaneRunnersCountdownShowsTheSkyAndTheRunnersLimbsMoveInPlay() =>
        output.WriteLine(WindowProcess.Run(typeof(PresentationPictureTests), nameof(CountdownAndRun)));

    /// <summary>
    /// Adds the three byte channels, so the result runs from 0 to 765 and the margins in SpotPool
    /// are sums over channels. The screen point is cut to a whole pixel and its Z is ignored.
    /// </summary>
    private static int Brightness(Picture picture, Vector3 screen)
    {
        var (r, g, b) = picture.At((int)screen.X, (int)screen.Y);
        return r + g + b;
    }

    // In the window process.
    private static void SpotPool()
    {
        Light? spot = null;
        Camera? camera = null;
        using var run = DesktopRun.OfScene(() =>
        {
            RenderSettings.AmbientColor = new Color(0.1f, 0.1f, 0.12f);
            var floor = new SceneObject("Floor");
            floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
            floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
            floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Floor") { Color = new Color(0.7f, 0.7f, 0.7f) };
            var moon = new SceneObject("Moon").AddComponent<Light>();
            moon.Type = LightType.Directional;
            moon.Intensity = 0.1f;
            moon.Transform.Rotation = Quaternion.Euler(60f, 0f, 0f);
            var spotObject = new SceneObject("Spot");
            spotObject.Transform.Position = new Vector3(0f, 5f, 0f);
            spotObject.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
            spot = spotObject.AddComponent<Light>();
            spot.Type = LightType.Spot;
            spot.Range = 10f;
            // From a height of 5 this cone's pool has a radius of about 1.3 if 30 degrees is the
            // full angle, or 2.9 if it is the half. The point sampled 4 units aside lies outside
            // both, though at about 6.4 from the lamp it is still within the range of 10.
            spot.SpotAngle = 30f;
            spot.Intensity = 2f;
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearMode = CameraClearMode.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 8f, -6f);
            camera.Transform.LookAt(Vector3.Zero);
        }, frames: 3);
        var lit = run.RunAndDecode();
        var centre = camera!.WorldToScreenPoint(Vector3.Zero);
        var aside = camera.WorldToScreenPoint(new Vector3(4f, 0f, 0f));
        Assert.True(Brightness(lit, centre) > Brightness(lit, aside) + 150,
            $"The pool ({Brightness(lit, centre)}) is not brighter than the floor beside it ({Brightness(lit, aside)}).");

        // Only the spot changes and the camera stays, so centre and aside still name the same
        // floor points. The step has to come before the screenshot, because the last frame was
        // drawn with the spot on.
        spot!.Enabled = false;
        run.Host.Step();
        Assert.True(run.Host.SaveScreenshot());
        var dark = run.Decode();
        Assert.True(Math.Abs(Brightness(dark, centre) - Brightness(dark, aside)) < 40, "Without the spot the floor is not even.");
        Assert.Equal(0, run.Host.Log.Count(LogLevel.Error));
    }

    // In the window process.
    private static void CoinAtTwoAngles()
    {
        SceneObject? coin = null;
        Camera? camera = null;
        using var run = new DesktopRun(() =>
        {
            GameContent.Register();
            ContentRegistry.RegisterScene("CoinTest", () =>
            {
                RenderSettings.AmbientColor = Color.FromHex("#3A4466");
                // The sun shines from behind the coin: the face the camera sees is turned from it.
                SceneKit.AddSun(new Vector3(20f, 180f, 0f), 1.1f);
                coin = PackagedResources.Load<Template>(TrackPickups.CoinPath)!.Instantiate();
                coin.Transform.Position = new Vector3(0f, 1f, 0f);
                camera = new SceneObject("Camera").AddComponent<Camera>();
                camera.ClearMode = CameraClearMode.SolidColor;
                camera.BackgroundColor = Color.Black;
                camera.Transform.Position = new Vector3(0f, 1f, -2.5f);
                camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
            });
        }, "CoinTest", frames: 2, fixedFrameTime: 0.02);
        // Runs first because the scene callback assigns coin and camera, and the loop below
        // dereferences both.
        run.Host.Run();
        foreach (float angle in (float[])[0f, 55f])
        {
            // Turning the coin leaves its position alone, so the same world point is sampled at
            // both angles.
            coin!.Transform.Rotation = Quaternion.Euler(0f, angle, 0f);
            run.Host.Step();
            Assert.True(run.Host.SaveScreenshot());
            var picture = run.Decode();
            var centre = camera!.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
            var (r, g, b) = picture.At((int)centre.X, (int)centre.Y);
            // Gold means strong red, no less than a fairly strong green, and clearly weaker blue.
            // (220, 170, 60) passes, as 60 is below 127.5; a grey (200, 200, 200) fails, as 200 is
            // not below 150.
            Assert.True(r > 170 && g > 120 && r >= g && b < g * 0.75f, $"At {angle} degrees the coin shows ({r}, {g}, {b}), not gold.");
        }
        Assert.Equal(0, run.Host.Log.Count(LogLevel.Exception));
    }

    // In the window process.
    private static void CountdownAndRun()
    {
        using var run = new DesktopRun(GameContent.Register, LaneRunnerScene.Name, frames: 1, fixedFrameTime: 0.02);
        var host = run.Host;
        BrinewayGameManager? manager = null;
        int frame = 0;
        // While no manager exists the null state differs from Starting, so the loop goes on. It
        // gives up after 5000 frames, 100 s of game time at 0.02 s each, and the assertion below
        // then fails.
        for (; frame < 5000 && manager?.CurrentGameState != BrinewayGameManager.GameState.Starting; frame++)
        {
            host.Step();
            manager = SceneObject.FindFirstOfType<BrinewayGameManager>();
        }
        Assert.Equal(BrinewayGameManager.GameState.Starting, manager?.CurrentGameState);
        Steps(host, 20);
        Assert.True(host.SaveScreenshot());
        var countdown = run.Decode();
        // A column right of the middle, under the score panel and above the track: sky, not the gate's teal banner.
        int teal = 0, rows = 0;
        var colours = new HashSet<(byte, byte, byte)>();
        // Covers 100 rows, counted in the loop header, so fewer than 10 of them may be teal.
        for (int y = countdown.Height - 240; y < countdown.Height - 140; y++, rows++)
        {
            var (r, g, b) = countdown.At(1100, y);
            colours.Add((r, g, b));
            if (g > r + 40)
                teal++;
        }
        Assert.True(teal < rows / 10, $"{teal} of {rows} pixels of the sky are teal.");
        Assert.True(colours.Count >= 5, $"The sky shows {colours.Count} colours: no gradient.");

        // The frame count carries on from the first loop, so 10000 limits both waits together: if
        // Starting came after 3000 frames, 7000 are left here.
        for (; frame < 10000 && manager!.CurrentGameState != BrinewayGameManager.GameState.InGame; frame++)
            host.Step();
        Assert.Equal(BrinewayGameManager.GameState.InGame, manager!.CurrentGameState);
        Steps(host, 60);
        var first = RunnerMask(run);
        // Nine steps are 0.18 s of game time, the span in which the limbs have to change the
        // silhouette.
        Steps(host, 9);
        var second = RunnerMask(run);
        // Has to come before ShapeDifference, whose averages throw on an empty set.
        Assert.True(first.Count > 100 && second.Count > 100, "The runner is not in view.");
        // The silhouettes laid over each other at their centres: a runner that only slides across the screen matches.
        int differ = ShapeDifference(first, second);
        Console.WriteLine($"runner pixels {first.Count} and {second.Count}, {differ} differ");
        // The count takes in both silhouettes, so the limit is an eighth of their sum: with 800
        // pixels in each, more than 200 have to differ.
        Assert.True(differ > (first.Count + second.Count) / 8, $"The runner's shape changed by only {differ} pixels between the two frames.");
        Assert.Equal(0, host.Log.Count(LogLevel.Exception));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    private static void Steps(Zeph.Engine.Desktop.DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
            host.Step();
    }

    /// <summary>Pixels of the runner's orange hoodie around the screen's lower middle, where the camera keeps it.</summary>
    private static HashSet<(int X, int Y)> RunnerMask(DesktopRun run)
    {
        // Takes the picture without stepping, so the caller decides which moment of the run is
        // masked.
        Assert.True(run.Host.SaveScreenshot());
        var picture = run.Decode();
        var mask = new HashSet<(int X, int Y)>();
        for (int y = 150; y < 480; y++)
        {
            for (int x = 480; x < 800; x++)
            {
                var (r, g, b) = picture.At(x, y);
                // Orange needs red well above green and little blue: (230, 120, 40) is kept, while
                // a yellow (230, 200, 40) is not, as 230 is not above 260.
                if (r > 150 && r > g + 60 && b < 90)
                    mask.Add((x, y));
            }
        }
        return mask;
    }

    /// <summary>Pixels in one silhouette or the other but not both, once their centres are laid over each other.</summary>
    private static int ShapeDifference(HashSet<(int X, int Y)> a, HashSet<(int X, int Y)> b)
    {
        // The shift is the difference of the mean positions, rounded to whole pixels so that moved
        // points can be looked up in the other set. For a = (0,0), (1,0) and b = (5,0), (6,0) it
        // is 5 across and the result is 0. For b = (5,0), (5,1) it is 4 across, and one pixel on
        // each side has no partner, which gives 2.
        int dx = (int)MathF.Round((float)(b.Average(static p => p.X) - a.Average(static p => p.X)));
        int dy = (int)MathF.Round((float)(b.Average(static p => p.Y) - a.Average(static p => p.Y)));
        var moved = a.Select(p => (p.X + dx, p.Y + dy)).ToHashSet();
        return moved.Count(p => !b.Contains(p)) + b.Count(p => !moved.Contains(p));
    }
}
