/*
 * Gives one ProbabilityGroup array indexing, lengths and a weighted pick; the pick accepts a null
 * or empty array and returns null with a warning, while the other members need a non-null array.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A serializable array of weighted transforms.</summary>
[Serializable]
public class ProbabilityGroupArray
{
    public ProbabilityGroup[] mto_ProbabilityGroupArray = [];

    public ProbabilityGroup this[int index]
    {
        get => mto_ProbabilityGroupArray[index];
        set => mto_ProbabilityGroupArray[index] = value;
    }

    public int Length => mto_ProbabilityGroupArray.Length;

    public long LongLength => mto_ProbabilityGroupArray.LongLength;

    public Transform? GetRandomObject() => ProbabilityGroup.GetRandomObject(mto_ProbabilityGroupArray);
}
