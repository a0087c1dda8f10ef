using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Game.Services;
using Zeph.Game.Stealth;
using Detectometer = Zeph.Game.Assets.Detectometer;

namespace Zeph.Content;

/// <summary>
/// "Hushwatch": the stealth game's manager with its flow machine, the player templates, the librarian placed
/// inactive, the floors' parent and the background generator, the side camera, the detection meter, the UI root,
/// the pools, the input controller, a lamp light and the night sky. The manager loads the stage's floor generator.
/// </summary>
public static class StealthScene
{
    public const string Name = "Hushwatch";

    /// <summary>Where the player stands on the first floor block.</summary>
    public static readonly Vector3 PlayerStart = new(4f, 0.05f, 0f);

    public static void Build()
    {
        RenderSettings.AmbientColor = Color.FromHex("#3A3F5C");
        RenderSettings.SkyboxTopColor = StealthPalette.SkyTop;
        RenderSettings.SkyboxBottomColor = StealthPalette.SkyBottom;
        RenderSettings.FogEnabled = false;

        TrackContent.AddPools();

        var input = new SceneObject("InputController") { Layer = GameLayers.Ui };
        input.AddComponent<InputController>().mo_ClickableLayers = (1 << GameLayers.Clickable) | (1 << GameLayers.Ui);

        SceneKit.AddSun(new Vector3(35f, -20f, 0f), 0.9f);

        var camera = SceneKit.AddMainCamera(45f, farClip: 200f);
        var hwCamera = StealthCamera.AddTo(camera, PlayerStart);

        var ui = StealthGameUi.Build(out Detectometer meter);
        StealthCamera.AddBlackScreen(ui.Transform);

        var librarianTemplate = PackagedResources.Load<Template>(StealthLibrarian.LibrarianPath)!;
        var librarian = librarianTemplate.Instantiate().GetComponent<HWLibrarian>()!;
        librarian.SceneObject.SetActive(false);

        var floors = new SceneObject("Floors");
        var backgroundObject = new SceneObject("BackgroundGenerator");
        var background = StealthGenerators.AddBackground(backgroundObject);

        var managerObject = new SceneObject("HWManager");
        StealthPatterns.Fill(managerObject.AddComponent<HWPatterns>());
        var manager = managerObject.AddComponent<HWGameManager>();
        manager.StateMachinePrefab = StealthCharacters.Load(StealthFlow.FlowPath).As<HWGameManagerStateMachine>();
        manager.MainCharactersPrefabs = [.. StealthCharacters.PlayerPaths.Select(static path => StealthCharacters.Load(path).As<HWMainCharacter>())];
        manager.MainCharacterControllerPrefab = StealthCharacters.Load(StealthCharacters.ControllerPath).As<HWMainCharacterController>();
        manager.MainCharacterControlPrefab = StealthCharacters.Load(StealthCharacters.ControlPath).As<HWMainCharacterControl>();
        manager.StartPathIndex = 0;
        manager.DetectoMeter = meter;
        manager.MainCamera = hwCamera;
        manager.MainEngineCamera = camera;
        manager.Librarian = librarian;
        manager.FloorsObject = floors;
        manager.FloorGenerator = null;
        manager.BackGroundGenerator = background;
        manager.CollectableResourcePaths = [.. StealthPickups.CollectablePaths];
        manager.DEBUG_DontRemoveBlock = false;
        manager.HackCurrentLevel = -1;
    }
}
