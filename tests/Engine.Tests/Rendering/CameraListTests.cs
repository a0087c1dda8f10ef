/*
 * Checks which cameras `Camera.All` holds and in what order, and how `Camera.Main` picks from that
 * list. Each test opens its own host first, because the list is static and is read without passing
 * the host in. The tests then build cameras with `Scenery`, change depth, enabled or active state,
 * and read the list again.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

public sealed class CameraListTests
{
    [Fact]
    public void AllIsOrderedByDepthThenCreation()
    {
        using var host = Hosts.Empty();
        var a = Scenery.Camera("A", Vector3.Zero, Vector3.Zero, depth: 10f);
        var b = Scenery.Camera("B", Vector3.Zero, Vector3.Zero, depth: 0f);
        var c = Scenery.Camera("C", Vector3.Zero, Vector3.Zero, depth: 0f);
        var d = Scenery.Camera("D", Vector3.Zero, Vector3.Zero, depth: -1f);
        // B and C tie at depth 0, so creation order decides between them: -1, 0 (B), 0 (C), 10.
        Assert.Equal(new[] { d, b, c, a }, Camera.All);

        // A depth change alone must re-sort the list: -5 now comes before D's -1.
        a.Depth = -5f;
        Assert.Equal(new[] { a, d, b, c }, Camera.All);
    }

    [Fact]
    public void AllLeavesOutDisabledInactiveAndDestroyedCameras()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("Rig");
        var child = Scenery.Camera("Child");
        child.Transform.SetParent(parent.Transform);
        var disabled = Scenery.Camera("Disabled");
        var doomed = Scenery.Camera("Doomed");
        var kept = Scenery.Camera("Kept");
        Assert.Equal(4, Camera.All.Count);

        disabled.Enabled = false;
        parent.SetActive(false);
        EngineObject.DestroyNow(doomed.SceneObject);
        Assert.Equal(new[] { kept }, Camera.All);

        disabled.Enabled = true;
        parent.SetActive(true);
        // The cameras return to their creation order; being enabled later does not move `disabled`
        // behind `kept`.
        Assert.Equal(new[] { child, disabled, kept }, Camera.All);
    }

    [Fact]
    public void MainIsTheFirstMarkedCameraOfAll()
    {
        using var host = Hosts.Empty();
        Assert.Null(Camera.Main);
        var ui = Scenery.Camera("Ui", Vector3.Zero, Vector3.Zero, depth: 10f);
        var world = Scenery.Camera("World", Vector3.Zero, Vector3.Zero, depth: 0f);
        var reference = Scenery.Camera("ReferencePose", Vector3.Zero, Vector3.Zero, depth: -3f);
        Assert.Null(Camera.Main);

        ui.IsMain = true;
        world.IsMain = true;
        reference.IsMain = true;
        // The reference camera has the lowest depth (-3) and is marked, but disabling it takes it
        // out of `All`, so the marked camera at depth 0 wins over the one at 10.
        reference.Enabled = false;
        Assert.Same(world, Camera.Main);

        world.SceneObject.SetActive(false);
        Assert.Same(ui, Camera.Main);
    }

    [Fact]
    public void AllIsOneListThatStaysStableWhileUnchanged()
    {
        using var host = Hosts.Empty();
        Scenery.Camera("A");
        Scenery.Camera("B");
        var first = Camera.All;
        int visited = 0;
        foreach (var camera in first)
        {
            // Asking again inside the loop neither allocates a new list nor disturbs the iteration.
            Assert.Same(first, Camera.All);
            _ = Camera.Main;
            visited++;
        }
        Assert.Equal(2, visited);
        // Frames that change no camera must keep the same list object too.
        host.Step(3);
        Assert.Same(first, Camera.All);
    }

    [Fact]
    public void CamerasOfATemplatePrototypeAreNotListed()
    {
        using var host = Hosts.Empty();
        var template = Template.FromBuilder("Eye", static () =>
        {
            var obj = new SceneObject("Eye");
            obj.AddComponent<Camera>();
            return obj;
        });
        // Shows that the prototype really carries a camera, so the empty list below is not just a
        // failed build.
        Assert.NotNull(template.Prototype.GetComponent<Camera>());
        Assert.Empty(Camera.All);
        var copy = template.Instantiate();
        Assert.Same(copy.GetComponent<Camera>(), Assert.Single(Camera.All));
    }
}
