/*
 * Checks that drawing small alike meshes merged gives nearly the same picture as drawing them one
 * by one, with fewer draw calls. Each fact starts a private method in a window process, where a
 * DesktopRun supplies the host. The bodies switch the renderer's DynamicBatching flag and draw a
 * frame after each switch, so both pictures come from one live scene. Two of them build eight
 * coins and then alter some, to see that the merged picture follows; the other plays a game stage.
 */
using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;

namespace Zeph.Desktop.Tests;

public sealed class DynamicBatchDrawTests
{
    [Fact]
    public void SmallMeshesThatLookAlikeDrawMergedWithTheSamePixelsAsOneByOne() =>
        WindowProcess.Run(typeof(DynamicBatchDrawTests), nameof(CompareMergedAndAlone));

    [Fact]
    public void TheLaneRunnersWorldDrawsTheSamePixelsMergedAsOneByOne() =>
        WindowProcess.Run(typeof(DynamicBatchDrawTests), nameof(CompareLaneRunner));

    // In the window process: stage 1 after some play, held still so that both frames show one moment.
    private static void CompareLaneRunner()
    {
        // The fixed frame time makes the 500 steps below cover about 8.3 seconds of game time,
        // however fast the machine is.
        using var run = new DesktopRun(GameContent.Register, LaneRunnerScene.Name, frames: 1, fixedFrameTime: 1.0 / 60.0);
        // Set after the constructor, which resets the game's statics, and before the first step.
        GameManager.SelectedDifficulty = 1;
        var host = run.Host;
        for (int i = 0; i < 500; i++)
            host.Step();
        EngineTime.TimeScale = 0f;
        host.Step();
        host.Renderer.DynamicBatching = false;
        var alone = run.DrawnFrame(out long aloneDraws);
        host.Renderer.DynamicBatching = true;
        var merged = run.DrawnFrame(out long mergedDraws);

        // Integer division: with 101 single draws the merged frame may use at most 49.
        Assert.True(mergedDraws < aloneDraws / 2, $"{mergedDraws} draws merged against {aloneDraws} one by one.");
        // The HUD along the top runs its tweens in real time: the world below it is compared.
        int world = alone.Height * 5 / 7;
        // Rows count from the bottom, so this keeps the lower five sevenths: rows 0 to 499 of a
        // 700-row picture.
        Picture.AssertAlike(alone.Rows(0, world), merged.Rows(0, world));
    }

    // In the window process.
    private static void CompareMergedAndAlone()
    {
        // The scene builder fills this list, so the test can reach the coins the scene made.
        var coins = new List<MeshRenderer>();
        using var run = DesktopRun.OfScene(() => AddCoins(coins), frames: 3);
        var host = run.Host;

        host.Renderer.DynamicBatching = false;
        var alone = run.DrawnFrame(out long aloneDraws);
        host.Renderer.DynamicBatching = true;
        var merged = run.DrawnFrame(out long mergedDraws);

        // One draw per coin when apart, a single draw for all eight when merged.
        Assert.Equal(8, aloneDraws);
        Assert.Equal(1, mergedDraws);
        // Two blank pictures would also match, so the coins must be seen to be drawn.
        Assert.True(alone.DistinctColours() > 20, $"The coins show only {alone.DistinctColours()} colours.");
        Picture.AssertAlike(alone, merged);

        // A recoloured coin is drawn apart in its new colour; a moved and a reshaped one show where and as they are now.
        coins[2].Material.Color = Color.Red;
        coins[5].Transform.Position += new Vector3(0f, 1f, 0f);
        var mesh = coins[6].GetComponent<MeshFilter>()!.Mesh!;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] *= 1.5f;
        mesh.Vertices = vertices;
        var changed = run.DrawnFrame(out long changedDraws);
        // The red coin takes one draw and the other seven share the second; moving or reshaping a
        // coin does not split it off.
        Assert.Equal(2, changedDraws);
        host.Renderer.DynamicBatching = false;
        Picture.AssertAlike(run.DrawnFrame(out _), changed);
        // Pixels holds four bytes per pixel, so Length / 4 is the pixel count. At least 100 pixels
        // must differ from the first picture, or a frame that ignored the changes could pass.
        Assert.False(alone.SamePixels(changed) > alone.Pixels.Length / 4 - 100, "The changes did not show.");
    }

    [Fact]
    public void AMergedRunDrawnAgainUnchangedIsNotWrittenAgainAndAMemberChangedInPlaceShowsOnTheNextFrame() =>
        WindowProcess.Run(typeof(DynamicBatchDrawTests), nameof(ChangeAMemberOfAHeldRun));

    // In the window process: the run keeps its members throughout, so only their own changes can tell.
    private static void ChangeAMemberOfAHeldRun()
    {
        var coins = new List<MeshRenderer>();
        // The scene has to be built by the time this constructor returns, as coins[6] is read
        // before any step.
        using var run = DesktopRun.OfScene(() => AddCoins(coins), frames: 3);
        var host = run.Host;
        // The renderer's own copy of its mesh, made before the run is first merged, is reshaped in place later.
        var mesh = coins[6].GetComponent<MeshFilter>()!.Mesh!;
        var first = run.DrawnFrame(out long firstDraws);
        // Read after the first merged frame, so the write that built the run is already counted
        // and later differences come from changes alone.
        long writes = host.Renderer.MergedMeshWrites;
        var still = run.DrawnFrame(out _);
        Assert.Equal(1, firstDraws);
        Assert.Equal(writes, host.Renderer.MergedMeshWrites);
        Picture.AssertAlike(first, still);

        coins[5].Transform.Position += new Vector3(0f, 1f, 0f);
        var moved = run.DrawnFrame(out long movedDraws);
        Assert.Equal(1, movedDraws);
        // One moved coin costs exactly one more write for the whole run.
        Assert.Equal(writes + 1, host.Renderer.MergedMeshWrites);
        AssertAsDrawnAlone(run, moved);
        Assert.True(first.SamePixels(moved) < first.Pixels.Length / 4 - 100, "The move did not show.");

        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] *= 1.5f;
        // The count of draws stays at one after this, so the new shape has to reach the merged
        // mesh itself.
        mesh.Vertices = vertices;
        var reshaped = run.DrawnFrame(out long reshapedDraws);
        Assert.Equal(1, reshapedDraws);
        AssertAsDrawnAlone(run, reshaped);
        Assert.True(moved.SamePixels(reshaped) < moved.Pixels.Length / 4 - 100, "The new shape did not show.");
    }

    /// <summary>
    /// Draws one more frame with batching off as the reference, then turns batching on again
    /// because the caller goes on to test merged frames. This relies on nothing in the scene moving
    /// by itself between the two frames.
    /// </summary>
    private static void AssertAsDrawnAlone(DesktopRun run, Picture merged)
    {
        run.Host.Renderer.DynamicBatching = false;
        Picture.AssertAlike(run.DrawnFrame(out _), merged);
        run.Host.Renderer.DynamicBatching = true;
    }

    /// <summary>
    /// Builds the scene both coin tests share. The coins differ in place, turn and size but have
    /// equal material values, so they can merge while a wrongly transformed vertex would still
    /// show.
    /// </summary>
    private static void AddCoins(List<MeshRenderer> coins)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 3f, -7f);
        camera.Transform.Rotation = Quaternion.Euler(20f, 0f, 0f);
        // The coins stand 9 to 12 units ahead of the camera along z, inside the fog's range of 5
        // to 30, so their colours also depend on distance.
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 5f;
        RenderSettings.FogEndDistance = 30f;
        // Each coin builds its own mesh and material, as a template's copies do: alike, not shared.
        for (int i = 0; i < 8; i++)
        {
            var obj = new SceneObject("Coin" + i);
            // Coin 5, for example, stands at (1.5, 0.8, 3).
            obj.Transform.Position = new Vector3(i * 1.1f - 4f, 0.4f * (i % 3), 2f + i % 4);
            obj.Transform.Rotation = Quaternion.Euler(90f, 25f * i, 10f * i);
            // The scale is uneven, from (1, 1, 0.6) for coin 0 to (1.7, 1, 1.65) for coin 7, so
            // normals need more than the coin's rotation to come out right.
            obj.Transform.LocalScale = new Vector3(1f + 0.1f * i, 1f, 0.6f + 0.15f * i);
            obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(0.4f, 0.08f, 20);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material("Coin") { Color = Color.FromHex("#F2C14E"), Emission = new Color(0.05f, 0.02f, 0f) };
            coins.Add(renderer);
        }
    }
}
