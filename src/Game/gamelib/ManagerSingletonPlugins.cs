/*
 * Keeps one registered component for each type T, because the static fields of a generic class are
 * separate for each T. Instance returns the live one, or adds T to a new SceneObject and relies on
 * SetUp to fill _instance. SetUp registers the component, demotes a duplicate or skips it, and
 * Init follows in the first two cases.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// The plug-in layer's manager singleton: like <see cref="ManagerSingleton{T}"/>, but its name is computed once and a
/// component that was never meant to be the singleton skips <see cref="Init"/> while one is registered.
/// </summary>
public abstract class ManagerSingletonPlugins<T> : Behaviour where T : ManagerSingletonPlugins<T>
{
    private static T? _instance;
    private static string? _singletonName;

    public bool IsTheSingleton = true;

    public static string SingletonName => _singletonName ??= typeof(T).ToString() + "Singleton";

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;
            Instantiate();
            // The component returned by Instantiate is ignored; only what SetUp registered counts,
            // so a generic or abstract T gives null here.
            if (!_instance.IsAlive())
                return null;
            _instance.SceneObject.Name = SingletonName;
            return _instance;
        }
    }

    public static bool IsValid() => _instance.IsAlive();

    private static T? Instantiate()
    {
        var type = typeof(T);
        if (type.IsGenericType || type.IsAbstract)
        {
            EngineLog.Error("ManagerSingleton does not support generics scriptbehaviour (" + type.ToGenericTypeString()
                + ") except if you added manually in the scene first... because Engine3D Add Component function does not support Generics Script Behaviour.");
            return null;
        }
        return (T)new SceneObject(SingletonName).AddComponent(type);
    }

    protected override void SetUp()
    {
        if (_instance.IsAlive())
        {
            // Leaves before Init, whereas a duplicate that still has its flag loses it below and
            // goes on to Init.
            if (!IsTheSingleton)
                return;
            EngineLog.Error("ManagerSingleton - " + typeof(T).ToString()
                + " - you have two singleton of this type - please disable one, currently I disable the second one automatically");
            IsTheSingleton = false;
        }
        else if (IsTheSingleton)
        {
            _instance = (T)this;
            // Clearing both statics lets the next access to Instance create a manager and rebuild
            // the name.
            SingletonInstances.Registered(static () =>
            {
                _instance = null;
                _singletonName = null;
            });
        }
        Init();
    }

    protected virtual void Init()
    {
    }
}
