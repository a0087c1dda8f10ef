using BenchmarkDotNet.Attributes;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;

namespace Zeph.Engine.Bench;

/// <summary>
/// One physics step of a track run as the game's pools run it: a ball rolls over 40 floor tiles and 10 trigger
/// gates, and every step the tile and gate furthest behind it are taken away and brought back ahead of it, with a
/// kinematic pickup taken away and brought back every few steps. The allocation column shows what pieces coming
/// and going cost.
/// </summary>
[MemoryDiagnoser]
public class PooledTrackStepBench
{
    private const int TileCount = 40;
    private const int GateCount = 10;
    private const float TileLength = 2f;

    private readonly List<SceneObject> _tiles = [];
    private readonly List<SceneObject> _gates = [];
    private HeadlessHost? _host;
    private RigidBody? _ball;
    private SceneObject? _pickup;
    private int _step;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = 0.02,
            RegisterContent = () => ContentRegistry.RegisterScene("PooledTrack", BuildScene),
        });
        // Past the first round of the pools, so that every piece has come back once.
        _host.Step(400);
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark]
    public void Step()
    {
        Recycle();
        _host!.Step(1);
    }

    private void BuildScene()
    {
        _tiles.Clear();
        _gates.Clear();
        for (int i = 0; i < TileCount; i++)
        {
            var tile = new SceneObject($"Tile{i}");
            tile.Transform.Position = new Vector3(i * TileLength, -0.5f, 0f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(TileLength, 1f, 4f);
            _tiles.Add(tile);
        }
        for (int i = 0; i < GateCount; i++)
        {
            var gate = new SceneObject($"Gate{i}");
            gate.Transform.Position = new Vector3(3f + i * 8f, 1f, 0f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 2f, 4f);
            box.IsTrigger = true;
            _gates.Add(gate);
        }
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(4f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _ball = ball.AddComponent<RigidBody>();
        _ball.UseGravity = false;
        _ball.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        _pickup = new SceneObject("Pickup");
        _pickup.AddComponent<SphereCollider>().Radius = 0.4f;
        _pickup.AddComponent<RigidBody>().IsKinematic = true;
    }

    /// <summary>The pieces behind the ball go ahead of it; the ball is kept at a steady speed.</summary>
    private void Recycle()
    {
        var ball = _ball!;
        ball.Velocity = new Vector3(6f, 0f, 0f);
        float x = ball.Position.X;
        MoveBehind(_tiles, x, TileLength * TileCount);
        MoveBehind(_gates, x, 8f * GateCount);
        _step++;
        var pickup = _pickup!;
        if (_step % 6 == 0)
            pickup.SetActive(false);
        else if (_step % 6 == 3)
        {
            pickup.Transform.Position = new Vector3(x + 5f, 0.5f, 1f);
            pickup.SetActive(true);
        }
    }

    private static void MoveBehind(List<SceneObject> pieces, float x, float span)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var at = piece.Transform.Position;
            if (at.X >= x - 4f)
                continue;
            if (piece.ActiveSelf)
            {
                piece.SetActive(false);
                return;
            }
            piece.Transform.Position = new Vector3(at.X + span, at.Y, at.Z);
            piece.SetActive(true);
            return;
        }
    }
}
