using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>
/// A listening room for the audio tree: the menu music starts at once; keys 1-4 switch the music, 5 and 6 play the
/// jingles (the menu music follows), Space plays an effect and V a character's selection voice.
/// </summary>
public static class AudioDemoScene
{
    public const string Name = "AudioDemo";

    public static void Build()
    {
        RenderSettings.SkyboxTopColor = Color.FromHex("#2E1A47");
        RenderSettings.SkyboxBottomColor = Color.FromHex("#120B1F");

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1f, -5f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();

        var speaker = new SceneObject("Speaker");
        speaker.Transform.Position = new Vector3(0f, 1f, 0f);
        speaker.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(0.8f);
        speaker.AddComponent<MeshRenderer>().SharedMaterial = new Material("Speaker") { Color = Color.FromHex("#FFC857") };
        speaker.AddComponent<AudioDemoBoard>();
    }
}
