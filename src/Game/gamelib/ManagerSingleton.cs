using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Makes a component type a singleton: a manager placed in a scene registers itself at set-up, and
/// <see cref="Instance"/> creates one on an object of its own only when none is registered. A destroyed manager
/// counts as none.
/// </summary>
public abstract class ManagerSingleton<T> : Behaviour where T : ManagerSingleton<T>
{
    private static T? _instance;

    /// <summary>Only a component with this flag registers itself; a duplicate clears it.</summary>
    public bool IsTheSingleton = true;

    /// <summary>T's full name followed by "Singleton".</summary>
    public static string SingletonName => typeof(T).ToString() + "Singleton";

    /// <summary>The registered manager, created on first access when none is registered.</summary>
    public static T? Instance
    {
        get
        {
            if (!_instance.IsAlive())
                Instantiate();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    /// <summary>Whether a live manager is registered; never creates one.</summary>
    public static bool IsValid() => _instance.IsAlive();

    /// <summary>Creates the manager when none is registered.</summary>
    public static void Instantiate()
    {
        if (_instance.IsAlive())
            return;
        var type = typeof(T);
        if (type.IsGenericType || type.IsAbstract)
        {
            EngineLog.Error("ManagerSingleton does not support generics scriptbehaviour (" + type.ToGenericTypeString()
                + ") except if you added manually in the scene first... because Engine3D Add Component function does not support Generics Script Behaviour.");
            return;
        }
        // Adding the component outside a build runs its set-up, which registers it.
        new SceneObject(SingletonName).AddComponent(type);
    }

    protected override void SetUp()
    {
        if (IsTheSingleton)
        {
            if (_instance.IsAlive())
            {
                EngineLog.Error("ManagerSingleton - " + typeof(T).ToString()
                    + " - you have two singleton of this type - please disable one, currently I disable the second one automatically");
                IsTheSingleton = false;
            }
            else
            {
                _instance = (T)this;
                SingletonInstances.Registered(static () => _instance = null);
            }
        }
        Init();
    }

    /// <summary>The manager's one-time initialisation, whether placed in the scene or created on access.</summary>
    protected virtual void Init()
    {
    }
}
