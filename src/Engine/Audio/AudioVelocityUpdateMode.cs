namespace Zeph.Engine.Audio;

/// <summary>When a source's velocity for the Doppler effect is measured (stored only).</summary>
public enum AudioVelocityUpdateMode
{
    Auto,
    Fixed,
    Dynamic,
}
