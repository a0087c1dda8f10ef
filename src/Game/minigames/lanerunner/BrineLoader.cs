using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.LaneRunner;

/// <summary>Loads its scene in place of the current one before its first frame.</summary>
public class BrineLoader : Behaviour
{
    public string Scene = "";
    public AudioListener? audioListener;

    protected override void BeforeFirstFrame()
    {
        EngineLog.Info("LoadAdditive - BrineLoader - " + Scene);
        SceneDirector.Load(Scene);
        if (audioListener.IsAlive())
            EngineObject.Destroy(audioListener!);
    }
}
