using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// What the mini-games' tutorial window managers share: made from a packaged template (not the scene's window
/// manager), showing the window a trigger volume names, with a volume that opened a window spent until another
/// volume opens one.
/// </summary>
public abstract class RunnerTutorialManager : UIManager
{
    private SceneObject? _lastGameObject;

    /// <summary>The trigger volume that last opened a window, or none.</summary>
    public SceneObject? LastGameObject => _lastGameObject.IsAlive() ? _lastGameObject : null;

    /// <summary>Instantiates the template at the path and keeps its manager apart from the scene's window manager.</summary>
    protected static T? CreateFromTemplate<T>(string asz_Path) where T : RunnerTutorialManager
    {
        var template = PackagedResources.Load<Template>(asz_Path);
        if (template is null)
        {
            EngineLog.Error(typeof(T).Name + " - " + asz_Path + " not found");
            return null;
        }
        var manager = template.Instantiate().GetComponent<T>();
        if (manager is null)
        {
            EngineLog.Error(typeof(T).Name + " - " + asz_Path + " has no " + typeof(T).Name);
            return null;
        }
        manager.IsTheSingleton = false;
        return manager;
    }

    /// <summary>Shows the start window at once, every other window deactivated without closing.</summary>
    protected void ShowOnlyStartWindow()
    {
        var start = string.IsNullOrEmpty(StartWindow) ? null : FindWindow(StartWindow);
        if (start is null && !string.IsNullOrEmpty(StartWindow))
            EngineLog.Error(GetType().Name + " - start window " + StartWindow + " does not exist");
        foreach (var window in WindowList)
        {
            if (!window.IsAlive() || ReferenceEquals(window, start))
                continue;
            window.Reset();
            window.SceneObject.SetActive(false);
        }
        start?.Open();
    }

    /// <summary>Shows the named window unless the volume is the one that last opened a window.</summary>
    public void TriggerEnter(SceneObject ao_TriggerObject, string asz_WindowName)
    {
        if (ReferenceEquals(ao_TriggerObject, _lastGameObject))
            return;
        _lastGameObject = ao_TriggerObject;
        ShowWindow(asz_WindowName);
    }

    /// <summary>Forgets the volume when it is the last one and hides the named window.</summary>
    public void TriggerExit(SceneObject ao_TriggerObject, string asz_WindowName)
    {
        if (ReferenceEquals(ao_TriggerObject, _lastGameObject))
            _lastGameObject = null;
        HideWindow(asz_WindowName);
    }

    /// <summary>A solid collider of a body carrying T (not a trigger riding along, such as a coin magnet).</summary>
    public static bool IsBodyOf<T>(Collider other) where T : Component
    {
        if (!other.IsAlive() || other.IsTrigger)
            return false;
        var body = other.AttachedBody;
        return body.IsAlive() && body!.GetComponent<T>() is not null;
    }
}
