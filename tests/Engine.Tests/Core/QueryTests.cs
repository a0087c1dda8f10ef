/*
 * Checks how scene objects are looked up: by component type, up and down the hierarchy, by child
 * path, and by scene-wide search. The tests open an empty headless host first and then build a
 * small tree, mostly through Make, whose Marker components let a query result be traced back to an
 * object name. No frame is stepped, so the answers come from the state left by construction and
 * SetActive. Activity matters in different ways: a disabled component is still found, inactive
 * objects are left out of hierarchy and scene searches unless asked for, and path lookup ignores
 * activity.
 */
using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

public sealed class QueryTests
{
    private interface ITagged
    {
    }

    private sealed class Tagged : Behaviour, ITagged
    {
    }

    [Fact]
    public void GetComponentMatchesBasesAndInterfacesAndIgnoresEnabled()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("Obj");
        var first = obj.AddComponent<LateProbe>();
        var second = obj.AddComponent<LaterProbe>();
        var tagged = obj.AddComponent<Tagged>();
        first.Enabled = false;

        // The disabled first probe still wins, because the lookup goes by attachment order and
        // type, not by Enabled.
        Assert.Same(first, obj.GetComponent<Probe>());
        Assert.Same(second, obj.GetComponent<LaterProbe>());
        Assert.Same(tagged, obj.GetComponent<ITagged>());
        // The transform exists before anything is added, so it is the first match for the base
        // type Component.
        Assert.Same(obj.Transform, obj.GetComponent<Component>());
        // Tagged is a Behaviour but not a Probe, so it is missing from the list.
        Assert.Equal([first, second], obj.GetComponents<Probe>());
        Assert.Null(obj.GetComponent<StepCounter>());
        Assert.Same(second, obj.GetComponent(typeof(LaterProbe)));
    }

    [Theory]
    [InlineData(false, new[] { "Root", "A", "A1", "C" })]
    [InlineData(true, new[] { "Root", "A", "A1", "B", "B1", "C" })]
    public void ChildrenQueriesArePreOrderAndSkipInactiveByDefault(bool includeInactive, string[] expected)
    {
        using var host = Hosts.Empty();
        var root = Make("Root", null);
        var a = Make("A", root);
        Make("A1", a);
        var b = Make("B", root);
        Make("B1", b);
        Make("C", root);
        // Deactivating B also hides B1, though B1's own flag is not touched.
        b.SetActive(false);

        var found = root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.RawSceneObject.Name);
        Assert.Equal(expected, found);
        Assert.Same(root.GetComponent<Marker>(), root.GetComponentInChildren<Marker>());

        var b1 = b.Transform.Find("B1")!.SceneObject;
        Assert.Equal(includeInactive ? "B1" : null, b1.GetComponentInChildren<Marker>(includeInactive)?.RawSceneObject.Name);
        // B1 and B are both inactive here, so the default upward walk passes them and stops at
        // Root.
        Assert.Equal(includeInactive ? "B1" : "Root", b1.GetComponentInParent<Marker>(includeInactive)?.RawSceneObject.Name);
    }

    [Fact]
    public void GetComponentInParentWalksUpFromSelf()
    {
        using var host = Hosts.Empty();
        var root = Make("Root", null);
        // Mid and Leaf carry no Marker, so the walk has to climb two levels to find one.
        var mid = new SceneObject("Mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(mid.Transform);

        Assert.Same(root.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>());
        Assert.Null(leaf.GetComponentInParent<Probe>());
        Assert.Equal("Root/Mid/Leaf", leaf.HierarchyPath);
    }

    /// <summary>
    /// Only direct children match one path segment, so "A1" fails from Root while "A/A1" works. The
    /// trailing slash and the lower-case name also give null, and B1 is found under an inactive
    /// parent.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/A1", "A1")]
    [InlineData("B/B1", "B1")]
    [InlineData("A1", null)]
    [InlineData("A/", null)]
    [InlineData("a", null)]
    [InlineData("A/Missing", null)]
    public void TransformFindUsesExactChildNames(string path, string? expected)
    {
        using var host = Hosts.Empty();
        var root = Make("Root", null);
        var a = Make("A", root);
        Make("A1", a);
        var b = Make("B", root);
        Make("B1", b);
        b.SetActive(false);

        Assert.Equal(expected, root.Transform.Find(path)?.RawSceneObject.Name);
    }

    [Fact]
    public void SceneFindsSeeActiveObjectsInCreationOrder()
    {
        using var host = Hosts.Empty();
        var hidden = Make("Twin", null);
        hidden.SetActive(false);
        var first = Make("Twin", null);
        Make("Twin", null);
        var child = Make("Twin", first);

        Assert.Same(first, SceneObject.Find("Twin"));
        Assert.Same(first.GetComponent<Marker>(), SceneObject.FindFirstOfType<Marker>());
        // The hidden twin was created first, so including inactive objects changes which one
        // counts as first.
        Assert.Same(hidden.GetComponent<Marker>(), SceneObject.FindFirstOfType<Marker>(includeInactive: true));
        Assert.Equal(3, SceneObject.FindAllOfType<Marker>().Length);
        Assert.Equal(4, SceneObject.FindAllOfType<Marker>(includeInactive: true).Length);
        Assert.Contains(child.GetComponent<Marker>(), SceneObject.FindAllOfType<Marker>());
        Assert.Null(SceneObject.Find("Nobody"));
    }

    /// <summary>
    /// Needs a live host. A null parent leaves the object at the top level.
    /// </summary>
    private static SceneObject Make(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<Marker>();
        return obj;
    }
}
