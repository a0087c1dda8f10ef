namespace Zeph.Game.Assets;

/// <summary>The callbacks waiting for one delivered file.</summary>
public class ZephWrapperEvent
{
    /// <summary>Called with the path of the delivered file.</summary>
    public delegate void DataLoaded(string filePath);

    public DataLoaded? dataLoadedEvent;

    public void AddEvent(DataLoaded callback) => dataLoadedEvent += callback;

    public void RemoveEvent(DataLoaded callback) => dataLoadedEvent -= callback;

    /// <summary>True when no callback is left.</summary>
    public bool IsEventRemoved() => dataLoadedEvent is null;

    /// <summary>Calls every callback with the path; false when there is none.</summary>
    public bool CallDataLoadedEvent(string filePath)
    {
        if (dataLoadedEvent is null)
            return false;
        dataLoadedEvent(filePath);
        return true;
    }
}
