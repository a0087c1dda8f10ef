using Zeph.Engine.Core;
using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>The store's coin-priced tables. No built-in defaults: every tab is none until a copy of the file is read.</summary>
public class Store_Data : AssetBundleJSONDataLoader<Store_Data>
{
    private const string kLocalHostPrefix = "file://localhost";

    /// <summary>One level of a boost.</summary>
    public class JSONLevels
    {
        public string? TitleKey;
        public string? DescriptionKey;

        /// <summary>Player level (0-based) at which this boost level becomes available.</summary>
        public int UnlockLevel;

        /// <summary>Duration in seconds of the powerup at this level.</summary>
        public float ParamFloat_1;

        public float ParamFloat_2;
        public int ParamInt_1;

        /// <summary>Coin price of this level; 0 is granted free at its unlock level.</summary>
        public int Price;
    }

    /// <summary>The boosts, one item per powerup type in powerup order.</summary>
    public class JSONTabBoost
    {
        public class JSONItem
        {
            /// <summary>Name of the item's powerup type.</summary>
            public string? TypeName;

            public string? Icon;

            /// <summary>Indexed by the boost level the player owns (0 first).</summary>
            public List<JSONLevels>? Levels;
        }

        public List<JSONItem>? Items;
    }

    /// <summary>The coin-priced item packs.</summary>
    public class JSONTabItems
    {
        public class JSONItem
        {
            /// <summary>The pack's kind; the only kind is "SecondChance".</summary>
            public string? TypeName;

            public string? TitleStringKey;

            /// <summary>Number of second chances the pack gives.</summary>
            public int ItemQuantity;

            public string? Icon;
            public int CoinCost;
        }

        public List<JSONItem>? Items;
    }

    public JSONTabBoost? TabBoosts;
    public JSONTabItems? TabItems;

    public override string? FileName => "StoreSettings.json";

    public override string? ResourcesFileName => "ZephData/" + FileName;

    /// <summary>A stored copy named by the local asset path list replaces the packaged one at once; then the file is registered.</summary>
    public override void DownloadFile(string? file, DataLoaded callback)
    {
        if (!string.IsNullOrEmpty(file) && EngineContext.Current is not null)
        {
            var entry = LocalAssetPathManager.Instance?.GetLocalAssetPathInfo(file);
            if (entry is not null && !string.IsNullOrEmpty(entry.FilePath))
            {
                EngineLog.Info("We have a version of the '" + file + "' json: loading it");
                callback(entry.FilePath);
            }
        }
        RegisterDownloadFile(file, callback);
    }

    public override void OnTestData()
    {
    }

    /// <summary>Stores where the delivered copy lives, so it is found again at the next start.</summary>
    public override void SaveAssetPathInfo(string filePath)
    {
        string? name = FileNameWithoutExtension;
        if (string.IsNullOrEmpty(name) || EngineContext.Current is null)
            return;
        var entry = LocalAssetPathManager.Instance?.GetLocalAssetPathInfo(name);
        if (entry is not null)
            entry.FilePath = filePath.Replace(kLocalHostPrefix, "", StringComparison.Ordinal);
    }
}
