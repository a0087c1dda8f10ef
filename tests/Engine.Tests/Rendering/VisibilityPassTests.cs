/*
 * Checks how the visibility pass reacts when a renderer loses its mesh, and when a visibility hook
 * switches another renderer on or off while a pass is running. The tests drive passes with
 * host.Step and compare probe totals as (Visible, Invisible) pairs, so a repeated notice fails as
 * surely as a missing one. For the hook cases a test stores a delegate in OnSight.Seen, then moves
 * the watcher into view to set it off.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

/// <summary>The visibility pass against changes it must not miss: the drawn mesh, and hooks that change other renderers.</summary>
public sealed class VisibilityPassTests
{
    /// <summary>
    /// "empty mesh" runs through the default branch: the filter keeps a mesh, but one without
    /// vertices.
    /// </summary>
    public static TheoryData<string> MeshChanges => ["destroy the filter", "clear the mesh", "empty mesh"];

    [Theory]
    [MemberData(nameof(MeshChanges))]
    public void ARendererWithoutItsMeshIsNoLongerSeenAndANewFilterBringsItBack(string change)
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var (renderer, probe) = Scenery.Cube("Crate", new Vector3(0f, 0f, 10f));
        var obj = renderer.SceneObject;
        host.Step(2);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));

        var filter = obj.GetComponent<MeshFilter>()!;
        switch (change)
        {
            case "destroy the filter":
                EngineObject.DestroyNow(filter);
                break;
            case "clear the mesh":
                filter.SharedMesh = null;
                break;
            default:
                filter.SharedMesh = new Mesh("Empty");
                break;
        }
        host.Step(2);
        Assert.False(renderer.IsVisible);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));

        // A destroyed filter still has a non-null reference, so IsAlive decides whether to reuse
        // it or add a new one.
        if (filter.IsAlive())
            filter.SharedMesh = Primitives.Cube();
        else
            obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere();
        host.Step(2);
        Assert.True(renderer.IsVisible);
        Assert.Equal((2, 1), (probe.Visible, probe.Invisible));
        Assert.Same(obj.GetComponent<MeshFilter>()!.SharedMesh, renderer.DrawnMesh);
    }

    [Fact]
    public void ARendererSwitchedOnInAHookIsSeenOnTheNextPass()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        // Starts behind the camera, so the hook stays quiet until the test moves the watcher in
        // front.
        var (watcher, _) = Scenery.Cube("Watcher", new Vector3(0f, 0f, -10f));
        var (late, lateProbe) = Scenery.Cube("Late", new Vector3(1f, 0f, 10f));
        late.SceneObject.SetActive(false);
        watcher.SceneObject.AddComponent<OnSight>().Seen = () => late.SceneObject.SetActive(true);
        host.Step(2);
        Assert.False(late.IsVisible);

        watcher.Transform.Position = new Vector3(0f, 0f, 10f);
        // The first pass sees the watcher and runs the hook, and the second has to pick up the
        // renderer it switched on.
        host.Step(2);
        Assert.True(late.IsVisible);
        Assert.Equal((1, 0), (lateProbe.Visible, lateProbe.Invisible));
    }

    [Fact]
    public void ARendererSwitchedOffInAHookLaterInThePassGetsOneNotice()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var (watcher, _) = Scenery.Cube("Watcher", new Vector3(0f, 0f, -10f));
        var (seen, seenProbe) = Scenery.Cube("Seen", new Vector3(1f, 0f, 10f));
        watcher.SceneObject.AddComponent<OnSight>().Seen = () => seen.SceneObject.SetActive(false);
        host.Step(2);
        Assert.True(seen.IsVisible);

        watcher.Transform.Position = new Vector3(0f, 0f, 10f);
        // The hook runs inside this step, and the flag must already be down when the step ends.
        host.Step();
        Assert.False(seen.IsVisible);
        host.Step(3);
        Assert.Equal((1, 1), (seenProbe.Visible, seenProbe.Invisible));

        // The watcher has stayed in view, so its hook does not fire again and this renderer stays
        // on.
        seen.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal((2, 1), (seenProbe.Visible, seenProbe.Invisible));
    }

    private sealed class OnSight : Behaviour
    {
        /// <summary>
        /// Has to be set before the step that brings the object into view; while it is null, the
        /// hook does nothing.
        /// </summary>
        public Action? Seen;

        protected override void OnBecameVisible() => Seen?.Invoke();
    }
}
