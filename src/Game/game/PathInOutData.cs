namespace Zeph.Game.Runner;

/// <summary>Names the environment enumeration of one mini-game; ordered by that enumeration's name.</summary>
public abstract class PathInOutData : IComparable, IComparable<PathInOutData>
{
    public virtual int CompareTo(object? obj) => 0;

    public virtual int CompareTo(PathInOutData? other) =>
        other is null ? 1 : string.CompareOrdinal(OwnType().Name, other.OwnType().Name);

    /// <summary>The type this descriptor names.</summary>
    public virtual Type OwnType() => GetType();
}
