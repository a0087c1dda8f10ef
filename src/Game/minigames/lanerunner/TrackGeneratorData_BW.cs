using Zeph.Game.Runner;

namespace Zeph.Game.LaneRunner;

/// <summary>The lane runner's zone records on a generator template, one per zone ordinal.</summary>
public class TrackGeneratorData_BW : TrackGeneratorData
{
    /// <summary>What a zone changes in the patterns laid inside it.</summary>
    public class ZoneData
    {
        public bool _forceUrchinType;
        public UrchinType[] _forcedUrchinTypes = [];
    }

    public List<ZoneData> _environementProperties = [];

    public List<ZoneData> EnvironementProperties => _environementProperties;
}
