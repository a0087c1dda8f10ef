/*
 * Registers one live component per closed type T and creates it on demand: Instance returns the
 * slot while it is alive, otherwise it adds a T to a new scene object and reads the slot again.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>A third manager singleton base, with the registration rules of <see cref="ManagerSingletonPlugins{T}"/>.</summary>
public abstract class SingletonPattern<T> : Behaviour where T : SingletonPattern<T>
{
    private static T? _instance;

    public bool IsTheSingleton = true;

    public static string SingletonName => typeof(T).ToString() + "Singleton";

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;
            Instantiate();
            // Only SetUp fills the slot, so the result is null if the new component has not
            // registered by now.
            if (!_instance.IsAlive())
                return null;
            _instance.SceneObject.Name = SingletonName;
            return _instance;
        }
    }

    public static bool IsValid() => _instance.IsAlive();

    private static T Instantiate() => (T)new SceneObject(SingletonName).AddComponent(typeof(T));

    protected override void SetUp()
    {
        if (_instance.IsAlive())
        {
            if (!IsTheSingleton)
                return;
            EngineLog.Error("ManagerSingleton - " + typeof(T).ToString()
                + " - you have two singleton of this type - please disable one, currently I disable the second one automatically");
            // The slot keeps the first instance, and Init below still runs for this one.
            IsTheSingleton = false;
        }
        else if (IsTheSingleton)
        {
            _instance = (T)this;
            // The lambda captures nothing, so repeated registrations of one T add equal delegates
            // and the set keeps one.
            SingletonInstances.Registered(static () => _instance = null);
        }
        Init();
    }

    protected virtual void Init()
    {
    }
}
