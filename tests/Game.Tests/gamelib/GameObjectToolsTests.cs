/*
 * Runs GameObjectTools against a live engine host: loading templates by path, searching and adding
 * components below a transform, resetting a pose and turning asset paths into names. Loading tests
 * start from StartWithContent, which registers one template and one text asset, while hierarchy
 * tests start a plain ToolsHost and build their own tree. The host comes first in each of these
 * tests, and its using declaration disposes it when the test ends. The path test works on strings
 * alone and needs no host.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class GameObjectToolsTests
{
    private const string kPopupPath = "UIWindow/TestPopup";
    /// <summary>
    /// A text asset is registered under this path, so the lookup succeeds and the failure comes
    /// from the cast. A path nobody registered takes the other error branch.
    /// </summary>
    private const string kTextPath = "Config/NotATemplate";

    /// <summary>
    /// Private to this class, so a search by this type counts just the objects that these tests
    /// create.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    private static SceneHarness StartWithContent() => ToolsHost.Start(content: () =>
    {
        ContentRegistry.RegisterTemplate(kPopupPath, () =>
        {
            var root = new SceneObject("TestPopup");
            root.AddComponent<Marker>();
            return root;
        });
        ContentRegistry.RegisterAsset(kTextPath, () => new TextAsset("NotATemplate", "{}"));
    });

    [Fact]
    public void InstanciateFromRessourceGivesTheCopysComponent()
    {
        using var host = StartWithContent();
        var first = GameObjectTools.InstanciateFromRessource<Marker>(kPopupPath);
        var second = GameObjectTools.InstanciateFromRessource<Marker>(kPopupPath);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Two calls give a count of 2, not 3: the template the copies are made from does not turn
        // up in the search.
        Assert.Equal(2, SceneObject.FindAllOfType<Marker>().Length);

        // A copy without the asked component gives null but still exists.
        Assert.Null(GameObjectTools.InstanciateFromRessource<UtilsDrawGizmos>(kPopupPath));
        // The copy made by the failed call carries a Marker of its own, so the count rises from 2
        // to 3.
        Assert.Equal(3, SceneObject.FindAllOfType<Marker>().Length);
    }

    [Fact]
    public void GetComponentFromRessourceDoesNotInstantiate()
    {
        using var host = StartWithContent();
        var component = GameObjectTools.GetComponentFromRessource<Marker>(kPopupPath);
        Assert.NotNull(component);
        // The component belongs to the template itself, so it is not null although the scene holds
        // no Marker.
        Assert.Empty(SceneObject.FindAllOfType<Marker>());
    }

    [Theory]
    [InlineData("UIWindow/Missing", ">>>>>>>>> InstanciateFromRessource [ UIWindow/Missing] -- ressources not found !!!")]
    [InlineData(kTextPath, ">>>>>>>>> InstanciateFromRessource [ Config/NotATemplate] -- couldn't cast to Game Object !!!")]
    public void InstanciateFromRessourceFailuresLogAndGiveNull(string path, string expectedError)
    {
        using var host = StartWithContent();
        Assert.Null(GameObjectTools.InstanciateFromRessource<Marker>(path));
        // Assert.Single returns the one error and fails on none or several, so a failure must be
        // logged exactly once.
        Assert.Equal(expectedError, Assert.Single(host.Log.Errors).Text);
    }

    [Fact]
    public void GetComponentFromRessourceFailureUsesItsOwnPrefix()
    {
        using var host = StartWithContent();
        Assert.Null(GameObjectTools.GetComponentFromRessource<Marker>("Nowhere"));
        Assert.Equal(">>>>>>>>> GetComponentFromRessource [ Nowhere] -- ressources not found !!!", Assert.Single(host.Log.Errors).Text);
    }

    [Fact]
    public void ComponentsBelowAParentComeDepthFirstAndCanSkipInactiveHolders()
    {
        using var host = ToolsHost.Start();
        // Builds Root with children A, B and C, each with one child of its own. B is the one
        // object without a Marker, which separates "inactive holder" from "inactive object on the
        // way down".
        var root = ToolsHost.Object("Root");
        root.AddComponent<Marker>();
        var a = ToolsHost.Object("A", root.Transform);
        a.AddComponent<Marker>();
        var a1 = ToolsHost.Object("A1", a.Transform);
        a1.AddComponent<Marker>();
        var b = ToolsHost.Object("B", root.Transform);
        var b1 = ToolsHost.Object("B1", b.Transform);
        b1.AddComponent<Marker>();
        var c = ToolsHost.Object("C", root.Transform);
        c.AddComponent<Marker>();
        var c1 = ToolsHost.Object("C1", c.Transform);
        c1.AddComponent<Marker>();
        c.SetActive(false);
        b.SetActive(false);

        var all = GameObjectTools.GetAllComponentsInChildren<Marker>(root.Transform);
        // Root has a Marker but is left out, and by default inactive holders count too. Each
        // parent comes before its children, siblings in the order they were added.
        Assert.Equal(["A", "A1", "B1", "C", "C1"], all.Select(m => m.SceneObject.Name));

        // C holds the component and is inactive: it goes with its subtree. B has none, so it is searched.
        var active = GameObjectTools.GetAllComponentsInChildren<Marker>(root.Transform, true, true);
        // B1 stays although its parent B is inactive, so the filter can't be asking whether an
        // object is active in the whole hierarchy.
        Assert.Equal(["A", "A1", "B1"], active.Select(m => m.SceneObject.Name));

        var ofParents = GameObjectTools.GetAllComponentsInChildren<Marker>(new[] { a.Transform, c.Transform });
        // With several parents the given transforms are again left out: A and C both hold a
        // Marker, yet just A1 and C1 are found.
        Assert.Equal(["A1", "C1"], ofParents.Select(m => m.SceneObject.Name));

        var ofObjects = GameObjectTools.GetAllComponentsInChildrenOfObjects<Marker>(new EngineObject[] { a, new TextAsset("t", "x"), b });
        // Here the given objects do count, so A is in the result. The text asset is passed over
        // without an error, and B adds B1 alone because it has no Marker itself.
        Assert.Equal(["A", "A1", "B1"], ofObjects.Select(m => m.SceneObject.Name));
    }

    [Fact]
    public void AddComponentOnAllChildsSkipsTheParent()
    {
        using var host = ToolsHost.Start();
        var root = ToolsHost.Object("Root");
        var a = ToolsHost.Object("A", root.Transform);
        var a1 = ToolsHost.Object("A1", a.Transform);

        // Must reach the grandchild A1 as well as the direct child A, while the root stays without
        // the component.
        GameObjectTools.AddComponentOnAllChilds<Marker>(root.Transform);

        Assert.Null(root.GetComponent<Marker>());
        Assert.NotNull(a.GetComponent<Marker>());
        Assert.NotNull(a1.GetComponent<Marker>());
    }

    [Fact]
    public void ChangeTransformToIdentityResetsTheLocalPose()
    {
        using var host = ToolsHost.Start();
        var t = ToolsHost.Object("T").Transform;
        // Position, rotation and scale all start away from their identity values, so a reset that
        // forgot one of them would fail.
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = Quaternion.Euler(0, 30, 0);
        t.LocalScale = new Vector3(4, 4, 4);

        GameObjectTools.ChangeTransformToIndentity(t);

        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    /// <summary>
    /// The resource path is what follows the first "Resources/" folder, less the last extension. In
    /// the third row the second "Resources" therefore stays, and "B.v2.prefab" loses ".prefab" but
    /// keeps ".v2". The bundle name is the last segment of the path, shortened in the same way.
    /// </summary>
    [Theory]
    [InlineData("Assets/Blocks/Resources/Tracks/Block01.asset", "Tracks/Block01", "Block01")]
    [InlineData("Assets/Resources/UIWindow/Popup.prefab", "UIWindow/Popup", "Popup")]
    [InlineData("Assets/Resources/A/Resources/B.v2.prefab", "A/Resources/B.v2", "B.v2")]
    public void ResourcePathsAndBundleNames(string path, string resourcePath, string bundleName)
    {
        Assert.Equal(resourcePath, GameObjectTools.GetResourcesPath(path));
        Assert.Equal(bundleName, GameObjectTools.GetBundleNameFromPath(path));
    }
}
