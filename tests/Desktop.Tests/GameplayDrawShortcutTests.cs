using Zeph.Content;
using Zeph.Engine.Core;
using Zeph.Engine.Desktop;
using Zeph.Game.Runner;

namespace Zeph.Desktop.Tests;

/// <summary>
/// The gameplay scenes drawn with each of the renderer's shortcuts turned off show the pixels they show with all of
/// them on: the sky behind the meshes, and light summed per vertex on flat meshes.
/// </summary>
public sealed class GameplayDrawShortcutTests
{
    /// <summary>The stealth game (walls over most of its sky, flat shelves and books), the chase (sky over the street,
    /// shadows that blend, braziers' point lights), the lane runner (coins and their glow).</summary>
    [Theory]
    [InlineData("stealth")]
    [InlineData("chase")]
    [InlineData("lanerunner")]
    public void AGameplaySceneDrawsTheSamePixelsWithEachShortcutTurnedOff(string game) =>
        WindowProcess.Run(typeof(GameplayDrawShortcutTests), nameof(CompareGameplayScene), game);

    // In the window process: stage 1 after some play, held still so that every frame shows one moment.
    private static void CompareGameplayScene(string game)
    {
        string scene = game switch
        {
            "stealth" => StealthScene.Name,
            "chase" => ChaseScene.Name,
            _ => LaneRunnerScene.Name,
        };
        using var run = new DesktopRun(GameContent.Register, scene, frames: 1, fixedFrameTime: 1.0 / 60.0);
        if (game == "stealth")
            GameManager.CurrentMinigame = GameManager.Minigame.Hushwatch;
        GameManager.SelectedDifficulty = 1;
        var host = run.Host;
        for (int i = 0; i < 600; i++)
            host.Step();
        EngineTime.TimeScale = 0f;
        host.Step();
        var renderer = host.Renderer;
        var all = run.DrawnFrame(out _);
        Assert.True(all.DistinctColours() > 50, $"The scene shows only {all.DistinctColours()} colours.");
        // The HUD along the top runs its tweens in real time: the world below it is compared.
        int world = all.Height * 5 / 7;
        var shortcuts = new (string Name, Action<DesktopRenderModule, bool> Set)[]
        {
            ("sky behind meshes", static (r, on) => r.SkyBehindMeshes = on),
            ("vertex lighting", static (r, on) => r.VertexLighting = on),
        };
        foreach (var (name, set) in shortcuts)
        {
            set(renderer, false);
            var without = run.DrawnFrame(out _);
            set(renderer, true);
            var message = Record.Exception(() => Picture.AssertAlike(without.Rows(0, world), all.Rows(0, world)))?.Message;
            Assert.True(message is null, $"With {name} off: {message}");
        }
    }
}
