using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Puts the camera on an anchor's whole transform, blending from where it was during the transition.</summary>
public class CameraKinematicTransform : CameraKinematicAnchor
{
    protected override void Blend(Transform camera, SavedTransform start, Transform anchor, float ratio) =>
        VectorTools.LerpTransform(camera, start, anchor, ratio);

    protected override void Apply(Transform camera, Transform anchor) => VectorTools.ApplyTransform(camera, anchor);
}
