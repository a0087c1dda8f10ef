/*
 * Checks the point-in-polygon test, point editing and outline drawing of a flat region on the XZ
 * plane. The cases get their four corners from one helper, then query the region either in local
 * space (flag true) or in world space (flag false), where the object's position, rotation and
 * scale count. Each test starts its own host before it creates a scene object, and the host is
 * disposed when the test ends.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Region2DTests
{
    /// <summary>
    /// Adds the corners in order round the square, because consecutive points form its edges. The
    /// three overloads must agree on the plane: the third corner's height of 7 is dropped and it is
    /// stored as (1, 0, 1).
    /// </summary>
    private static Region2D UnitSquare(SceneObject obj)
    {
        var region = obj.AddComponent<Region2D>();
        region.AddPoint(new Vector2(0f, 0f));
        region.AddPoint(1f, 0f);
        region.AddPoint(new Vector3(1f, 7f, 1f));
        region.AddPoint(0f, 1f);
        return region;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0.5f, -0.1f, false)]
    [InlineData(0.99f, 0.99f, true)]
    public void LocalPointsOfTheUnitSquare(float x, float z, bool inside)
    {
        using var host = ToolsHost.Start();
        var region = UnitSquare(new SceneObject("Region"));
        Assert.Equal(inside, region.IsPointInside(new Vector2(x, z), true));
        Assert.Equal(inside, region.IsPointInside(new Vector3(x, 42f, z), true));
    }

    [Fact]
    public void WorldPointsGoThroughTheObjectsTransform()
    {
        using var host = ToolsHost.Start();
        var obj = new SceneObject("Region");
        obj.Transform.Position = new Vector3(10f, 3f, 0f);
        obj.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var region = UnitSquare(obj);

        // Local (0.5, 0.5) lands at world (11, _, -1): +90 about Y turns +Z into +X and +X into -Z.
        var world = obj.Transform.TransformPoint(new Vector3(0.5f, 0f, 0.5f));
        Assert.True(region.IsPointInside(world, false));
        // Taken back to local space this is (-0.25, 0.25): the offset (0.5, 0.5) is halved by the
        // scale and turned back, so x falls below 0.
        Assert.False(region.IsPointInside(new Vector3(10.5f, 0f, 0.5f), false));
        Assert.False(region.IsPointInside(new Vector2(0.5f, 0.5f), false));
    }

    [Fact]
    public void PointListEditing()
    {
        using var host = ToolsHost.Start();
        var region = UnitSquare(new SceneObject("Region"));
        Assert.Equal(new Vector3(1f, 0f, 1f), region.GetPointPosition(2));
        region.TestPointPosition = new Vector2(3f, 4f);
        // Index -1 reads the test point instead of a corner, and an index past the last corner
        // gives zero.
        Assert.Equal(new Vector3(3f, 0f, 4f), region.GetPointPosition(-1));
        Assert.Equal(Vector3.Zero, region.GetPointPosition(9));

        region.Clear();
        region.AddPoint(0f, 0f);
        region.AddPoint(1f, 0f);
        Assert.False(region.IsPointInside(new Vector2(0.5f, 0f), true)); // fewer than three corners
    }

    [Fact]
    public void DrawRegionClosesTheOutlineInWorldSpace()
    {
        using var host = ToolsHost.Start();
        var obj = new SceneObject("Region");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        var region = UnitSquare(obj);
        var lines = new List<(Vector3 From, Vector3 To, Color Color)>();
        DebugTools.OverlayLineDrawn = (a, b, c) => lines.Add((a, b, c));

        region.DrawRegion();

        Assert.Equal(4, lines.Count);
        // The fourth line closes the outline from the last corner to the first, both raised by the
        // object's height of 5.
        Assert.Equal((new Vector3(0f, 0f, 1f) + new Vector3(0f, 5f, 0f), new Vector3(0f, 5f, 0f)), (lines[3].From, lines[3].To));
        Assert.All(lines, l => Assert.Equal(new Color(1f, 0f, 1f, 0.5f), l.Color));
    }
}
