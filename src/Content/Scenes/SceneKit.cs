using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>Pieces every world scene starts with: the warm key light and the main camera.</summary>
public static class SceneKit
{
    public static readonly Color SunColor = Color.FromHex("#FFE3B8");

    /// <summary>A directional sun pointing along the given Euler angles.</summary>
    public static Light AddSun(Vector3 eulerAngles, float intensity)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.Euler(eulerAngles);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = SunColor;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The main world camera: sky clear, every layer but the UI.</summary>
    public static Camera AddMainCamera(float fieldOfView, float? farClip = null)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = fieldOfView;
        if (farClip is float far)
            camera.FarClip = far;
        camera.ClearMode = CameraClearMode.Skybox;
        camera.CullingMask = ~(1 << GameLayers.Ui);
        return camera;
    }
}
