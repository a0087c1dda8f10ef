/*
 * Covers the basic rules of renderer visibility: view edges, layer masks, several cameras,
 * switching off and on, missing meshes, bounds, the active list, destruction inside a hook and
 * allocation. Visibility tests build a scene under a fresh host, call host.Step to run a pass,
 * then read IsVisible and the probe's counts. Those counts run on through a test, so each expected
 * pair includes the earlier notices. Bounds and the active list are read without a step, because
 * they must follow changes at once.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

public sealed class VisibilityTests
{
    [Fact]
    public void HooksFireOnceWhenAnObjectEntersAndLeavesTheView()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var (renderer, probe) = Scenery.Cube("Crate", new Vector3(0f, 0f, 10f));
        // Creating a renderer in view does not mark it seen; the flag changes only once a step has
        // run.
        Assert.False(renderer.IsVisible);

        host.Step();
        Assert.True(renderer.IsVisible);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        host.Step(5);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));

        renderer.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step(3);
        Assert.False(renderer.IsVisible);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));

        // Far to the side, then just touching the edge of the view.
        renderer.Transform.Position = new Vector3(60f, 0f, 10f);
        host.Step();
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));
        // Half the view's width at depth 10: 10 * tan(30°) is about 5.77, and times 1280/720 about
        // 10.26. The crate's centre then sits at 10.66, outside the view, but its side reaches in
        // to 10.16, so it must count as seen.
        float edge = 10f * MathF.Tan(30f * EngineMath.Deg2Rad) * 1280f / 720f;
        renderer.Transform.Position = new Vector3(edge + 0.4f, 0f, 10f);
        host.Step();
        Assert.Equal((2, 1), (probe.Visible, probe.Invisible));
    }

    /// <summary>
    /// Layer n is tested against bit n of the mask. -1 has every bit set, ~(1 &lt;&lt; 4) lacks
    /// only layer 4, and 0 sees nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, true)]
    [InlineData(1 << 4, 4, true)]
    [InlineData(~(1 << 4), 4, false)]
    [InlineData(1 << 1, 0, false)]
    [InlineData(0, 0, false)]
    public void CullingMasksDecideWhichLayersACameraSees(int mask, int layer, bool visible)
    {
        using var host = Hosts.Empty();
        Scenery.Camera().CullingMask = mask;
        var (renderer, probe) = Scenery.Cube("Crate", new Vector3(0f, 0f, 5f), layer);
        host.Step(2);
        Assert.Equal(visible, renderer.IsVisible);
        Assert.Equal(visible ? 1 : 0, probe.Visible);
    }

    [Fact]
    public void AnyCameraThatRendersTheLayerAndLooksAtItCounts()
    {
        using var host = Hosts.Empty();
        // The first camera looks at the crate but skips its layer; the second renders it but looks away.
        Scenery.Camera("Blind").CullingMask = ~(1 << 3);
        var away = Scenery.Camera("Away", Vector3.Zero, new Vector3(0f, 180f, 0f));
        away.CullingMask = 1 << 3;
        var (renderer, probe) = Scenery.Cube("Crate", new Vector3(0f, 0f, 5f), layer: 3);
        host.Step();
        Assert.False(renderer.IsVisible);

        away.Transform.Rotation = Quaternion.Identity;
        host.Step();
        Assert.True(renderer.IsVisible);

        // Leaves only the camera whose mask skips layer 3, so the crate must drop out of view
        // although that camera looks straight at it.
        away.Enabled = false;
        host.Step();
        Assert.False(renderer.IsVisible);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));
    }

    /// <summary>
    /// Takes three renderers out in different ways: by their own switch, by a parent that is
    /// switched off, and by moving under a parent that is already off. Each must return when its
    /// own cause is undone.
    /// </summary>
    [Fact]
    public void RenderersLeftOffForManyFramesAreSeenAgainOnEachWayBackIn()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var (disabled, disabledProbe) = Scenery.Cube("Disabled", new Vector3(-1f, 0f, 10f));
        var (child, childProbe) = Scenery.Cube("Child", new Vector3(0f, 0f, 10f));
        var (moved, movedProbe) = Scenery.Cube("Moved", new Vector3(1f, 0f, 10f));
        var parent = new SceneObject("Parent");
        child.Transform.SetParent(parent.Transform, true);
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        moved.Transform.SetParent(hidden.Transform, true);
        disabled.Enabled = false;
        host.Step();
        // A renderer that was off before its first pass was never seen, so it gets no invisible
        // notice either.
        Assert.Equal((0, 0), (disabledProbe.Visible, disabledProbe.Invisible));
        Assert.Equal((1, 0), (childProbe.Visible, childProbe.Invisible));
        Assert.Equal((0, 0), (movedProbe.Visible, movedProbe.Invisible));

        parent.SetActive(false);
        host.Step(5);
        Assert.Equal((1, 1), (childProbe.Visible, childProbe.Invisible));

        disabled.Enabled = true;
        parent.SetActive(true);
        // Nothing on this object itself was switched off, so leaving the inactive parent is enough
        // to bring it back.
        moved.Transform.SetParent(null, true);
        host.Step();
        Assert.True(disabled.IsVisible && child.IsVisible && moved.IsVisible);
        Assert.Equal((1, 0), (disabledProbe.Visible, disabledProbe.Invisible));
        Assert.Equal((2, 1), (childProbe.Visible, childProbe.Invisible));
        Assert.Equal((1, 0), (movedProbe.Visible, movedProbe.Invisible));

        // Switched off and on again between two passes: still seen, no notice either way.
        child.Enabled = false;
        child.Enabled = true;
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step(2);
        Assert.True(child.IsVisible);
        Assert.Equal((2, 1), (childProbe.Visible, childProbe.Invisible));
    }

    [Fact]
    public void DisablingOrDeactivatingAVisibleRendererMakesItInvisible()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var (renderer, probe) = Scenery.Cube("Crate", new Vector3(0f, 0f, 5f));
        host.Step();
        // Disabling the component and deactivating its object must have the same effect: one
        // invisible notice when switched off and one visible notice when switched on again.
        renderer.Enabled = false;
        host.Step();
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));
        renderer.Enabled = true;
        host.Step();
        Assert.Equal((2, 1), (probe.Visible, probe.Invisible));

        renderer.SceneObject.SetActive(false);
        host.Step();
        Assert.False(renderer.IsVisible);
        Assert.Equal((2, 2), (probe.Visible, probe.Invisible));
        renderer.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal((3, 2), (probe.Visible, probe.Invisible));
    }

    [Fact]
    public void RenderersWithoutAMeshAreNeverVisible()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var obj = new SceneObject("Empty");
        obj.Transform.Position = new Vector3(0f, 0f, 5f);
        var renderer = obj.AddComponent<MeshRenderer>();
        // The skinned renderer takes its mesh from its own SharedMesh, while the other needs a
        // filter, so both routes are tested.
        var skinned = new SceneObject("Skin").AddComponent<SkinnedMeshRenderer>();
        skinned.Transform.Position = new Vector3(0f, 0f, 5f);
        host.Step();
        Assert.False(renderer.IsVisible);
        Assert.False(skinned.IsVisible);

        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere();
        skinned.SharedMesh = Primitives.Capsule();
        host.Step();
        Assert.True(renderer.IsVisible);
        Assert.True(skinned.IsVisible);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        using var host = Hosts.Empty();
        var (renderer, _) = Scenery.Cube("Crate", new Vector3(1f, 2f, 3f));
        renderer.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        renderer.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // A quarter turn about the vertical axis swaps width and depth, so the scale (2, 4, 1)
        // gives a world size of (1, 4, 2). The centre stays at the object's position.
        var bounds = renderer.Bounds;
        Assert.True(Vector3.Approximately(new Vector3(1f, 2f, 3f), bounds.Center), $"{bounds}");
        Assert.True((new Vector3(1f, 4f, 2f) - bounds.Size).Magnitude < 1e-4f, $"{bounds}");
    }

    [Fact]
    public void ActiveListsEnabledRenderersOnActiveObjectsInCreationOrder()
    {
        using var host = Hosts.Empty();
        var (a, _) = Scenery.Cube("A", Vector3.Zero);
        var (b, _) = Scenery.Cube("B", Vector3.Zero);
        var (c, _) = Scenery.Cube("C", Vector3.Zero);
        // Has no mesh and is still listed: being active depends on the switches, not on having
        // something to draw.
        var skinned = new SceneObject("D").AddComponent<SkinnedMeshRenderer>();
        Assert.Equal(new Renderer[] { a, b, c, skinned }, Renderer.Active);

        // Disabling, deactivating and destroying must each remove a renderer from the list
        // straight away, with no step in between.
        b.Enabled = false;
        c.SceneObject.SetActive(false);
        EngineObject.DestroyNow(skinned);
        Assert.Equal(new Renderer[] { a }, Renderer.Active);
    }

    [Fact]
    public void ObjectsDestroyedInAVisibilityHookDoNotDisturbThePass()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        var (first, firstProbe) = Scenery.Cube("First", new Vector3(0f, 0f, 5f));
        var (second, secondProbe) = Scenery.Cube("Second", new Vector3(1f, 0f, 5f));
        // Both crates come into view in the same pass, so the second is destroyed while that pass
        // is still under way.
        first.SceneObject.AddComponent<DestroyOnSight>().Target = second.SceneObject;
        host.Step();
        Assert.Equal(1, firstProbe.Visible);
        Assert.False(second.IsAlive());
        host.Step();
        Assert.Equal((1, 0), (firstProbe.Visible, firstProbe.Invisible));
        // The probe's count can still be read after its object is destroyed, and destruction must
        // not be reported as leaving the view.
        Assert.Equal(0, secondProbe.Invisible);
    }

    [Fact]
    public void SteadyFramesAllocateNothingInTheVisibilityPass()
    {
        using var host = Hosts.Empty();
        Scenery.Camera();
        Scenery.Camera("Ui", Vector3.Zero, Vector3.Zero, depth: 10f).CullingMask = 1 << 1;
        for (int i = 0; i < 30; i++)
            Scenery.Cube("Crate" + i, new Vector3(i - 15f, 0f, 10f + i));
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Type = LightType.Directional;
        // Ten frames and one read of the lists come first, so that one-time allocations fall
        // outside the measurement.
        host.Step(10);
        ReadLists();

        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                ReadLists();
            }
        });
        Assert.True(allocated == 0, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Reads each list and drops the result, so that an allocation made by a getter would show up
    /// in the measured bytes.
    /// </summary>
    private static void ReadLists()
    {
        _ = Camera.All;
        _ = Camera.Main;
        _ = Renderer.Active;
        _ = Light.All;
    }

    private sealed class DestroyOnSight : Behaviour
    {
        /// <summary>
        /// Must be set before the step that first sees this object, because the hook destroys
        /// whatever it holds at that moment.
        /// </summary>
        public SceneObject? Target;

        protected override void OnBecameVisible() => EngineObject.DestroyNow(Target);
    }
}
