/*
 * Exposes one Array2DFloat through ICanContainArray2D; the getter ignores its index and the setter
 * replaces the whole grid reference.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>Example holder of one float grid.</summary>
public class MyArray2DClassExample : Behaviour, ICanContainArray2D<Array2DFloat>
{
    public Array2DFloat myArray = new();

    public Array2DFloat GetSerializableArray2D(int aIndex) => myArray;

    public void SetSerializableArray2D(Array2DFloat aArray) => myArray = aArray;
}
