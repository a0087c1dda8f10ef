/*
 * Assembles the lane runner's scene in code, from the sky and pools through input, light and
 * camera to the manager object. The manager comes last because it takes a reference to the camera
 * component created before it, and it shares its object with the pattern library, which is filled
 * before the manager is added.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.LaneRunner;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "Brineway_GameplaySetup": the lane runner's manager and pattern library, its camera, the pools, the input
/// controller, a light and the dusk sky. The manager loads the stage's generator and the game UI itself.
/// </summary>
public static class LaneRunnerScene
{
    public const string Name = "Brineway_GameplaySetup";

    public const float EndWinStartBreakingDistance = 25f;

    /// <summary>
    /// LaneRunnerPatterns indexes this array by UrchinType, so its order must follow that enum's
    /// values.
    /// </summary>
    public static readonly string[] UrchinResourcePaths = ["BW/Urchin_Static", "BW/Urchin_Hanging", "BW/Urchin_Thrown", "BW/Urchin_ThrownGround"];

    public static void Build()
    {
        TrackPalette.ApplyDuskAtmosphere();

        TrackContent.AddPools();

        var input = new SceneObject("InputController") { Layer = GameLayers.Ui };
        // The mask holds one bit per layer number, so the two layers are shifted and combined; a
        // layer numbered 5, say, contributes 32.
        input.AddComponent<InputController>().mo_ClickableLayers = (1 << GameLayers.Clickable) | (1 << GameLayers.Ui);

        SceneKit.AddSun(new Vector3(45f, -35f, 0f), 1.1f);

        var camera = SceneKit.AddMainCamera(60f, farClip: 500f);
        var brinewayCamera = camera.SceneObject.AddComponent<BrinewayCamera>();

        var managerObject = new SceneObject("BrinewayManager");
        var patterns = managerObject.AddComponent<BWPatterns>();
        LaneRunnerPatterns.Fill(patterns);
        var manager = managerObject.AddComponent<BrinewayGameManager>();
        // A template that does not load, or lacks the component, leaves a null entry instead of
        // being skipped, so positions still match RunnerPaths.
        manager._MCPrefabs = [.. LaneRunnerCharacters.RunnerPaths.Select(static path => PackagedResources.Load<Template>(path)?.As<BrinewayMC>())];
        manager._MCControlPrefab = PackagedResources.Load<Template>(LaneRunnerCharacters.ControlPath)?.As<BrinewayMCControl>();
        manager._MCControllerPrefab = PackagedResources.Load<Template>(LaneRunnerCharacters.ControllerPath)?.As<BrinewayMCController>();
        manager._brinewayCamera = brinewayCamera;
        manager._startPathIndex = 0;
        // The middle of the five lanes; the tutorial's lessons count on it, going left to lane 2
        // and back.
        manager._startLane = BrinewayMCController.eLanes.ke_Lane3;
        manager._endWinStartBreakingDistance = EndWinStartBreakingDistance;
        manager._lastBlockReverseIndex = 5;
        // Spread into a new collection, so changes made through the manager do not reach the
        // shared static array.
        manager._urchinResourcePaths = [.. UrchinResourcePaths];
        manager._collectableResourcePaths = [.. TrackPickups.CollectablePaths];
        manager._graphicsPreloaderPrefab = null;
        manager.IsDebugPatternActivated = false;
    }
}
