/*
 * Follows the store settings through the places they can come from: no file, the packaged file, a
 * stored copy named by LocalAssetPathManager, and a delivered copy. Every test starts its own host
 * with the files it needs, and the first read of Store_Data.Instance loads them. A stored path
 * must therefore be set before that read, while a delivery is sent after it. Whichever copy is
 * used replaces the tables as a whole, so a table missing from it is null.
 */
using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class Store_DataTests
{
    /// <summary>
    /// The second boost level leaves out ParamFloat_1 on purpose, to show what an absent number
    /// becomes.
    /// </summary>
    private const string kPackaged = """
        { "TabBoosts": { "Items": [ { "TypeName": "Magnet", "Icon": "store_magnet",
            "Levels": [ { "UnlockLevel": 1, "ParamFloat_1": 8, "Price": 0 }, { "UnlockLevel": 8, "Price": 1500 } ] } ] },
          "TabItems": { "Items": [ { "TypeName": "SecondChance", "ItemQuantity": 1, "CoinCost": 1500 } ] } }
        """;

    [Fact]
    public void WithoutAFileEveryTabIsNone()
    {
        using var env = SettingsHost.Start();

        Assert.Null(Store_Data.Instance.TabBoosts);
        Assert.Null(Store_Data.Instance.TabItems);
    }

    [Fact]
    public void ThePackagedTablesAreRead()
    {
        using var env = SettingsHost.Start(("ZephData/StoreSettings.json", kPackaged));

        var magnet = Store_Data.Instance.TabBoosts!.Items![0];

        Assert.Equal("Magnet", magnet.TypeName);
        Assert.Equal([1, 8], magnet.Levels!.Select(level => level.UnlockLevel));
        Assert.Equal(8f, magnet.Levels![0].ParamFloat_1);
        // The text has no ParamFloat_1 for this level, so the field keeps 0 and does not take over
        // the 8 of the level before.
        Assert.Equal(0f, magnet.Levels![1].ParamFloat_1);
        Assert.Equal(1500, Store_Data.Instance.TabItems!.Items![0].CoinCost);
    }

    [Fact]
    public void AFileWithoutTabBoostsLeavesTheBoostTableNone()
    {
        using var env = SettingsHost.Start(("ZephData/StoreSettings.json", """{ "TabItems": { "Items": [] } }"""));

        Assert.Null(Store_Data.Instance.TabBoosts);
        // An empty list in the file stays an empty list, unlike the missing table above, which is
        // null. Callers have to handle both.
        Assert.Empty(Store_Data.Instance.TabItems!.Items!);
    }

    [Fact]
    public void AStoredCopyNamedByTheLocalAssetPathListReplacesThePackagedOne()
    {
        using var env = SettingsHost.Start(("ZephData/StoreSettings.json", kPackaged));
        string stored = env.WriteFile("Stored/StoreSettings.json", """{ "TabItems": { "Items": [ { "TypeName": "SecondChance", "ItemQuantity": 3 } ] } }""");
        // Has to be set before Instance is first read, because that read chooses between the
        // stored and the packaged copy.
        LocalAssetPathManager.Instance!.GetLocalAssetPathInfo("StoreSettings").FilePath = stored;

        var store = Store_Data.Instance;

        Assert.True(env.Host.Log.Contains(LogLevel.Info, "We have a version of the 'StoreSettings' json: loading it"));
        // The packaged text has TabBoosts and the stored one does not: null shows that the two are
        // not merged.
        Assert.Null(store.TabBoosts);
        Assert.Equal(3, store.TabItems!.Items![0].ItemQuantity);
        // Loading a stored copy leaves IsDataLoaded false, yet the class is still registered with
        // the wrapper for later deliveries.
        Assert.False(Store_Data.IsDataLoaded);
        Assert.True(ZephWrapper.Instance!.DataLoadedEvents.ContainsKey("StoreSettings"));
    }

    [Fact]
    public void AMissingStoredCopyWarnsAndThePackagedOneStays()
    {
        using var env = SettingsHost.Start(("ZephData/StoreSettings.json", kPackaged));
        // The path points to a file that was not written, so the load must fall back to the
        // packaged copy.
        LocalAssetPathManager.Instance!.GetLocalAssetPathInfo("StoreSettings").FilePath = Path.Combine(env.AppFolder, "gone.json");

        var store = Store_Data.Instance;

        // The warning names the packaged path, not the stored path that could not be found.
        Assert.True(env.Host.Log.Contains(LogLevel.Warning, "Invalid File found (ZephData/StoreSettings.json) for Store_Data"));
        Assert.Equal("Magnet", store.TabBoosts!.Items![0].TypeName);
    }

    [Fact]
    public void ADeliveredCopyRecordsItsPathWithoutTheLocalHostPrefix()
    {
        using var env = SettingsHost.Start(("ZephData/StoreSettings.json", kPackaged));
        // Loads the packaged settings first, so that the delivery has something to replace.
        _ = Store_Data.Instance;
        string delivered = env.WriteFile("Delivered/StoreSettings.json", """{ "TabItems": { "Items": [] } }""");

        // The event is given the path as a file URL; what is recorded must be the bare path, in
        // the form the other tests set by hand.
        Store_Data.OnDataLoadedEvent("file://localhost" + delivered);

        Assert.Equal(delivered, LocalAssetPathManager.Instance!.GetLocalAssetPathInfo("StoreSettings").FilePath);
        Assert.Null(Store_Data.Instance.TabBoosts);
    }
}
