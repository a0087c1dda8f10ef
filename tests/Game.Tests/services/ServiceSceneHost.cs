using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// Headless hosts for the input, window, loading-screen and device-hook tests: a 1280x720 screen, a chosen
/// density and a fresh set of the game's process-wide statics.
/// </summary>
internal static class ServiceSceneHost
{
    public const string SceneName = "ServicesTest";
    public const int ClickableLayer = 2;
    public const int OtherLayer = 3;

    public static readonly Vector2 ScreenCentre = new(640f, 360f);

    public static HeadlessHost Start(Action scene, Action? moreContent = null, float dpi = 0f,
        double frameTime = 1.0 / 60.0, bool development = false)
    {
        ResetStatics();
        return new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            Dpi = dpi,
            Seed = 99,
            IsDevelopmentBuild = development,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, scene);
                moreContent?.Invoke();
            },
        });
    }

    public static void ResetStatics()
    {
        GameStatics.ResetAll();
    }

    /// <summary>An input controller listening to the clickable layers given.</summary>
    public static InputController AddController(int clickableLayers = 1 << ClickableLayer)
    {
        var controller = new SceneObject("InputController").AddComponent<InputController>();
        controller.mo_ClickableLayers = clickableLayers;
        return controller;
    }

    /// <summary>A perspective camera at the origin looking along +Z.</summary>
    public static Camera AddCamera(string name, float depth, int cullingMask = -1, bool isMain = true)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        camera.IsMain = isMain;
        return camera;
    }

    /// <summary>A control of type T on a 2-unit box straight ahead of the cameras at the given depth.</summary>
    public static T AddControl<T>(string name, float z, int layer = ClickableLayer, bool takeTouch = false)
        where T : InputControl, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(0f, 0f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        var control = obj.AddComponent<T>();
        control.mb_TakeTouch = takeTouch;
        return control;
    }

    /// <summary>The touches the controller kept for itself.</summary>
    public static List<TouchInfo> Kept(this InputController controller) =>
        controller.GetAssignedTouches(controller)?.Select(a => a.GetTouchInfo()).ToList() ?? [];

    public static List<TouchInfo> AssignedTo(this InputControl control) =>
        control.AssignedTouches?.Select(a => a.GetTouchInfo()).ToList() ?? [];
}

/// <summary>A control with no behaviour of its own.</summary>
public sealed class PlainControl : InputControl
{
}
