/*
 * Keeps a ray's direction normalised by passing it through Vector3.Normalized in both the
 * constructor and the setter, so GetPoint can treat its argument as a length.
 */
namespace Zeph.Engine.Mathematics;

/// <summary>Half-line from Origin along a unit Direction (normalised when set).</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = direction.Normalized;
    }

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = value.Normalized;
    }

    /// <summary>
    /// Negative distances give points behind Origin. A direction too short to normalise is stored
    /// as zero, and each finite distance then returns Origin itself.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    public static bool operator ==(Ray a, Ray b) => a.Origin == b.Origin && a._direction == b._direction;
    public static bool operator !=(Ray a, Ray b) => !(a == b);

    public readonly bool Equals(Ray other) => Origin.Equals(other.Origin) && _direction.Equals(other._direction);

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Origin, _direction);

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}
