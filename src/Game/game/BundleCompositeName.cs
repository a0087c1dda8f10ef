/*
 * Fills its object with a copy of a bundle's template during set-up, then replaces the copy's
 * materials according to the running mini-game. SetUp finds the template in
 * AssetsSceneManager.AssetsDatas, so the bundle must be registered there before this runs. Each
 * rebind method turns a renderer into a material key and looks up the BundleMaterialReference
 * stored under it. In other mini-games the copy keeps the template's materials.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Runner;

/// <summary>
/// Instantiates the named bundle's template under its object when set up and rebinds the copy's materials to the
/// bundle materials of the running mini-game.
/// </summary>
public class BundleCompositeName : Behaviour
{
    private const string kInstanceSuffix = " (Instance)";
    private const string kStealthMaterialPrefix = "HW_MAT_";
    private const string kBrineAlphaMaterial = "BrineAlpha";
    private const string kBrineAlphaKey = "BW_MAT_BrineAlpha";
    private const string kBrineKey = "BW_MAT_Brine";

    public string BundleName = "";

    protected override void SetUp()
    {
        // A missing entry, an asset that is not a template and a dead template all end here,
        // leaving the object without a copy; there is no later retry.
        if (!AssetsSceneManager.AssetsDatas.TryGetValue(BundleName, out var asset) || asset is not Template template || !template.IsAlive())
        {
            EngineLog.Info("Error loading BundleCompositeName :" + BundleName + " - " + AssetsSceneManager.IsKnownLocally(BundleName));
            return;
        }
        var instance = template.Instantiate(Transform);
        GameObjectTools.ChangeTransformToIndentity(instance.Transform);
        switch (GameManager.CurrentMinigame)
        {
            case GameManager.Minigame.Hushwatch:
                RebindStealthMaterials(instance);
                break;
            case GameManager.Minigame.Brineway:
                RebindBrineMaterials(instance);
                break;
        }
    }

    /// <summary>The material's name without the suffix of a renderer's own copy.</summary>
    internal static string BaseName(Material? material)
    {
        // A null material gives an empty name, so callers can build a key without checking first.
        string name = material?.Name ?? "";
        return name.Replace(kInstanceSuffix, "", StringComparison.Ordinal);
    }

    /// <summary>A renderer whose material has no main texture takes the reference material's (its own copy only then).</summary>
    private static void TakeMainTexture(MeshRenderer renderer, Material reference)
    {
        if (renderer.SharedMaterial?.MainTexture is null && reference.MainTexture is not null)
            renderer.Material.MainTexture = reference.MainTexture;
    }

    private static void RebindStealthMaterials(SceneObject instance)
    {
        foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>())
        {
            // The key is the prefix plus the bare name: "Crate (Instance)" gives "HW_MAT_Crate".
            // With the suffix left in, the lookup would ask for a different key.
            string key = kStealthMaterialPrefix + BaseName(renderer.SharedMaterial);
            var reference = AssetsSceneManager.GetAssetComponent<BundleMaterialReference>(key)?.MaterialRef;
            // Without a reference the renderer silently keeps the material it came with.
            if (reference is null)
                continue;
            renderer.SharedMaterial = reference;
            TakeMainTexture(renderer, reference);
        }
    }

    private static void RebindBrineMaterials(SceneObject instance)
    {
        foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>())
        {
            string key;
            // The order sets the priority: the alpha material's name wins even over a
            // BWOriginalMaterial on the same renderer, then a non-empty name in that component,
            // and the general key serves the rest.
            if (BaseName(renderer.SharedMaterial) == kBrineAlphaMaterial)
                key = kBrineAlphaKey;
            else if (renderer.GetComponent<BWOriginalMaterial>() is { } original && !string.IsNullOrEmpty(original.originalMaterialName))
                key = original.originalMaterialName;
            else
                key = kBrineKey;

            var reference = AssetsSceneManager.GetAssetComponent<BundleMaterialReference>(key)?.MaterialRef;
            // A failed lookup is logged with its key and skips only this renderer; the loop goes
            // on with the others.
            if (reference is null)
            {
                EngineLog.Info("BundleCompositeName.Awake - error loading materialName :" + key);
                continue;
            }
            renderer.SharedMaterial = reference;
            if (renderer.SharedMaterial?.MainTexture is null)
                EngineLog.Info("mainTexture is null, replacing it");
            TakeMainTexture(renderer, reference);
        }
    }
}
