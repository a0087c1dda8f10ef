using System.Collections;
using Zeph.Engine.Core;

namespace Zeph.Game.Assets;

/// <summary>Makes a service class a lazily created singleton registered with the service host.</summary>
public abstract class EngineService<T> : IEngineService where T : EngineService<T>, new()
{
    private static T? _instance;

    private EngineServiceManager? _host;

    /// <summary>A paused service gets no per-frame step.</summary>
    public bool IsPaused { get; set; }

    bool IEngineService.IsPaused => IsPaused;

    /// <summary>The service, created on first use (and again when its host is gone with its engine).</summary>
    public static T Instance => IsCreated ? _instance! : NewInstance();

    /// <summary>True once the service exists on a live host; never creates it.</summary>
    public static bool IsCreated => _instance is not null && _instance._host.IsAlive();

    /// <summary>Creates the service when it does not exist yet.</summary>
    public static void Instantiate()
    {
        if (!IsCreated)
            NewInstance();
    }

    /// <summary>Creates the service, stores it and registers it with the host.</summary>
    public static T NewInstance()
    {
        var service = new T();
        _instance = service;
        service._host = EngineServiceManager.Instance;
        service._host.Register(service);
        return service;
    }

    /// <summary>Runs a frame-stepped routine on the host; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineServiceManager.Instance.StartRoutine(routine);

    public virtual void StartService()
    {
    }

    public virtual void UpdateService()
    {
    }

    public virtual void OnApplicationPauseOrQuit()
    {
    }

    public virtual void OnApplicationUnpause()
    {
    }

    /// <summary>Forgets the service (tests start each run with none).</summary>
    internal static void ResetInstance() => _instance = null;
}
