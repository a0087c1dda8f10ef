using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Services;

/// <summary>A touch of one finger of the touch screen, found each frame by its finger id.</summary>
public class TouchscreenTouch : TouchInfo
{
    public readonly int mi_FingerId;

    public TouchscreenTouch(int ai_FingerId) : base(ReadPosition(ai_FingerId)) => mi_FingerId = ai_FingerId;

    public override int GetId() => mi_FingerId;

    public override bool Disappeared() => !TryGetTouch(mi_FingerId, out _);

    /// <summary>In the engine's ended phase; a cancelled touch ends through <see cref="Disappeared"/> instead.</summary>
    public override bool Released() => TryGetTouch(mi_FingerId, out var touch) && touch.Phase == TouchPhase.Ended;

    public override Vector2 Position() => ReadPosition(mi_FingerId);

    private static Vector2 ReadPosition(int ai_FingerId) =>
        TryGetTouch(ai_FingerId, out var touch) ? touch.Position : Vector2.Zero;

    private static bool TryGetTouch(int ai_FingerId, out TouchPoint ao_Touch)
    {
        int count = DeviceInput.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = DeviceInput.GetTouch(i);
            if (touch.FingerId == ai_FingerId)
            {
                ao_Touch = touch;
                return true;
            }
        }
        ao_Touch = default;
        return false;
    }
}
