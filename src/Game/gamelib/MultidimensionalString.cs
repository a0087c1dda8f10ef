/*
 * Wraps a string array that the indexer and both lengths read directly, so assigning stringArray
 * changes them all.
 */
namespace Zeph.Game.Gamelib;

/// <summary>A wrapped array of strings.</summary>
public class MultidimensionalString
{
    public string[] stringArray = [];

    public string this[int index]
    {
        get => stringArray[index];
        set => stringArray[index] = value;
    }

    public int Length => stringArray.Length;

    public long LongLength => stringArray.LongLength;
}
