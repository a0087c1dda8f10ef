namespace Zeph.Game.Gamelib;

/// <summary>A scene object holding a scene-set list of scene objects.</summary>
public class ChildList : Qelt_GameObject
{
    public Qelt_GameObject[] mto_children = [];

    public Qelt_GameObject[] GetChildList() => mto_children;
}
