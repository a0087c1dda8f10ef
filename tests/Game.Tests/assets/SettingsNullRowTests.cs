/*
 * Builds, from the serializer contracts of the settings types, one small JSON text for each list
 * with a null row in it, and feeds these to the settings loaders. SettingsTypes finds the types by
 * reflection, ListsIn walks their contracts, and NullRowFiles joins the two into theory cases. The
 * cases run once as packaged files, where the defaults must stand, and once as delivered files,
 * where the object in use must stay. Further tests check the row path that is reported and two
 * refusals as the game code sees them. SettingsTypes and PackagedPath also serve the contract
 * tests.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

/// <summary>
/// No settings file may put a null row into a list the game indexes: the shared reader refuses such a file whole,
/// packaged or delivered, for every settings type, as it refuses any other bad file.
/// </summary>
public sealed class SettingsNullRowTests
{
    /// <summary>
    /// IncludeFields brings public fields into the contracts, which the serializer leaves out by
    /// default. A list held in a field would otherwise produce no case.
    /// </summary>
    private static readonly JsonSerializerOptions s_contract = new() { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>Every settings type the game reads: the loader's subclasses and the build configuration.</summary>
    internal static IEnumerable<Type> SettingsTypes() =>
        typeof(BrineGameManager_Data).Assembly.GetTypes()
            .Where(static t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(AssetBundleJSONDataLoader<>))
            .Append(typeof(BuildConfig_Data))
            .OrderBy(static t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// One case per list the reader maps in each settings type, nested lists included: a file holding only that
    /// list, with one null row, reached through one row of each list above it; and whether the list's rows could hold
    /// a null at all (a list of numbers cannot: the mapping itself refuses it).
    /// </summary>
    public static TheoryData<string, string, string, bool> NullRowFiles()
    {
        var data = new TheoryData<string, string, string, bool>();
        foreach (var type in SettingsTypes())
        {
            foreach (var (path, json, nullable) in ListsIn(s_contract.GetTypeInfo(type), 0))
                data.Add(type.Name, path, json, nullable);
        }
        return data;
    }

    [Fact]
    public void TheSweepCoversEverySettingsTypeAndTheListsTheGameIndexes()
    {
        var types = SettingsTypes().Select(static t => t.Name).ToList();
        // Superset takes the required names first, so further settings types are allowed while a
        // missing one fails. This guards the reflection search: if it found nothing, the theories
        // would lose their cases.
        Assert.Superset(new HashSet<string>(["AdManager_Data", "BrineGameManager_Data", "BuildConfig_Data", "ChasePudgeGameManager_Data",
            "ChasePudgeMC_Data", "GameSettings_Data", "HWGame_Data", "Pudge_Data", "Store_Data"]), new HashSet<string>(types));
        // A case is identified by type name and path, for example "Store_Data
        // TabBoosts.Items[0].Levels[0]".
        var paths = NullRowFiles().Select(static row => row[0] + " " + row[1]).ToHashSet();
        Assert.Superset(new HashSet<string>([
            "BrineGameManager_Data AccelerationValues[0]", "BrineGameManager_Data UrchinSpeedInfo[0]", "BrineGameManager_Data BWLevelDatas[0]",
            "BrineGameManager_Data BWLevelDatas[0].DistanceToTravelPerZone[0]", "HWGame_Data Levels[0]", "ChasePudgeMC_Data AccelerationValues[0]",
            "ChasePudgeGameManager_Data DifficultyLevels[0]", "Store_Data TabBoosts.Items[0]", "Store_Data TabBoosts.Items[0].Levels[0]",
            "Store_Data TabItems.Items[0]", "GameSettings_Data CharacterPrice[0]"]), paths);
    }

    [Theory]
    [MemberData(nameof(NullRowFiles))]
    public void APackagedFileWithANullRowIsRefusedWithOneErrorAndTheDefaultsStand(string typeName, string path, string json, bool nullableRows)
    {
        var type = SettingsTypes().Single(t => t.Name == typeName);
        string file = PackagedPath(type);
        string defaults;
        // The defaults come from a host started without files, which is closed again before the
        // host with the bad file starts.
        using (SettingsHost.Start())
            defaults = Serialize(Load(type));

        using var env = SettingsHost.Start((file, json));
        object settings = Load(type);

        Assert.Null(SettingsJson.FindNullRow(settings));
        // The file holds just the one list, so equal text shows that the refused file changed
        // nothing.
        Assert.Equal(defaults, Serialize(settings));
        var errors = env.Host.Errors().Where(e => e.Contains(file, StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(typeName, errors[0], StringComparison.Ordinal);
        // A null in a list of plain numbers already fails in the mapping, before rows are
        // searched, so that error need not hold the path.
        if (nullableRows)
            Assert.Contains(path + " is null", errors[0], StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(NullRowFiles))]
    public void ADeliveredCopyWithANullRowIsRefusedAndTheSettingsInUseStay(string typeName, string path, string json, bool nullableRows)
    {
        var type = SettingsTypes().Single(t => t.Name == typeName);
        // The build configuration is not a subclass of the loader whose delivery event is invoked
        // below, so its cases end here.
        if (type == typeof(BuildConfig_Data))
            return;
        using var env = SettingsHost.Start();
        // Loaded before the delivery, so that there are settings in use to be kept.
        object before = Load(type);
        string delivered = env.WriteFile("Delivered/" + Path.GetFileName(PackagedPath(type)), json);

        // The method is static on the generic base, and GetMethod does not return inherited static
        // methods by default. It is therefore looked up on the loader closed over the type.
        Loader(type).GetMethod("OnDataLoadedEvent")!.Invoke(null, [delivered]);

        // Checks the reference and not just the values: a refused delivery must not swap in a new
        // object, even an equal one.
        Assert.Same(before, Load(type));
        var error = Assert.Single(env.Host.Errors(), e => e.Contains(delivered, StringComparison.Ordinal));
        // The path is required only where the rows can hold a null; the error text is shown if the
        // check fails.
        Assert.True(!nullableRows || error.Contains(path + " is null", StringComparison.Ordinal), error);
        Assert.DoesNotContain(env.Host.Log.Entries, static e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData("""{ "AccelerationValues": [ { "Speed": 0, "Acceleration": 5 }, null ] }""", "AccelerationValues[1]")]
    [InlineData("""{ "TabBoosts": { "Items": [ { "Levels": [ { "Price": 1 } ] }, { "Levels": [ { "Price": 2 }, null ] } ] } }""", "TabBoosts.Items[1].Levels[1]")]
    [InlineData("""{ "Levels": [ { "Name": "a" }, { "Name": "b" } ] }""", null)]
    public void TheReaderNamesTheFirstNullRowAtAnyDepth(string json, string? expected)
    {
        using var env = SettingsHost.Start();
        string text = SettingsJson.Clean(json);
        // The expected path picks the class: "Tab..." means Store_Data, null means HWGame_Data,
        // anything else ChasePudgeMC_Data. A new case for another class needs its own branch. The
        // plain serializer is used because it accepts null rows, so FindNullRow is given an object
        // that holds one.
        object? mapped = expected is not null && expected.StartsWith("Tab", StringComparison.Ordinal)
            ? JsonSerializer.Deserialize<Store_Data>(text, s_contract)
            : expected is null ? JsonSerializer.Deserialize<HWGame_Data>(text, s_contract) : JsonSerializer.Deserialize<ChasePudgeMC_Data>(text, s_contract);

        Assert.Equal(expected, SettingsJson.FindNullRow(mapped!));
    }

    [Fact]
    public void ADeliveredLaneRunnerFileWithNullAccelerationRowsLeavesTheRunnerAccelerating()
    {
        using var run = RunnerHost.Start(topSpeed: 15f, speed: 15f);
        string delivered = run.Host.WriteFile("Delivered/BW_GameSettings.json", """{ "Gravity": 60, "AccelerationValues": [ null, null, null ] }""");
        // The call reports true even though the file is refused, so its result says nothing about
        // whether the settings changed.
        Assert.True(ZephWrapper.Instance!.DataLoadedEvents["BW_GameSettings"].CallDataLoadedEvent(delivered));
        // The file asks for 60. Its valid Gravity is dropped together with the bad rows, since a
        // file is refused as a whole.
        Assert.Equal(55f, BrineGameManager_Data.Instance.Gravity);

        // Starts the runner well below its target speed, so that 20 steps must show a gain if the
        // acceleration rows in use still work.
        run.Body.RunSpeed = 2f;
        run.Body.TargetRunSpeed = 15f;
        run.Host.Step(20);

        Assert.True(run.Body.RunSpeed > 2f, "the runner did not accelerate: " + run.Body.RunSpeed);
        Assert.DoesNotContain(run.Host.Log.Entries, static e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void ADeliveredStealthFileWithANullLevelRowKeepsThePackagedLevels()
    {
        using var env = SettingsHost.Start(("ZephData/HWLevelsData.json", """{ "Levels": [ { "Name": "Stage0", "LibrarianXDistanceForRed": 7 } ] }"""));
        // This read loads the packaged level before the delivery and fixes the value that must
        // still hold after it.
        Assert.Equal(7f, HWGame_Data.GetDistanceForLight(Detectometer.DetectionLights.Red, 0));
        string delivered = env.WriteFile("Delivered/HWLevelsData.json", """{ "ScorePerCoin": 600, "Levels": [ null ] }""");

        HWGame_Data.OnDataLoadedEvent(delivered);

        Assert.Equal(7f, HWGame_Data.GetDistanceForLight(Detectometer.DetectionLights.Red, 0));
        // ScorePerCoin is absent from the packaged text and 600 in the delivered one, so 0 shows
        // that nothing of the delivered file was taken.
        Assert.Equal(0f, HWGame_Data.Instance.ScorePerCoin);
        Assert.All(HWGame_Data.Instance.Levels!, static level => Assert.NotNull(level));
    }

    // ----- helpers -----

    private static Type Loader(Type type) => typeof(AssetBundleJSONDataLoader<>).MakeGenericType(type);

    /// <summary>
    /// Instance is looked up on the generic base for the loader's subclasses, because GetProperty
    /// with these flags does not find inherited static members. The build configuration is asked
    /// for its own.
    /// </summary>
    private static object Load(Type type) =>
        (type == typeof(BuildConfig_Data) ? type : Loader(type)).GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// ResourcesFileName is an instance property, so an object is created just to read it; a
    /// settings type therefore needs a public parameterless constructor.
    /// </summary>
    internal static string PackagedPath(Type type) =>
        type == typeof(BuildConfig_Data) ? "Config/buildconfigs.json"
            : (string)type.GetProperty("ResourcesFileName")!.GetValue(Activator.CreateInstance(type))!;

    private static string Serialize(object settings) => JsonSerializer.Serialize(settings, settings.GetType(), s_contract);

    /// <summary>Each list under the contract: its path, the JSON of a value holding a null row there, and whether its rows may be null.</summary>
    private static IEnumerable<(string Path, string Json, bool NullableRows)> ListsIn(JsonTypeInfo info, int depth)
    {
        // Ends the recursion for types that contain themselves; lists deeper than this produce no
        // case.
        if (depth > 6)
            yield break;
        // Contracts of other kinds, such as plain values and dictionaries, yield nothing, so they
        // add no cases.
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                // A member without a setter cannot be filled from a file, so a null row could not
                // get in through it.
                foreach (var member in info.Properties.Where(static p => p.Set is not null))
                {
                    // Wraps the inner result in this member. A path that starts with an index is
                    // joined without a dot: Levels and "[0]" give "Levels[0]", while TabBoosts and
                    // "Items[0]" give "TabBoosts.Items[0]".
                    foreach (var (path, json, nullable) in ListsIn(s_contract.GetTypeInfo(member.PropertyType), depth + 1))
                        yield return (path.StartsWith('[') ? member.Name + path : member.Name + "." + path, "{\"" + member.Name + "\":" + json + "}", nullable);
                }
                break;
            case JsonTypeInfoKind.Enumerable:
                var row = info.ElementType!;
                // The list's own null row comes first. Rows can be null for reference types and
                // nullable values: a list of float gives false, a list of float? gives true.
                yield return ("[0]", "[null]", !row.IsValueType || Nullable.GetUnderlyingType(row) is not null);
                // Then come the lists inside one row. For Store_Data, "[null]" for Levels grows
                // outwards to {"TabBoosts":{"Items":[{"Levels":[null]}]}} with the path
                // "TabBoosts.Items[0].Levels[0]".
                foreach (var (path, json, nullable) in ListsIn(s_contract.GetTypeInfo(row), depth + 1))
                    yield return ("[0]" + (path.StartsWith('[') ? path : "." + path), "[" + json + "]", nullable);
                break;
        }
    }
}
