using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Moves the camera onto an anchor's position, blending from where it was during the transition.</summary>
public class CameraKinematicMove : CameraKinematicAnchor
{
    protected override void Blend(Transform camera, SavedTransform start, Transform anchor, float ratio) =>
        camera.Position = Vector3.Lerp(start.Position, anchor.Position, ratio);

    protected override void Apply(Transform camera, Transform anchor) => camera.Position = anchor.Position;
}
