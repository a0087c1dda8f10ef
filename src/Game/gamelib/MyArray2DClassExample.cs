using Zeph.Engine;

namespace Zeph.Game;

/// <summary>Example holder of one float grid.</summary>
public class MyArray2DClassExample : Behaviour, ICanContainArray2D<Array2DFloat>
{
    public Array2DFloat myArray = new();

    public Array2DFloat GetSerializableArray2D(int aIndex) => myArray;

    public void SetSerializableArray2D(Array2DFloat aArray) => myArray = aArray;
}
