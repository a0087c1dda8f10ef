using BenchmarkDotNet.Attributes;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Bench;

/// <summary>
/// One physics step of a headless scene with 200 bodies and 500 static colliders. Each frame lasts exactly one
/// fixed step, so a frame is one push, simulation, write-back and contact pass (plus the frame's bookkeeping).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02,
            RegisterContent = () => ContentRegistry.RegisterScene("Bench", BuildScene),
        });
        // Let the pile settle into the steady state the game runs in.
        _host.Step(100);
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark]
    public void Step() => _host!.Step(1);

    private static void BuildScene()
    {
        // 500 static colliders: a 20 x 20 tiled floor, 80 pillars and 20 trigger zones.
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 20; z++)
            {
                var tile = new SceneObject($"Tile{x}_{z}");
                tile.Transform.Position = new Vector3(x * 2f, -0.5f, z * 2f);
                tile.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            }
        }
        for (int i = 0; i < 80; i++)
        {
            var pillar = new SceneObject($"Pillar{i}");
            pillar.Transform.Position = new Vector3(1f + (i % 10) * 4f, 1f, 3f + (i / 10) * 4.5f);
            var capsule = pillar.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 2f;
        }
        for (int i = 0; i < 20; i++)
        {
            var zone = new SceneObject($"Zone{i}");
            zone.Transform.Position = new Vector3(2f + (i % 5) * 8f, 0.5f, 2f + (i / 5) * 9f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 1f, 3f);
            box.IsTrigger = true;
        }
        // 200 bodies: boxes and spheres dropped over the floor.
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject($"Body{i}");
            obj.Transform.Position = new Vector3(0.5f + (i % 20) * 1.9f, 0.6f + (i / 100) * 1.5f, 0.5f + (i / 20 % 5) * 7.5f);
            if (i % 2 == 0)
                obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            else
                obj.AddComponent<SphereCollider>().Radius = 0.4f;
            obj.AddComponent<RigidBody>();
        }
    }
}
