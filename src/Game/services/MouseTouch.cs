/*
 * Presents one mouse button as a touch by querying DeviceInput on each call, keeping only the
 * button number.
 */
using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Services;

/// <summary>A touch made with a mouse button; the input controller never creates one.</summary>
public class MouseTouch : TouchInfo
{
    public readonly int mi_ButtonId;

    public MouseTouch(int ai_ButtonId) : base(DeviceInput.MousePosition) => mi_ButtonId = ai_ButtonId;

    /// <summary>
    /// Button 0 gives 0, button 1 gives -1.
    /// </summary>
    public override int GetId() => -mi_ButtonId;

    /// <summary>
    /// Still false in the release frame, when Released is true.
    /// </summary>
    public override bool Disappeared() =>
        !DeviceInput.GetMouseButton(mi_ButtonId) && !DeviceInput.GetMouseButtonDown(mi_ButtonId)
        && !DeviceInput.GetMouseButtonUp(mi_ButtonId);

    public override bool Released() => DeviceInput.GetMouseButtonUp(mi_ButtonId);

    public override Vector2 Position() => DeviceInput.MousePosition;
}
