using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Editor data: the blocks under a parent meant for some generators' lists; no behaviour at run time.</summary>
public class FillUpTrackGeneratorBlockList : Behaviour
{
    public SceneObject? BlocksParent;
    public List<TrackGenerator> TrackGenerators = [];
}
