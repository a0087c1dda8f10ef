/*
 * Checks that settings mapped ahead of use are handed to the first load of the same text and to no
 * later one. The first tests go through the settings classes: a warm-up or MapAhead fills the
 * slot, reading Instance takes from it, and HasMappedAhead shows whether it still holds an object.
 * The remaining tests drive MappedAhead directly, with strings as the mapped objects. There the
 * order of Map and Take decides the result, since a Take uses up the slot even when it returns
 * null.
 */
using System.Text.Json;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public sealed class SettingsMappedAheadTests
{
    /// <summary>A settings class with its packaged file, a load through the class and a reset of the class.</summary>
    public sealed record SettingsClass(string FileName, Func<object> Load, Action Reset, Func<bool> HasMappedAhead)
    {
        /// <summary>
        /// Names the test case by its file; the text a record generates by itself would list the
        /// delegates as well.
        /// </summary>
        public override string ToString() => FileName;
    }

    public static TheoryData<SettingsClass> Classes => new()
    {
        new("GeneralSettings.json", static () => ChasePudgeGameManager_Data.Instance, ChasePudgeGameManager_Data.ResetStatics, static () => ChasePudgeGameManager_Data.HasMappedAhead),
        new("BW_GameSettings.json", static () => BrineGameManager_Data.Instance, BrineGameManager_Data.ResetStatics, static () => BrineGameManager_Data.HasMappedAhead),
        new("PudgeSettings.json", static () => Pudge_Data.Instance, Pudge_Data.ResetStatics, static () => Pudge_Data.HasMappedAhead),
        new("MainCharacterSettings.json", static () => ChasePudgeMC_Data.Instance, ChasePudgeMC_Data.ResetStatics, static () => ChasePudgeMC_Data.HasMappedAhead),
        new("AdsSettings.json", static () => AdManager_Data.Instance, AdManager_Data.ResetStatics, static () => AdManager_Data.HasMappedAhead),
        new("StoreSettings.json", static () => Store_Data.Instance, Store_Data.ResetStatics, static () => Store_Data.HasMappedAhead),
        new("GameSettings.json", static () => GameSettings_Data.Instance, GameSettings_Data.ResetStatics, static () => GameSettings_Data.HasMappedAhead),
        new("HWLevelsData.json", static () => HWGame_Data.Instance, HWGame_Data.ResetStatics, static () => HWGame_Data.HasMappedAhead),
    };

    private static readonly JsonSerializerOptions s_dump = new() { IncludeFields = true };

    [Theory]
    [MemberData(nameof(Classes))]
    public void TheFirstLoadTakesThePackagedFileMappedAheadOnAWorkerAndEqualsADirectLoad(SettingsClass settings)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "ZephData", settings.FileName));
        using var env = SettingsHost.Start(("ZephData/" + settings.FileName, text));
        var worker = new Thread(() => SettingsReaderWarmUp.Run(env.Host.ResourceRoot));
        worker.Start();
        // The worker is joined before the first load, so the mapping has ended and the slot must
        // be full at this point.
        worker.Join();
        Assert.True(settings.HasMappedAhead());

        var ahead = settings.Load();
        // The load has emptied the slot, which shows that it took the object mapped ahead.
        Assert.False(settings.HasMappedAhead());
        // The dump is made before the reset and the second load, so nothing they do can change
        // what is compared.
        string aheadDump = JsonSerializer.Serialize(ahead, ahead.GetType(), s_dump);
        // After the reset the next read of Instance has to build its object again, this time with
        // no object mapped ahead.
        settings.Reset();
        var direct = settings.Load();

        Assert.NotSame(ahead, direct);
        Assert.Equal(JsonSerializer.Serialize(direct, direct.GetType(), s_dump), aheadDump);
        env.Host.AssertNoErrors();
    }

    [Fact]
    public void AnObjectMappedFromAnotherTextIsNotTakenAndABadTextIsStillRefusedByTheLoad()
    {
        using var env = SettingsHost.Start(
            ("ZephData/PudgeSettings.json", """{ "MinRunSpeedPercent": 0.5 }"""),
            ("ZephData/HWLevelsData.json", """{ "Levels": [ null ] }"""));
        // The text mapped ahead says 0.25 and the packaged file 0.5. The load must notice that the
        // texts differ and map the file itself.
        Pudge_Data.MapAhead("""{ "MinRunSpeedPercent": 0.25 }""");
        // A text with a null row leaves the slot empty, so the load below reads the file itself
        // and reports the error.
        HWGame_Data.MapAhead("""{ "Levels": [ null ] }""");
        Assert.False(HWGame_Data.HasMappedAhead);

        Assert.Equal(0.5f, Pudge_Data.Instance.MinRunSpeedPercent);
        // The object that did not match is dropped by the load and not kept for a later one.
        Assert.False(Pudge_Data.HasMappedAhead);
        _ = HWGame_Data.Instance;
        Assert.Contains("Levels[0] is null", env.Host.Errors()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ALaterLoadOfTheSameTextMapsAFreshObject()
    {
        const string text = """{ "TabItems": { "Items": [ { "TypeName": "Magnet", "CoinCost": 9 } ] } }""";
        using var env = SettingsHost.Start(("ZephData/StoreSettings.json", text));
        Store_Data.MapAhead(text);
        var first = Store_Data.Instance;
        // Changes the object taken from the slot. If a later load were given the same object
        // again, it would show 1 and not the 9 in the text.
        first.TabItems!.Items![0].CoinCost = 1;

        Store_Data.LoadData();

        var again = Store_Data.Instance;
        Assert.NotSame(first, again);
        Assert.Equal(9, again.TabItems!.Items![0].CoinCost);
    }

    [Fact]
    public void ASlotIsHandedOnceToTheSameTextAndNeverMappedAfterALoadClaimedIt()
    {
        var mapped = new MappedAhead<string>();
        mapped.Map("a", static t => t + "!");
        // Asking for another text returns null and also spends the slot, so even the matching text
        // gets nothing afterwards.
        Assert.Null(mapped.Take("b"));
        Assert.Null(mapped.Take("a"));

        var once = new MappedAhead<string>();
        once.Map("a", static t => t + "!");
        // A second Map on a filled slot must leave the first result alone: the Take below still
        // gets "a!".
        once.Map("a", static _ => throw new InvalidOperationException("mapped twice"));
        Assert.Equal("a!", once.Take("a"));
        Assert.Null(once.Take("a"));

        var claimed = new MappedAhead<string>();
        // A Take on an empty slot closes it. A worker that comes too late then does no mapping, as
        // its result could no longer be used.
        Assert.Null(claimed.Take("a"));
        bool ran = false;
        claimed.Map("a", t => { ran = true; return t; });
        Assert.False(ran);
        Assert.False(claimed.HasMapped);
    }

    [Fact]
    public void AMapperThatThrowsLeavesNothingToTakeAndThrowsNothingOnTheWorker()
    {
        var mapped = new MappedAhead<string>();
        // Map has to keep the exception to itself: on a worker thread an unhandled one would end
        // the process.
        mapped.Map("a", static _ => throw new InvalidOperationException("broken"));
        Assert.False(mapped.HasMapped);
        Assert.Null(mapped.Take("a"));
    }

    [Fact]
    public void ATakeDuringTheMappingGetsItsObject()
    {
        var mapped = new MappedAhead<string>();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The mapper signals that it runs and then blocks, which holds the slot in the middle of a
        // mapping for as long as the test needs.
        var worker = new Thread(() => mapped.Map("a", t =>
        {
            started.Set();
            release.Wait();
            return t + "!";
        }));
        worker.Start();
        // Without this wait the taker could reach the slot before the worker, close it and get
        // null.
        started.Wait();

        // The slot is being mapped: the take waits for it, whether it starts before or after the release.
        string? taken = null;
        var taker = new Thread(() => taken = mapped.Take("a"));
        taker.Start();
        // The release has to come before the joins, because the worker blocks on it and the taker
        // waits for the worker.
        release.Set();
        taker.Join();
        worker.Join();

        Assert.Equal("a!", taken);
    }
}
