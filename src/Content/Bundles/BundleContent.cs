/*
 * Describes the bundles that ship with the game and supplies the assets behind them. Register
 * hands the content registry a factory for the configuration, for three dictionaries and for each
 * generated picture or scene asset. Only the initial dictionary has entries; the other two start
 * empty. The ids and card names feed both the dictionary entries and the asset keys, so the two
 * sides stay in step only while they use the same strings.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;

namespace Zeph.Content;

/// <summary>
/// The bundle configuration, the three packaged bundle dictionaries and the generated assets that the packaged
/// bundle files under "Bundles/" name as their main asset.
/// </summary>
public static class BundleContent
{
    /// <summary>Where the generated main assets of the packaged bundles live (ours).</summary>
    public const string AssetFolder = "BundleAssets/";

    /// <summary>
    /// Serves as the entry's ID, the stem of its bundle path and the name of the generated asset,
    /// so a change here moves all three and the packaged bundle file has to follow.
    /// </summary>
    public const string LoadingBackgroundId = "Image_Background_Loading";
    public const string LaneRunnerSceneId = "Brineway_GameplaySetup";

    /// <summary>The collectible cards, in enum order.</summary>
    public static readonly string[] CardNames =
    [
        "NettaBramwell", "OswinTrask", "MilesQuenby", "RalfDunmore", "EdnaPilcrow", "GavinStrudwick", "ArloFenwright",
        "MaudeKestrel", "ReneeVashti", "VernonPocklin", "BasilMurtagh", "TeddyVornholt", "ClementAshgrove", "PipHarrowby",
        "SilasOrvane", "DevShandor", "QuillonTwins", "NedBrackwater", "LeoMarchbanks", "KipTellory",
    ];

    /// <summary>The card picture suffixes: thumbnail, full view and back view.</summary>
    public static readonly string[] CardViews = ["_Thumb", "_Full", "_Back"];

    /// <summary>
    /// Adds factories only; the textures are drawn when a factory is invoked.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.RegisterData(BundleConfig.k_ConfigResourcePath, CreateConfig);
        // This dictionary and the next start without bundles; the packaged ones are listed in
        // InitialBundlesDictionary.
        ContentRegistry.RegisterData("Bundles/BundlesDictionary", static () => new EngineBundleDictionary("BundlesDictionary", new()));
        ContentRegistry.RegisterData("Bundles/BundlesDictionary2", static () => new EngineBundleDictionary("BundlesDictionary2", new()));
        ContentRegistry.RegisterData("Bundles/InitialBundlesDictionary", static () => new EngineBundleDictionary("InitialBundlesDictionary", CreateInitialDictionary()));

        ContentRegistry.RegisterAsset(AssetFolder + LoadingBackgroundId, static () => BundleTextures.LoadingBackground(LoadingBackgroundId));
        ContentRegistry.RegisterAsset(AssetFolder + "Scenes/" + LaneRunnerSceneId, static () => new TextAsset(LaneRunnerSceneId, LaneRunnerSceneId));
        for (int card = 0; card < CardNames.Length; card++)
        {
            // A for loop has one variable shared by all its passes. A factory that captured card
            // would see its final value, 20, and index past the end of CardNames, so each pass
            // captures its own copy.
            int index = card;
            // The three suffixes here are written out, while CreateInitialDictionary takes them
            // from CardViews. A new view needs a registration here as well as an entry there, or
            // the dictionary lists a card with no generated asset.
            ContentRegistry.RegisterAsset(AssetFolder + "Cards/" + CardNames[card] + "_Thumb", () => BundleTextures.CardFront(CardNames[index] + "_Thumb", index, 64, 64));
            ContentRegistry.RegisterAsset(AssetFolder + "Cards/" + CardNames[card] + "_Full", () => BundleTextures.CardFront(CardNames[index] + "_Full", index, 128, 192));
            // The back takes no card index, because the picture is the same for each card and only
            // the name differs.
            ContentRegistry.RegisterAsset(AssetFolder + "Cards/" + CardNames[card] + "_Back", () => BundleTextures.CardBack(CardNames[index] + "_Back", 128, 192));
        }
    }

    /// <summary>No remote location: every bundle ships with the game.</summary>
    public static EngineBundleConfig CreateConfig() => new()
    {
        UseRemoteDictionary = false,
        IsVerbose = false,
        TagsDetectionCharacter = "+",
        BundlesCacheFolder = "Bundles",
        BundlesDictionaryName = "BundlesDictionary",
        InitialBundlesDictionaryName = "InitialBundlesDictionary",
        PlatformSpecificConfigs =
        [
            new EngineBundleConfig.PlatformSpecificConfig
            {
                // Read when the configuration is created, so its single platform entry is for the
                // platform the game is running on.
                Platform = Application.Platform,
                BundleRemotePaths = [],
                RuntimeInitialBundlesPath = "Bundles",
            },
        ],
    };

    /// <summary>
    /// Builds a new dictionary on each call, with 62 entries: the backdrop, the scene, and three
    /// views for each of the 20 cards.
    /// </summary>
    public static EngineBundleDictionary.BundleDictionary CreateInitialDictionary()
    {
        var dictionary = new EngineBundleDictionary.BundleDictionary { Version = 1 };
        dictionary.Bundles.Add(InitialEntry(LoadingBackgroundId, LoadingBackgroundId + ".tx2d", BundleInfo.BundleTypes.Texture2D));
        dictionary.Bundles.Add(InitialEntry(LaneRunnerSceneId, "Scenes/" + LaneRunnerSceneId + ".engine3d", BundleInfo.BundleTypes.Scene));
        foreach (string card in CardNames)
        {
            // ID and file stem are both card + view, and the asset keys in Register end in the
            // same text.
            foreach (string view in CardViews)
                dictionary.Bundles.Add(InitialEntry(card + view, "Cards/" + card + view + ".tx2d", BundleInfo.BundleTypes.Texture2D));
        }
        return dictionary;
    }

    /// <summary>
    /// Fills in what all packaged entries have in common; only id, path and type vary. Type is
    /// stored as the enum member's name, so renaming a member changes the data.
    /// </summary>
    private static EngineBundleDictionary.Entry InitialEntry(string id, string path, BundleInfo.BundleTypes type) => new()
    {
        ID = id,
        Tag = "",
        Path = path,
        Type = type.ToString(),
        Version = 1,
        FileSize = "0",
        LastUsedTicksUTC = "0",
        LastAssetModificationTicksUTC = "0",
        IsInitialBundle = true,
        IsDirectPath = false,
    };
}
