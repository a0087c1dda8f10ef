using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Editor data of a hand-laid track; no behaviour at run time.</summary>
public class TrackGeneratorEditorSetup : Behaviour
{
    public List<TrackGenerator> Trackgenerators = [];
    public List<PathComponent> PathComponents = [];
}
