namespace Zeph.Game.Assets;

/// <summary>A plain object hosted by <see cref="EngineServiceManager"/>: started once, then stepped every frame.</summary>
public interface IEngineService
{
    bool IsPaused { get; }

    void StartService();

    void UpdateService();

    void OnApplicationPauseOrQuit();

    void OnApplicationUnpause();
}
