/*
 * Checks when renderers and mesh filters share an asset and when they get their own copy. Reading
 * `Material`, `Materials` or `Mesh` clones the shared asset once and puts the clone in its place,
 * whereas the `Shared` properties hand out what is currently assigned. The tests assign a shared
 * asset, read it through both kinds of property and compare references, so that editing an
 * instance cannot leak into other users. One test covers `Material.Clone` by itself.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Core;

namespace Zeph.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void FirstReadOfMaterialClonesTheSharedOneForThisRendererOnly()
    {
        using var host = Hosts.Empty();
        var wood = new Material("Wood") { Color = new Color(0.5f, 0.3f, 0.1f, 1f), RenderMode = RenderMode.Transparent };
        var mine = new SceneObject("Mine").AddComponent<MeshRenderer>();
        var other = new SceneObject("Other").AddComponent<MeshRenderer>();
        mine.SharedMaterial = wood;
        other.SharedMaterial = wood;

        // This read makes the clone and stores it in the renderer. The later read must return the
        // same object, or edits made through the property would be lost.
        var instance = mine.Material;
        Assert.NotSame(wood, instance);
        Assert.Equal("Wood (Instance)", instance.Name);
        Assert.Equal(wood.Color, instance.Color);
        Assert.Equal(RenderMode.Transparent, instance.RenderMode);
        Assert.Same(instance, mine.Material);

        // Changes the clone; the shared material and the other renderer must not notice.
        instance.Color = new Color(1f, 1f, 1f, 0.25f);
        Assert.Equal("Wood", wood.Name);
        Assert.Equal(new Color(0.5f, 0.3f, 0.1f, 1f), wood.Color);
        Assert.Same(wood, other.SharedMaterial);
        // The renderer now draws its own copy.
        Assert.Same(instance, mine.SharedMaterial);
        Assert.Same(instance, mine.GetDrawMaterial(0));
    }

    [Fact]
    public void SettingTheSharedMaterialAgainClonesAgainOnTheNextRead()
    {
        using var host = Hosts.Empty();
        var stone = new Material("Stone");
        var renderer = new SceneObject("R").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = stone;
        var first = renderer.Material;
        // Assigning the very material used before still drops the earlier clone, so the setter
        // must not skip the work because the source is the same.
        renderer.SharedMaterial = stone;
        Assert.Same(stone, renderer.SharedMaterial);
        var second = renderer.Material;
        Assert.NotSame(first, second);
        Assert.Equal("Stone (Instance)", second.Name);
    }

    [Fact]
    public void AnAssignedMaterialIsTakenAsTheRenderersOwn()
    {
        using var host = Hosts.Empty();
        var glow = new Material("Glow") { Emission = Color.White, Unlit = true };
        var renderer = new SceneObject("R").AddComponent<MeshRenderer>();
        // Assigning through `Material` hands the object over as the renderer's own, so the next
        // read returns it without cloning and without the " (Instance)" suffix.
        renderer.Material = glow;
        Assert.Same(glow, renderer.Material);
        Assert.Equal("Glow", glow.Name);
    }

    [Fact]
    public void MaterialsCloneEveryFilledSlotAndKeepEmptyOnes()
    {
        using var host = Hosts.Empty();
        var a = new Material("A");
        var b = new Material("B");
        var renderer = new SceneObject("R").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [a, null, b];

        var shared = renderer.SharedMaterials;
        Assert.Equal(new Material?[] { a, null, b }, shared);
        // The getter returns a fresh array, so writing to it does not reach the renderer. Slots
        // change by assigning the whole array.
        shared[0] = b;
        Assert.Same(a, renderer.SharedMaterial);

        var instances = renderer.Materials;
        // The empty slot stays null at its index, which keeps the other materials at their
        // positions and the count at 3.
        Assert.Equal(new[] { "A (Instance)", null, "B (Instance)" }, instances.Select(m => m?.Name));
        Assert.Same(instances[2], renderer.Materials[2]);
        Assert.Equal(3, renderer.MaterialCount);
    }

    [Fact]
    public void ARendererWithoutMaterialGetsAFreshDefaultOne()
    {
        using var host = Hosts.Empty();
        var renderer = new SceneObject("R").AddComponent<MeshRenderer>();
        // Reading the shared property creates nothing; the default appears with the read of
        // `Material` below.
        Assert.Null(renderer.SharedMaterial);
        var material = renderer.Material;
        Assert.Equal("Default (Instance)", material.Name);
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(RenderMode.Opaque, material.RenderMode);
    }

    [Fact]
    public void CloneCopiesEverySetting()
    {
        var texture = new Texture(2, 2);
        // A setting added to `Material` needs a non-default value here and an assertion below, or
        // a forgotten copy would go unnoticed.
        var source = new Material("Sea")
        {
            Color = new Color(0.1f, 0.6f, 0.5f, 0.9f),
            MainTexture = texture,
            MainTextureScale = new Vector2(2f, 3f),
            MainTextureOffset = new Vector2(0.5f, 0.25f),
            RenderMode = RenderMode.Transparent,
            Unlit = true,
            Emission = new Color(0.2f, 0.2f, 0f, 1f),
        };
        var copy = source.Clone();
        Assert.NotSame(source, copy);
        // `Clone` keeps the plain name; the " (Instance)" suffix comes with the clones made by
        // renderers.
        Assert.Equal("Sea", copy.Name);
        Assert.Equal(source.Color, copy.Color);
        // The texture is shared by reference, not duplicated.
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(source.MainTextureScale, copy.MainTextureScale);
        Assert.Equal(source.MainTextureOffset, copy.MainTextureOffset);
        Assert.Equal(RenderMode.Transparent, copy.RenderMode);
        Assert.True(copy.Unlit);
        Assert.Equal(source.Emission, copy.Emission);
    }

    [Fact]
    public void MeshFilterMeshIsAnInstanceAndSharedMeshIsNot()
    {
        using var host = Hosts.Empty();
        var cube = Primitives.Cube();
        var filter = new SceneObject("F").AddComponent<MeshFilter>();
        filter.SharedMesh = cube;
        Assert.Same(cube, filter.SharedMesh);

        // The first read clones the cube and also replaces the filter's shared mesh, so both
        // properties return the clone from here on.
        var own = filter.Mesh!;
        Assert.NotSame(cube, own);
        Assert.Equal("Cube (Instance)", own.Name);
        Assert.Equal(cube.VertexCount, own.VertexCount);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);

        // Shrinks the clone to 3 vertices. The cube keeps its 24, four for each of six faces, so
        // the two do not share vertex storage.
        own.Vertices = [Vector3.Zero, Vector3.One, Vector3.Up];
        Assert.Equal(24, cube.VertexCount);
    }
}
