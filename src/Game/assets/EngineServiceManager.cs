using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// The one persistent component that hosts the services: starts each on the frame after its creation, steps them
/// every frame (also while the game flow is paused) and passes on application pause, resume and quit.
/// </summary>
public sealed class EngineServiceManager : Behaviour
{
    public const string k_ObjectName = "EngineServiceManager";

    private static EngineServiceManager? _instance;

    private readonly List<IEngineService> _services = [];
    private readonly List<IEngineService> _servicesToStart = [];

    /// <summary>Type names of the registered services, for inspection.</summary>
    public readonly List<string> Services = [];

    /// <summary>The host, created on first use.</summary>
    public static EngineServiceManager Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var host = new SceneObject(k_ObjectName);
                SceneDirector.KeepAcrossLoads(host);
                _instance = host.AddComponent<EngineServiceManager>();
            }
            return _instance!;
        }
    }

    public static EngineServiceManager GetInstance() => Instance;

    public void Register(IEngineService? service)
    {
        if (service is null)
        {
            EngineLog.Error("Trying to register a null service");
            return;
        }
        _services.Add(service);
        _servicesToStart.Add(service);
        Services.Add(service.GetType().Name);
    }

    protected override void FrameStep()
    {
        if (_servicesToStart.Count > 0)
        {
            // A service registered while another starts waits for the next frame.
            var starting = _servicesToStart.ToArray();
            _servicesToStart.Clear();
            foreach (var service in starting)
                service.StartService();
        }
        // Services are only ever appended; one registered during this loop waits for the next frame.
        int count = _services.Count;
        for (int i = 0; i < count; i++)
        {
            var service = _services[i];
            if (!service.IsPaused)
                service.UpdateService();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        foreach (var service in _services.ToArray())
        {
            if (paused)
                service.OnApplicationPauseOrQuit();
            else
                service.OnApplicationUnpause();
        }
    }

    protected override void OnAppQuit()
    {
        foreach (var service in _services.ToArray())
            service.OnApplicationPauseOrQuit();
    }

    internal static void ResetStatics() => _instance = null;
}
