/*
 * Gives track tests a ready scene with a generator and a row of blocks joined end to end. Start
 * registers BuildBlock as a template, loads it back and places one copy for each block, adding it
 * to the generator's path list. Follower then sets a spline follower on one of these blocks. The
 * fixture owns the host, so a test has to dispose the fixture to close the scene.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// A straight track of blocks, each 10 units long along +Z: a main-character spline down the middle and a camera
/// spline 2 units to the right. Block k starts at z = 10 k (plus the track's origin).
/// </summary>
internal sealed class TrackFixture : IDisposable
{
    /// <summary>
    /// Registration and loading in Start share this key and must agree.
    /// </summary>
    public const string BlockPath = "Tracks/TestBlock";
    public const float BlockLength = 10f;
    public const float CameraOffset = 2f;

    private TrackFixture(SceneHarness host, TrackGenerator generator, List<PathComponent> blocks)
    {
        Host = host;
        Generator = generator;
        Blocks = blocks;
    }

    public SceneHarness Host { get; }

    public TrackGenerator Generator { get; }

    public List<PathComponent> Blocks { get; }

    public static TrackFixture Start(int blockCount = 3, Vector3 origin = default, double frameTime = 0.02)
    {
        // Static data outlives a host, so it is reset before the new scene opens; otherwise values
        // from an earlier test could leak in.
        Pudge_Data.ResetStatics();
        var host = ToolsHost.Start(frameTime: frameTime, content: () => ContentRegistry.RegisterTemplate(BlockPath, BuildBlock));
        var generator = new SceneObject("TrackGenerator").AddComponent<TrackGenerator>();
        var template = PackagedResources.Load<Template>(BlockPath)!.As<PathComponent>();
        var blocks = new List<PathComponent>();
        for (int i = 0; i < blockCount; i++)
        {
            // With the default origin and three blocks the starts are at z = 0, 10 and 20, and the
            // track ends at 30.
            var block = template.Instantiate(origin + new Vector3(0, 0, BlockLength * i), Quaternion.Identity);
            block.SceneObject.Name = "Block" + i;
            blocks.Add(block);
            // Blocks go in by rising z, in the same order as in the fixture's own list.
            generator.PathElementsObjects.Add(block);
        }
        return new TrackFixture(host, generator, blocks);
    }

    private static SceneObject BuildBlock()
    {
        var root = new SceneObject("Block");
        AddSpline(root, "MainSpline", (int)SplineType.eMainCharacter, Vector3.Zero);
        AddSpline(root, "CameraSpline", (int)SplineType.eCameraSpline, new Vector3(CameraOffset, 0, 0));
        // The path component is added last, when both spline children are already in place.
        root.AddComponent<PathComponent>();
        return root;
    }

    private static void AddSpline(SceneObject block, string name, int mask, Vector3 offset)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(block.Transform, false);
        // The spline points all lie on x = 0, so the sideways shift of the camera spline comes
        // only from this child's position.
        obj.Transform.LocalPosition = offset;
        var spline = obj.AddComponent<SplineFrom3DPoint>();
        spline.SplineTypeMask = mask;
        spline.StartPoint = Vector3.Zero;
        spline.DataPoint = [new Vector3(0, 0, BlockLength / 2f)];
        spline.EndPoint = new Vector3(0, 0, BlockLength);
        spline.Slides = 0;
        // The update comes after the points are set, since it works from them. The middle point at
        // z = 5 lies on the line between the ends and keeps the spline straight.
        spline.UpdateSplineData();
    }

    /// <summary>A follower of the main-character spline placed on a block at a distance.</summary>
    public SplineFollowerData Follower(int block, float distance, SplineType type = SplineType.eMainCharacter)
    {
        var follower = new SplineFollowerData();
        follower.Init(type, Blocks[block], 0f, Generator);
        // The distance is set after Init, so the value the caller asked for is the one that
        // stands.
        follower.SplineDistance = distance;
        return follower;
    }

    public void Dispose() => Host.Dispose();
}
