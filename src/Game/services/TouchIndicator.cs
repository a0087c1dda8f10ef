/*
 * Pairs effects with touches by index each frame: effect i follows touch i of those assigned to
 * the controller itself, and effects without a touch stop emitting. The camera on the same object
 * converts the screen positions.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Rendering;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Puts one particle effect under each touch the input controller kept for itself.</summary>
public class TouchIndicator : Behaviour
{
    private const float kf_IndicatorZ = 75f;

    public ParticleSystem[] mto_touchIndicatorEffects = [];
    public ParticleSystem? mo_touchIndicatorEffect;

    private Camera? mo_camera;

    protected override void BeforeFirstFrame()
    {
        mo_camera = GetComponent<Camera>();
        DebugTools.Assert(mo_camera.IsAlive(),
            string.Format(CultureInfo.InvariantCulture, "Side Scrolling camera \"{0}\" Has no main camera\n", SceneObject.Name));
    }

    protected override void FrameStep()
    {
        // While paused nothing is touched, so effects keep their last position and emission
        // setting.
        if (GameFlowManager.IsPaused())
            return;
        var controller = InputController.GetInstance();
        var touches = controller?.GetAssignedTouches(controller);
        int count = touches?.Count ?? 0;
        for (int i = 0; i < mto_touchIndicatorEffects.Length; i++)
        {
            var effect = mto_touchIndicatorEffects[i];
            if (!effect.IsAlive())
                continue;
            // With two touches and five effects, the first two emit and the other three are
            // switched off; touches beyond the array's length get no effect.
            if (i < count && mo_camera.IsAlive())
            {
                var position = touches![i].GetTouchInfo().GetPosition();
                var world = mo_camera.ScreenToWorldPoint(position.X, position.Y, 0f);
                // Only X and Y come from the conversion; the fixed Z keeps the effects in one
                // plane.
                effect.Transform.Position = new Vector3(world.X, world.Y, kf_IndicatorZ);
                effect.EmissionEnabled = true;
            }
            else
            {
                effect.EmissionEnabled = false;
            }
        }
    }
}
