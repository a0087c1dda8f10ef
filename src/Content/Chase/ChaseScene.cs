using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Chase;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// "ChasePudge_GameplaySetup": the chase's manager, the camera rig, the pools, the input
/// controller, a light, the afternoon sky and the window manager "CP_GameUI". The manager loads the stage's
/// generator and the mascot rig itself.
/// </summary>
public static class ChaseScene
{
    public const string Name = "ChasePudge_GameplaySetup";

    public static void Build()
    {
        ChasePalette.ApplyAtmosphere();
        TrackContent.AddPools();

        var input = new SceneObject("InputController") { Layer = GameLayers.Ui };
        input.AddComponent<InputController>().mo_ClickableLayers = (1 << GameLayers.Clickable) | (1 << GameLayers.Ui);

        SceneKit.AddSun(new Vector3(50f, -30f, 0f), 1.15f);

        var camera = SceneKit.AddMainCamera(60f, farClip: 450f);
        ChaseCameraRig.Build(camera);

        ChaseGameUi.Build();

        var managerObject = new SceneObject("ChasePudgeManager");
        var manager = managerObject.AddComponent<ChasePudgeGameManager>();
        manager._chasePudgeMCPrefabs = [.. ChaseCharacters.PlayerPaths.Select(static path => PackagedResources.Load<Template>(path)?.As<ChasePudgeMC>())];
        manager.mo_ChasePudgeMCControlPrefab = PackagedResources.Load<Template>(ChaseCharacters.ControlPath)?.As<ChasePudgeMCControl>();
        manager.mo_ChasePudgeMCControllerPrefab = PackagedResources.Load<Template>(ChaseCharacters.ControllerPath)?.As<ChasePudgeMCController>();
        manager.PudgePrefab = PackagedResources.Load<Template>(ChasePudgeRig.Path);
        manager._isTutorialForced = false;
        manager._pathIndexToMCStart = 1;
        manager._pathIndexToPudgeStart = 2;
        manager._lastBlockReverseIndex = 2;
    }
}
