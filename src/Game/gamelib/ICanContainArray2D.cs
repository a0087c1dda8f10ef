namespace Zeph.Game.Gamelib;

/// <summary>A component that holds a grid the editor can show and replace.</summary>
public interface ICanContainArray2D<TArray>
{
    TArray GetSerializableArray2D(int aIndex);

    void SetSerializableArray2D(TArray aArray);
}
