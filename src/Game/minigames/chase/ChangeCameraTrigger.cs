using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Chase;

/// <summary>A trigger volume that asks the camera director for its camera on entry and for the side camera on exit.</summary>
public class ChangeCameraTrigger : Behaviour
{
    /// <summary>The camera to ask for (a scene value).</summary>
    public string _cameraName = string.Empty;

    // Sized at creation, so the first entries in play allocate nothing.
    private readonly HashSet<SceneObject> _alreadyCollided = new(4);

    public static event Action<Collider, string>? ChangeCameraEvent;

    public static event Action<Collider>? BackToNormalEvent;

    protected override void OnEnabled() => _alreadyCollided.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !_alreadyCollided.Add(other.SceneObject))
            return;
        if (!string.IsNullOrEmpty(_cameraName))
            ChangeCameraEvent?.Invoke(other, _cameraName);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive())
            BackToNormalEvent?.Invoke(other);
    }

    internal static void ResetStatics()
    {
        ChangeCameraEvent = null;
        BackToNormalEvent = null;
    }
}
