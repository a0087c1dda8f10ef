using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Chase;

/// <summary>A trigger volume that points the director's interest-point camera at its point on entry, and asks for the side camera on exit.</summary>
public class CameraInterestPointTrigger : Behaviour
{
    public const string kDefaultCameraName = "InterestPoint";

    public string InterestPointCameraName = kDefaultCameraName;

    public bool BackToNormalEventDisabled;

    /// <summary>What the camera looks at (a scene value).</summary>
    public Transform? _interestPoint;

    // Sized at creation, so the first entry in play allocates nothing.
    private readonly HashSet<SceneObject> _alreadyTriggered = new(4);

    public static event Action<Collider, Transform?, string>? InterestPointEnterEvent;

    public static event Action<Collider>? BackToNormalEvent;

    protected override void OnEnabled() => _alreadyTriggered.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !_alreadyTriggered.Add(other.SceneObject))
            return;
        InterestPointEnterEvent?.Invoke(other, _interestPoint, InterestPointCameraName);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive() && !BackToNormalEventDisabled)
            BackToNormalEvent?.Invoke(other);
    }

    internal static void ResetStatics()
    {
        InterestPointEnterEvent = null;
        BackToNormalEvent = null;
    }
}
