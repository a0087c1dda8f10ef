using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Ui;

/// <summary>A UI scene on a 1280x720 headless screen: a root of manual height 720 with a UI camera at its centre, so one virtual pixel is one screen pixel and virtual (0, 0) is screen (640, 360).</summary>
internal sealed class UiScene : IDisposable
{
    public const int UiLayer = 1;
    public static readonly Vector2 ScreenCentre = new(640f, 360f);

    public UiScene(double frameTime = 1.0 / 60.0)
    {
        Host = SceneHarness.Open("UiTest", static () => { }, new HarnessOptions { FrameTime = frameTime });
        RootObject = new SceneObject("UiRoot") { Layer = UiLayer };
        Root = RootObject.AddComponent<UiRoot>();
        Root.Scaling = UiScaling.FixedSize;
        Root.ManualHeight = 720;
        Root.UpdateScale();
        var cameraObject = new SceneObject("UiCamera") { Layer = UiLayer };
        cameraObject.Transform.SetParent(RootObject.Transform, keepWorldPose: false);
        Camera = UiCamera.Create(cameraObject, depth: 10f, cullingMask: 1 << UiLayer);
    }

    public SceneHarness Host { get; }

    public SceneObject RootObject { get; }

    public UiRoot Root { get; }

    public UiCamera Camera { get; }

    public InputScript Input => Host.Input;

    /// <summary>A child object on the UI layer at a virtual position with a size (its local scale).</summary>
    public SceneObject Add(string name, Vector3 position, Vector2 size, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Layer = UiLayer };
        obj.Transform.SetParent(parent ?? RootObject.Transform, keepWorldPose: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        return obj;
    }

    /// <summary>A centred solid texture widget with a hit area and a message recorder.</summary>
    public (SceneObject Obj, Recorder Recorder) AddTarget(string name, Vector3 position, Vector2 size, Transform? parent = null)
    {
        var obj = Add(name, position, size, parent);
        obj.AddComponent<UiTexture>().DrawWithoutTexture = true;
        obj.AddComponent<UiHitArea>();
        var recorder = obj.AddComponent<Recorder>();
        return (obj, recorder);
    }

    /// <summary>Screen pixel of a virtual point.</summary>
    public static Vector2 Screen(float x, float y) => new(ScreenCentre.X + x, ScreenCentre.Y + y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the toolkit's named messages as "Name" or "Name(arg)".</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Got = [];

    public void OnPress(bool pressed) => Got.Add($"OnPress({pressed})");

    public void OnClick() => Got.Add("OnClick");

    public void OnDoubleClick() => Got.Add("OnDoubleClick");

    public void OnHover(bool hovered) => Got.Add($"OnHover({hovered})");

    public void OnSelect(bool selected) => Got.Add($"OnSelect({selected})");

    public void OnDrag(Vector2 delta) => Got.Add($"OnDrag({delta.X:0.##}, {delta.Y:0.##})");

    /// <summary>Entries without hover and select noise.</summary>
    public List<string> PressesAndClicks => Got.Where(g => g.StartsWith("OnPress", StringComparison.Ordinal) || g.Contains("Click", StringComparison.Ordinal)).ToList();
}
