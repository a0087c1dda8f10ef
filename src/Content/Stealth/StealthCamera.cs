using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The stealth game's side camera (its machine with the gameplay and end-sequence states) and the black screen the
/// end sequence fades through, over the whole screen and every window.
/// </summary>
public static class StealthCamera
{
    /// <summary>The side view: above and back from the player, looking slightly down on the floor.</summary>
    public const float CameraPitch = 6f;
    public const float BaseHeight = 3.2f;
    public const float CameraDistance = 15f;
    public const float BaseForward = 2f;

    /// <summary>From the top of the ladder, in the end block's space: beside the gallery, looking at the ladder's top.</summary>
    public static readonly Vector3 UpStairsPosition = new(12.5f, 14.5f, -9f);
    public static readonly Vector3 UpStairsLookAtPosition = new(18f, 12.8f, 0f);

    public const int BlackScreenDepth = 50;

    public static Vector3 GameplayOffset => new(BaseForward, BaseHeight, -CameraDistance);

    public static HWCamera AddTo(Camera camera, Vector3 playerStart)
    {
        var obj = camera.SceneObject;
        var gameplay = obj.AddComponent<HWCameraState_Gameplay>();
        gameplay.At = Quaternion.Euler(CameraPitch, 0f, 0f) * Vector3.Forward;
        gameplay.BaseHeight = BaseHeight;
        gameplay.CameraDistanceHint = CameraDistance;
        gameplay.BaseForward = BaseForward;
        var end = obj.AddComponent<HWCameraState_EndSequence>();
        end.UpStairsPosition = UpStairsPosition;
        end.UpStairsLookAtPosition = UpStairsLookAtPosition;
        var machine = obj.AddComponent<HWCamera>();
        machine.mo_StartState = gameplay;
        camera.Transform.Position = playerStart + GameplayOffset;
        camera.Transform.Rotation = Quaternion.Euler(CameraPitch, 0f, 0f);
        return machine;
    }

    /// <summary>A black sprite larger than any screen, under the UI camera, clear at start.</summary>
    public static HW_BlackScreen AddBlackScreen(Transform uiCamera)
    {
        var root = InGameUiWidgets.WindowRoot("HW_BlackScreen", BlackScreenDepth);
        root.Transform.SetParent(uiCamera, false);
        var sprite = InGameUiWidgets.Sprite<UiSprite>(root.Transform, "Black", InGameUiWidgets.Atlas(), "white", Vector3.Zero, new Vector2(4096f, 4096f), 0);
        sprite.Color = new Color(0f, 0f, 0f, 1f);
        return root.AddComponent<HW_BlackScreen>();
    }
}
