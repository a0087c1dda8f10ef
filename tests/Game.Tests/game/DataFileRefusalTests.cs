using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;
using Kind = Zeph.Tests.Shared.SpecialFiles.Kind;

namespace Zeph.Game.Tests;

/// <summary>
/// Every file reader of the game shares one rule: a file nested too deep, a FIFO, a link to a device or a file over
/// its size cap is refused like any unreadable file (logged with the reason, an XML file kept as ".bad"), the reader
/// starts from its defaults, and nothing blocks or throws.
/// </summary>
public sealed class DataFileRefusalTests
{
    /// <param name="RootElement">The root an XML reader expects; empty for the JSON readers.</param>
    /// <param name="KeepsBad">The reader keeps a refused file beside it as ".bad".</param>
    /// <param name="ReadGivesDefaults">Reads the file at the path and answers whether the reader kept its defaults.</param>
    private sealed record Reader(string RootElement, bool KeepsBad, Func<DeliveryHost, string> PathIn, Func<string, bool> ReadGivesDefaults);

    private static readonly Dictionary<string, Reader> s_readers = new()
    {
        ["save data"] = new("GameData", true, env => env.Host.DataPath(GameData.kSaveName),
            _ => GameData.Instance.CurrentPlayerData.LaunchCount == 1),
        ["options"] = new("GameSettings", true, env => env.Host.DataPath(SettingsManager.kSaveName),
            _ => SettingsManager.Instance!.GameSettings.MusicVolume == 1f),
        ["local asset path list"] = new("LocalAssetPathDatas", true, env => env.Host.DataPath(LocalAssetPathManager.kSaveName),
            _ => LocalAssetPathManager.Instance is not null && LocalAssetPathManager.Datas.Count == 0),
        ["local bundle dictionary"] = new("BundleDictionary", true, _ => BundleLibrary.Instance.LocalDictionaryPath, _ =>
        {
            var library = BundleLibrary.Instance;
            library.StartRoutine(library.LoadLocalAssetInfoDictionary());
            return library.LocalBundleDictionaryLoaded && !library.AllBundleInfos().Any();
        }),
        ["build configuration"] = new("", false, env => Path.Combine(env.Host.AppFolder, "buildconfigs.json"),
            _ => !BuildConfig_Data.LoadInstance().StoreDebugMenu),
        ["delivered settings file"] = new("", false, env => env.Host.DataPath("delivered.json"),
            path => AssetBundleJSONDataLoader<BrineGameManager_Data>.ReadJsonFile(path) is null),
    };

    public static TheoryData<string, Kind> Cases()
    {
        var cases = new TheoryData<string, Kind>();
        foreach (var (name, reader) in s_readers)
        {
            foreach (var kind in Enum.GetValues<Kind>())
            {
                if (kind != Kind.DeeplyNested || reader.RootElement.Length > 0)
                    cases.Add(name, kind);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadFileIsRefusedAsUnreadable(string name, Kind kind)
    {
        var reader = s_readers[name];
        using var env = DeliveryHost.Start();
        env.StartBundleServices();
        string path = reader.PathIn(env);
        SpecialFiles.Make(kind, path, reader.RootElement, SafeFile.MaxDataBytes);
        using var guard = SpecialFiles.UnblockLater(path);

        Assert.True(reader.ReadGivesDefaults(path), name + " did not keep its defaults");
        Assert.Contains(env.Host.Errors(), text => text.Contains(SpecialFiles.Reason(kind), StringComparison.Ordinal));
        if (reader.KeepsBad)
            Assert.True(File.Exists(SafeFile.BadPath(path)), "the refused file was not kept as .bad");
    }
}
