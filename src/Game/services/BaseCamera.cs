using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>One named camera set: the camera components a camera manager starts together.</summary>
public class BaseCamera : Behaviour
{
    private List<CameraComponent> _cameraComponents = [];

    /// <summary>The name the manager addresses this set by.</summary>
    public string CameraName { get; set; } = "";

    /// <summary>Move on to <see cref="NextCamera"/> once every transition has finished.</summary>
    public bool IsNextCamera { get; set; }

    /// <summary>Start the next camera at once instead of with transitions.</summary>
    public bool IsForceNextCamera { get; set; }

    public BaseCamera? NextCamera { get; set; }

    /// <summary>The components of this set, in order.</summary>
    public List<CameraComponent> CameraComponents
    {
        get => _cameraComponents;
        set => _cameraComponents = value ?? [];
    }

    public void StartWithTransition(Transform? target)
    {
        foreach (var component in _cameraComponents)
        {
            if (!component.IsAlive())
                continue;
            component.SetTransitionFinished(false);
            component.StartWithTransition(target);
        }
    }

    public void StartNow(Transform? target)
    {
        foreach (var component in _cameraComponents)
        {
            if (!component.IsAlive())
                continue;
            component.SetTransitionFinished(true);
            component.StartNow(target);
        }
    }

    public void DisableComponent()
    {
        foreach (var component in _cameraComponents)
        {
            if (component.IsAlive())
                component.Enabled = false;
        }
    }

    /// <summary>True when no component has an unfinished transition (an empty set is finished).</summary>
    public bool IsTransitionFinished()
    {
        foreach (var component in _cameraComponents)
        {
            if (component.IsAlive() && !component.IsTransitionFinished)
                return false;
        }
        return true;
    }
}
