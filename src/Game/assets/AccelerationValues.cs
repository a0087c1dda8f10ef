namespace Zeph.Game.Assets;

/// <summary>One point of a runner's acceleration curve.</summary>
public class AccelerationValues
{
    /// <summary>The runner's current speed as a fraction of its top speed.</summary>
    public float Speed;

    public float Acceleration;

    public AccelerationValues()
    {
    }

    public AccelerationValues(float speed, float acceleration)
    {
        Speed = speed;
        Acceleration = acceleration;
    }
}
