using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>
/// Switches between named base cameras, at once or with transitions, and moves on to a base camera's next camera
/// when all of its components have finished their transitions. Runs after the camera components.
/// </summary>
[ExecutionOrder(100)]
public class CameraManager : CameraComponent
{
    private List<BaseCamera> _baseCameras = [];
    private string _currentCameraType = "";
    private int _currentCameraIndex = -1;
    private int _previousCameraIndex = -1;
    private bool _debugActivated;
    private BaseCamera? _unreachableNextFrom;

    /// <summary>The switchable sets; indexes refer to this list.</summary>
    public List<BaseCamera> BaseCameras
    {
        get => _baseCameras;
        set => _baseCameras = value ?? [];
    }

    /// <summary>Name of the base camera last reached through a next camera.</summary>
    public string CurrentCameraType => _currentCameraType;

    public int CurrentCameraIndex => _currentCameraIndex;

    public int PreviousCameraIndex => _previousCameraIndex;

    /// <summary>Log each switch by name.</summary>
    public bool DebugActivated
    {
        get => _debugActivated;
        set => _debugActivated = value;
    }

    protected override void SetUp()
    {
        base.SetUp();
        DisableComponents();
    }

    public BaseCamera? GetCurrentCamera() =>
        _currentCameraIndex >= 0 && _currentCameraIndex < _baseCameras.Count ? _baseCameras[_currentCameraIndex] : null;

    public BaseCamera? GetCameraByName(string? cameraName)
    {
        int index = IndexOf(cameraName);
        return index < 0 ? null : _baseCameras[index];
    }

    /// <summary>Deactivates the object of every base camera.</summary>
    public void DisableComponents()
    {
        foreach (var baseCamera in _baseCameras)
        {
            if (baseCamera.IsAlive())
                baseCamera.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Makes the base camera at the index current and starts it: at once for the first switch or with
    /// <paramref name="forceNow"/>, else with transitions. An index outside the list is refused with an error.
    /// </summary>
    public void StartTransition(int cameraIndex, Transform? targetTransform, bool forceNow)
    {
        if (cameraIndex < 0 || cameraIndex >= _baseCameras.Count || !_baseCameras[cameraIndex].IsAlive())
        {
            EngineLog.Error(string.Format("Invalid cameraIndex in CameraManager - index {0} is outside the {1} base cameras", cameraIndex, _baseCameras.Count));
            return;
        }
        _previousCameraIndex = _currentCameraIndex;
        _currentCameraIndex = cameraIndex;
        _unreachableNextFrom = null;
        DisableComponents();
        var current = _baseCameras[cameraIndex];
        current.SceneObject.SetActive(true);
        if (_previousCameraIndex == -1 || forceNow)
            current.StartNow(targetTransform);
        else
            current.StartWithTransition(targetTransform);
    }

    /// <summary>Switches to the first base camera with that name; an unknown name logs an error and changes nothing.</summary>
    public void StartTransition(string? cameraName, Transform? targetTransform, bool forceNow)
    {
        int index = IndexOf(cameraName);
        if (index < 0)
        {
            EngineLog.Error(string.Format("Invalid cameraIndex in CameraManager (cameraName not found) - Check your cameras array or camera Name ? {0}", cameraName));
            return;
        }
        if (_debugActivated)
            EngineLog.Info(string.Format("StartTransition - {0} - {1}", cameraName, forceNow));
        StartTransition(index, targetTransform, forceNow);
    }

    /// <summary>Follows the current base camera's next camera once its transitions have finished.</summary>
    public override void UpdateCamera(float elapsedTime)
    {
        var current = GetCurrentCamera();
        if (!current.IsAlive() || !current.IsNextCamera || !current.IsTransitionFinished())
            return;
        if (ReferenceEquals(_unreachableNextFrom, current))
            return;
        var next = current.NextCamera;
        if (!next.IsAlive())
        {
            _unreachableNextFrom = current;
            EngineLog.Error(string.Format("CameraManager - base camera {0} asks for a next camera but has none", current.CameraName));
            return;
        }
        if (IndexOf(next.CameraName) < 0)
        {
            // Logged once by the switch; trying again every step would only repeat the error.
            _unreachableNextFrom = current;
            StartTransition(next.CameraName, null, current.IsForceNextCamera);
            return;
        }
        StartTransition(next.CameraName, null, current.IsForceNextCamera);
        _currentCameraType = next.CameraName;
    }

    public override void StartWithTransition(Transform? targetTransform) =>
        EngineLog.Error("CameraManager - StartWithTransition is not supported on a camera manager; nothing happens");

    public override void StartNow(Transform? targetTransform) =>
        EngineLog.Error("CameraManager - StartNow is not supported on a camera manager; nothing happens");

    public override bool UpdateTransition(float elapsedTime)
    {
        EngineLog.Error("CameraManager - UpdateTransition is not supported on a camera manager; it counts as finished");
        return true;
    }

    private int IndexOf(string? cameraName)
    {
        for (int i = 0; i < _baseCameras.Count; i++)
        {
            if (_baseCameras[i].IsAlive() && _baseCameras[i].CameraName == cameraName)
                return i;
        }
        return -1;
    }
}
