using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Loads its scene, replacing the current one, as soon as it is set up.</summary>
public class AdditiveSceneLoader : Behaviour
{
    public string msz_SceneToLoad = "";

    protected override void SetUp()
    {
        DebugTools.Assert(!string.IsNullOrEmpty(msz_SceneToLoad),
            string.Format("AdditiveSceneLoader {0} Has no msz_SceneToLoad\n", SceneObject.Name));
        SceneDirector.Load(msz_SceneToLoad ?? "");
    }
}
