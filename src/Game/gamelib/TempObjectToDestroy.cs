using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Marks a debug object that an editor save removes.</summary>
public class TempObjectToDestroy : Behaviour
{
    public void OnAwake()
    {
    }

    public void OnSave() => DestroyNow(SceneObject);
}
