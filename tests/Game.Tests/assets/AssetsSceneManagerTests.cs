/*
 * Drives AssetsSceneManager through loading, reloading and unloading a scene's bundles, and checks
 * the components that take meshes, materials, composites and audio from its static tables.
 * StartLoaded is the usual path: it starts a DeliveryHost with a LoaderScene and the BundleAssets
 * templates, starts the bundle services, calls Load and steps until IsFinished. Tests that must
 * act before Load, or serve fewer bundles, do these steps themselves. Components read the tables
 * when they are set up, so tests build them under an inactive object after the load and activate
 * it last.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

public class AssetsSceneManagerTests
{
    /// <summary>Counts the rebinding messages its object receives.</summary>
    public sealed class UpdateCounter : Behaviour
    {
        public int Meshes;
        public int Materials;

        /// <summary>
        /// The method name is the message, so renaming it would leave the count at zero.
        /// </summary>
        public void MeshUpdated() => Meshes++;

        public void MaterialUpdated() => Materials++;
    }

    /// <summary>
    /// The prefixes matter to the composite test: BW_MAT_ bundles serve Brineway and HW_MAT_
    /// bundles serve Hushwatch. Mat_A and Mat_B belong to neither and are used for plain loading.
    /// </summary>
    private static readonly string[] s_materialBundles = ["Mat_A", "Mat_B", "BW_MAT_Brine", "BW_MAT_BrineAlpha", "BW_MAT_Special", "HW_MAT_Wall"];

    /// <summary>
    /// Lists the bundles the host can deliver, while BundleAssets registers what each one holds. A
    /// new bundle needs both, under the same name.
    /// </summary>
    private static EngineBundleDictionary.Entry[] Bundles() =>
    [
        DeliveryHost.Bundle("Track_Mesh"),
        DeliveryHost.Bundle("Composite"),
        DeliveryHost.Bundle("Hit_Tobbin"),
        DeliveryHost.Bundle("Hit_Garrow"),
        .. s_materialBundles.Select(name => DeliveryHost.Bundle(name)),
    ];

    private static void BundleAssets()
    {
        DeliveryHost.BundleTemplate("Track_Mesh", static () =>
        {
            var root = new SceneObject("Track_Mesh");
            root.AddComponent<BundleMeshReference>().MeshRef = new Mesh("TrackMesh");
            return root;
        });
        // The _Material suffix lets a check tell a bundle's material from one that was already on
        // the renderer.
        foreach (string name in s_materialBundles)
            DeliveryHost.BundleTemplate(name, () => DeliveryHost.MaterialBundle(name + "_Material"));
        DeliveryHost.BundleTemplate("Composite", static () =>
        {
            var root = new SceneObject("CompositeRoot");
            // The offset is there to be undone: the composite test expects the instance at zero
            // under its holder.
            root.Transform.LocalPosition = new Vector3(5f, 6f, 7f);
            // The four children cover the rebinding cases: an alpha material, one with a recorded
            // original name, one that no bundle is named after, and Wall, which has a bundle only
            // under the HW_MAT_ prefix.
            foreach (var (child, material, original) in new[] { ("Alpha", "BrineAlpha", ""), ("Marked", "Rock", "BW_MAT_Special"), ("Plain", "Rock", ""), ("Wall", "Wall", "") })
            {
                var obj = new SceneObject(child);
                obj.Transform.SetParent(root.Transform, false);
                obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(material);
                if (original.Length > 0)
                    obj.AddComponent<BWOriginalMaterial>().originalMaterialName = original;
            }
            return root;
        });
        foreach (string character in new[] { "Tobbin", "Garrow" })
        {
            string name = "Hit_" + character;
            DeliveryHost.BundleTemplate(name, () =>
            {
                var root = new SceneObject(name);
                var source = root.AddComponent<AudioSource>();
                source.PlayOnSetUp = false;
                return root;
            });
        }
        ContentRegistry.RegisterTemplate(AudioManager.AudioManagerResourcesPath, static () =>
        {
            var root = new SceneObject("AudioConfig");
            root.AddComponent<AudioManagerData>();
            var sfx = new SceneObject("SFX");
            sfx.Transform.SetParent(root.Transform, false);
            foreach (string character in new[] { "Tobbin", "Garrow" })
            {
                var group = new SceneObject(character);
                group.Transform.SetParent(sfx.Transform, false);
                // The bundle is found by the file name without folder or extension:
                // Audio/Hit_Garrow.prefab leads to Hit_Garrow.
                group.AddComponent<AudioDataSampleBehaviour>().AudioSourceRefBundlePath = "Audio/Hit_" + character + ".prefab";
            }
            return root;
        });
    }

    /// <summary>
    /// Returns a builder instead of building at once, so the objects are created when the host sets
    /// up the scene. The bundle names go on a BundleTrackGeneratorData beside the manager, which
    /// loads what that component lists.
    /// </summary>
    private static Action LoaderScene(string[] bundles, string[]? audioPaths = null) => () =>
    {
        var obj = new SceneObject("SceneAssets");
        obj.AddComponent<BundleTrackGeneratorData>().BundlesNames = [.. bundles];
        obj.AddComponent<AssetsSceneManager>().AudioNodePaths = [.. audioPaths ?? []];
    };

    /// <summary>
    /// The load has finished when this returns, so the tables can be read at once. The caller owns
    /// the host and must dispose it.
    /// </summary>
    private static DeliveryHost StartLoaded(string[] bundles, string[]? audioPaths = null)
    {
        var env = DeliveryHost.Start(LoaderScene(bundles, audioPaths), BundleAssets, Bundles());
        env.StartBundleServices();
        var manager = AssetsSceneManager.Instance!;
        manager.Load();
        Assert.True(env.StepUntil(() => manager.IsFinished));
        return env;
    }

    /// <summary>
    /// Gives the template's own prototype, not an instance, so a test can see whether unloading
    /// cleared the references it holds. The bundle must be in the table.
    /// </summary>
    private static SceneObject PrototypeOf(string bundle) => ((Template)AssetsSceneManager.AssetsDatas[bundle]).Prototype;

    [Fact]
    public void LoadFillsTheTableBeforeFinishingAndComponentsCreatedAfterTakeMeshAndMaterials()
    {
        using var env = StartLoaded(["Track_Mesh", "Mat_A", "Mat_B"]);
        // Sorting keeps the check independent of the order in which the bundles arrive.
        Assert.Equal(["Mat_A", "Mat_B", "Track_Mesh"], AssetsSceneManager.AssetsDatas.Keys.Order(StringComparer.Ordinal));
        var mesh = PrototypeOf("Track_Mesh").GetComponent<BundleMeshReference>()!.MeshRef;

        // The users are set up on activation, after their fields are filled.
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        // The counter sits on the parent and the users on its children, so it also proves that the
        // messages travel up the hierarchy.
        var counter = parent.AddComponent<UpdateCounter>();
        var meshUser = new SceneObject("MeshUser");
        meshUser.Transform.SetParent(parent.Transform, false);
        var filter = meshUser.AddComponent<MeshFilter>();
        meshUser.AddComponent<BundleMeshFilterName>().BundleName = "Track_Mesh";
        var materialUser = new SceneObject("MaterialUser");
        materialUser.Transform.SetParent(parent.Transform, false);
        var renderer = materialUser.AddComponent<MeshRenderer>();
        materialUser.AddComponent<BundleMeshRendererName>().BundleNames = ["Mat_A", "Nowhere", "Mat_B"];
        parent.SetActive(true);

        Assert.Same(mesh, filter.SharedMesh);
        // The unknown name leaves a null at index 1 and a warning. Mat_B stays at index 2 and does
        // not move up, so materials keep matching their slots.
        Assert.Equal(["Mat_A_Material", null, "Mat_B_Material"], renderer.SharedMaterials.Select(m => m?.Name));
        Assert.Contains("BundleMeshRendererName - error loading materialName :Nowhere - index :1", env.Host.Warnings());
        Assert.Equal(1, counter.Meshes);
        // One message covers the whole component, although two materials were set.
        Assert.Equal(1, counter.Materials);
    }

    [Fact]
    public void AComponentNamingAMissingBundleLogsAndLeavesItsObjectAlone()
    {
        // The scene names Nowhere but the host does not serve it, so the load has to finish
        // without it and leave it out of the table.
        using var env = StartLoaded(["Track_Mesh", "Nowhere"]);
        Assert.Equal(["Track_Mesh"], AssetsSceneManager.AssetsDatas.Keys);

        var obj = new SceneObject("User");
        obj.SetActive(false);
        var filter = obj.AddComponent<MeshFilter>();
        obj.AddComponent<BundleMeshFilterName>().BundleName = "Nowhere";
        obj.AddComponent<BundleCompositeName>().BundleName = "Nowhere";
        obj.SetActive(true);

        Assert.Null(filter.SharedMesh);
        // The count of 1 in the message is the Track_Mesh entry.
        Assert.Contains("Error loading BundleMeshFilterName :Nowhere - False - AssetsSceneManager.AssetsDatas.Count :1", env.Host.Texts());
        Assert.Contains("Error loading BundleCompositeName :Nowhere - False", env.Host.Texts());
        Assert.Equal(0, obj.Transform.ChildCount);
    }

    [Fact]
    public void ASecondLoadInTheSameSceneFinishesAtOnceWithoutRequests()
    {
        using var env = StartLoaded(["Track_Mesh", "Mat_A"]);
        var manager = AssetsSceneManager.Instance!;
        var before = AssetsSceneManager.AssetsDatas["Track_Mesh"];

        manager.Load();

        // No step runs between Load and this check, so the second load has to finish inside the
        // call.
        Assert.True(manager.IsFinished);
        Assert.Same(before, AssetsSceneManager.AssetsDatas["Track_Mesh"]);
        // A new request would show up here as an unfinished batch, as no step has run that could
        // complete it.
        Assert.DoesNotContain(BundleDownloadManager.Instance.Batches, batch => !batch.Finished);
    }

    [Fact]
    public void AnEntryTheSceneDoesNotNameIsPurgedWithItsMeshBeforeAnyRequest()
    {
        // StartLoaded would not do here, because the stale entry must be in the table before Load
        // runs.
        var env = DeliveryHost.Start(LoaderScene(["Mat_A"]), BundleAssets, Bundles());
        using (env)
        {
            env.StartBundleServices();
            var oldMesh = new Mesh("OldMesh");
            var old = Template.FromBuilder("Old", () =>
            {
                var root = new SceneObject("Old");
                root.AddComponent<BundleMeshReference>().MeshRef = oldMesh;
                return root;
            });
            // The reference is fetched now because the entry can no longer be reached through the
            // table after the purge.
            var reference = old.Prototype.GetComponent<BundleMeshReference>()!;
            AssetsSceneManager.AssetsDatas["Old"] = old;

            AssetsSceneManager.Instance!.Load();

            Assert.False(AssetsSceneManager.AssetsDatas.ContainsKey("Old"));
            // Still no step has run, so Load itself both removed the key and cleared the mesh
            // reference.
            Assert.Null(reference.MeshRef);
            Assert.True(env.StepUntil(() => AssetsSceneManager.Instance!.IsFinished));
            Assert.Equal(["Mat_A"], AssetsSceneManager.AssetsDatas.Keys);
        }
    }

    [Fact]
    public void UnloadEmptiesBothTablesAndClearsTheReferencesUnlessTheAssetsAreKept()
    {
        using var env = StartLoaded(["Track_Mesh", "Mat_A"]);
        var manager = AssetsSceneManager.Instance!;
        var meshReference = PrototypeOf("Track_Mesh").GetComponent<BundleMeshReference>()!;
        var materialReference = PrototypeOf("Mat_A").GetComponent<BundleMaterialReference>()!;
        // The scene has no audio paths, so a sample is added by hand to give Unload something to
        // remove from the second table.
        AssetsSceneManager.AudioSamples["Sample"] = new SceneObject("Sample").AddComponent<AudioSource>();

        // With the flag set, Unload logs a message, leaves both tables full and still reports that
        // it is finished, so code waiting on IsFinished does not hang.
        AssetsSceneManager.KeepAssets = true;
        manager.Unload();
        Assert.Contains("We are trying to keep our asset from being unloaded !", env.Host.Texts());
        Assert.True(manager.IsFinished);
        Assert.Equal(2, AssetsSceneManager.AssetsDatas.Count);
        Assert.Single(AssetsSceneManager.AudioSamples);

        AssetsSceneManager.KeepAssets = false;
        manager.Unload();
        Assert.True(manager.IsFinished);
        Assert.Empty(AssetsSceneManager.AssetsDatas);
        Assert.Empty(AssetsSceneManager.AudioSamples);
        Assert.Null(meshReference.MeshRef);
        Assert.Null(materialReference.MaterialRef);
    }

    /// <summary>
    /// The second value is the number of table entries expected after leaving: both loaded bundles
    /// when the assets are kept, otherwise none.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void LeavingTheSceneUnloadsUnlessTheGameFlowKeepsTheAssets(bool keep, int left)
    {
        using var env = StartLoaded(["Track_Mesh", "Mat_A"]);
        AssetsSceneManager.KeepAssets = keep;

        SceneDirector.Load(DeliveryHost.OtherSceneName);
        env.Host.Step(2);

        Assert.False(AssetsSceneManager.IsValid());
        // This is logged in both rows: the manager calls Unload whenever it is destroyed, and
        // KeepAssets decides inside that call whether anything is released. The static table can
        // therefore outlive the manager.
        Assert.Contains("AssetsSceneManager - OnDestroy - Unload is called", env.Host.Texts());
        Assert.Equal(left, AssetsSceneManager.AssetsDatas.Count);
    }

    /// <summary>
    /// In Brineway every child changes: Alpha and Marked get their own bundles, and Plain and Wall
    /// fall back to BW_MAT_Brine. Hushwatch replaces a material only where HW_MAT_ plus its name is
    /// loaded, so just Wall changes. ChasePudge leaves all four as they were.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Minigame.Brineway, "BW_MAT_BrineAlpha_Material", "BW_MAT_Special_Material", "BW_MAT_Brine_Material", "BW_MAT_Brine_Material")]
    [InlineData(GameManager.Minigame.Hushwatch, "BrineAlpha", "Rock", "Rock", "HW_MAT_Wall_Material")]
    [InlineData(GameManager.Minigame.ChasePudge, "BrineAlpha", "Rock", "Rock", "Wall")]
    public void ACompositeInstantiatesItsTemplateAndRebindsTheMiniGamesMaterials(GameManager.Minigame minigame, string alpha,
        string marked, string plain, string wall)
    {
        using var env = StartLoaded(["Composite", .. s_materialBundles]);
        // The mini-game must be set before the holder is activated, since the composite picks its
        // materials then.
        GameManager.CurrentMinigame = minigame;

        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        holder.AddComponent<BundleCompositeName>().BundleName = "Composite";
        holder.SetActive(true);

        var instance = Assert.Single(holder.Transform.Children).SceneObject;
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
        string MaterialOf(string child) => instance.Transform.Children.First(t => t.SceneObject.Name == child)
            .SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;
        Assert.Equal([alpha, marked, plain, wall], new[] { MaterialOf("Alpha"), MaterialOf("Marked"), MaterialOf("Plain"), MaterialOf("Wall") });
    }

    [Theory]
    [InlineData(GameManager.Characters.Garrow, "Hit_Garrow")]
    [InlineData(GameManager.Characters.Tobbin, "Hit_Tobbin")]
    public void AnAudioPathWithTheCharacterMarkerLoadsTheSelectedCharactersSamples(GameManager.Characters character, string sample)
    {
        GameManager.SelectedCharacter = character;
        var env = DeliveryHost.Start(LoaderScene([], ["SFX/{0}"]), BundleAssets, Bundles());
        using (env)
        {
            GameManager.SelectedCharacter = character;
            env.StartBundleServices();
            var manager = AssetsSceneManager.Instance!;
            manager.Load();
            Assert.True(env.StepUntil(() => manager.IsFinished));

            var source = Assert.Single(AssetsSceneManager.AudioSamples);
            // The marker is replaced by the selected character's name: for Garrow, SFX/{0} becomes
            // SFX/Garrow, whose sample path leads to the bundle Hit_Garrow, and that bundle name
            // is the key.
            Assert.Equal(sample, source.Key);
            Assert.Contains("Loading audio sample '" + sample + "'", env.Host.Texts());
            var node = AudioManager.Instance!.GetAudioGroup("SFX/" + character)!.GetFirstSample()!;
            // The loaded source is also put into the audio tree, so the node and the table must
            // share one object.
            Assert.Same(source.Value, node.AudioSourceRef);
        }
    }

    [Fact]
    public void AnAudioSampleWhoseBundleFailsIsLoggedAndTheLoadGoesOn()
    {
        // With Garrow selected, the first path needs Hit_Garrow, which is not served here. The
        // second names Tobbin outright and comes after the failure, so its sample shows that the
        // load carried on.
        var env = DeliveryHost.Start(LoaderScene(["Mat_A"], ["SFX/{0}", "SFX/Tobbin"]), BundleAssets,
            [DeliveryHost.Bundle("Mat_A"), DeliveryHost.Bundle("Hit_Tobbin")]);
        using (env)
        {
            GameManager.SelectedCharacter = GameManager.Characters.Garrow;
            env.StartBundleServices();
            var manager = AssetsSceneManager.Instance!;
            manager.Load();
            Assert.True(env.StepUntil(() => manager.IsFinished));

            Assert.Contains("= Couldn't load prefab : Hit_Garrow", env.Host.Errors());
            Assert.Equal(["Hit_Tobbin"], AssetsSceneManager.AudioSamples.Keys);
        }
    }
}
