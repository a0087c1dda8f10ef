using System.Collections;
using Zeph.Engine;

namespace Zeph.Content;

/// <summary>A small scene that exercises the engine: a floor, a few objects moved by frame steps and a routine.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);

        for (int i = 0; i < 3; i++)
        {
            var orbiter = new SceneObject("Orbiter" + i);
            var orbit = orbiter.AddComponent<DemoOrbit>();
            orbit.Radius = 2f + i * 1.5f;
            orbit.Speed = 40f + i * 25f;
            orbit.Height = 0.5f + i * 0.5f;
        }

        var pulse = new SceneObject("Pulse");
        pulse.Transform.Position = new Vector3(0f, 1f, 0f);
        pulse.AddComponent<DemoPulse>();
    }
}

/// <summary>Circles the origin at a fixed height, a few degrees each frame.</summary>
public sealed class DemoOrbit : Behaviour
{
    public float Radius = 2f;
    public float Speed = 45f;
    public float Height = 0.5f;
    private float _angle;

    protected override void FrameStep()
    {
        _angle = EngineMath.Repeat(_angle + Speed * EngineTime.DeltaTime, 360f);
        float radians = _angle * EngineMath.Deg2Rad;
        Transform.Position = new Vector3(EngineMath.Cos(radians) * Radius, Height, EngineMath.Sin(radians) * Radius);
        Transform.Rotation = Quaternion.Euler(0f, _angle, 0f);
    }
}

/// <summary>A routine that grows and shrinks its object once a second.</summary>
public sealed class DemoPulse : Behaviour
{
    public int Pulses { get; private set; }

    protected override void BeforeFirstFrame() => StartRoutine(Pulse());

    private IEnumerator Pulse()
    {
        while (true)
        {
            Transform.LocalScale = Vector3.One * 1.5f;
            yield return Wait.Seconds(0.5f);
            Transform.LocalScale = Vector3.One;
            yield return Wait.Seconds(0.5f);
            Pulses++;
        }
    }
}
