namespace Zeph.Engine.Particles;

/// <summary>Where and in which direction a particle system emits.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, along the object's forward axis spread by the shape angle.</summary>
    Cone,
    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,
}
