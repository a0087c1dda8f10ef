using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Game.Chase;

/// <summary>Shows one of two targets; the arrow keys or the on-screen "&lt;" and "&gt;" buttons swap them.</summary>
public class ToggleTarget : Behaviour
{
    public const float kButtonWidth = 100f;
    public const float kButtonHeight = 20f;

    public Transform? target1;
    public Transform? target2;

    protected override void BeforeFirstFrame()
    {
        target1?.SceneObject.SetActive(true);
        target2?.SceneObject.SetActive(false);
    }

    protected override void FrameStep()
    {
        if (DeviceInput.GetKey(Key.LeftArrow) && !IsActive(target2))
            Toggle();
        if (DeviceInput.GetKey(Key.RightArrow) && !IsActive(target1))
            Toggle();
    }

    protected override void OnImmediateGui()
    {
        if (IsActive(target1) && ImmediateGui.Button(new Rect(0f, Screen.Height - kButtonHeight, kButtonWidth, kButtonHeight), "<"))
            Toggle();
        if (IsActive(target2) && ImmediateGui.Button(new Rect(Screen.Width - kButtonWidth, Screen.Height - kButtonHeight, kButtonWidth, kButtonHeight), ">"))
            Toggle();
    }

    /// <summary>Each target's object becomes the opposite of whether it is active in the hierarchy.</summary>
    public void Toggle()
    {
        bool first = IsActive(target1);
        bool second = IsActive(target2);
        target1?.SceneObject.SetActive(!first);
        target2?.SceneObject.SetActive(!second);
    }

    private static bool IsActive(Transform? target) => target.IsAlive() && target!.SceneObject.ActiveInHierarchy;
}
