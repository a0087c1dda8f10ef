/*
 * Checks the settings reader by running the same types through two serializer options that differ
 * in their type resolver. One theory walks both contract trees side by side; the other maps a
 * packaged file through the game's reader and by reflection and compares the text written back. A
 * separate fact sends a type unknown to the compiled context through the reader. The list of types
 * and their packaged paths come from SettingsNullRowTests, so a settings type found there is
 * covered here too. Cases carry type names, which TypeNamed turns back into types.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zeph.Engine.Resources;
using Zeph.Game.Assets;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>
/// The settings reader's compiled contracts read and write every settings file exactly as the reflection contracts
/// did: the same members in the same order, the same values from each packaged file, and the same text written back.
/// </summary>
public sealed class SettingsJsonContractTests
{
    /// <summary>
    /// IncludeFields has to match in both options. Otherwise the member lists could differ because
    /// of the options and not because of the resolver under test.
    /// </summary>
    private static readonly JsonSerializerOptions s_reflection = new() { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    private static readonly JsonSerializerOptions s_compiled = new() { IncludeFields = true, TypeInfoResolver = SettingsJsonContext.Default };

    public static TheoryData<string> TypeNames() => new(SettingsNullRowTests.SettingsTypes().Select(static t => t.Name));

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void EachSettingsTypeHasACompiledContractWithTheReflectionMembers(string typeName)
    {
        var type = TypeNamed(typeName);
        // The context returns null for a type it has no contract for, so this fails with a plain
        // assertion before the member comparison asks the options for the contract.
        Assert.NotNull(SettingsJsonContext.Default.GetTypeInfo(type));
        AssertSameMembers(s_compiled.GetTypeInfo(type), s_reflection.GetTypeInfo(type), typeName, 0);
    }

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void ThePackagedFileRoundTripsToTheSameTextAsByReflection(string typeName)
    {
        var type = TypeNamed(typeName);
        string path = SettingsNullRowTests.PackagedPath(type);
        using var host = GameHarness.Open("SettingsContractTest", static () => { }, new HarnessOptions { TemporaryAppFolder = true });
        var asset = PackagedResources.Load<TextAsset>(path);
        Assert.NotNull(asset);
        string text = SettingsJson.Clean(asset.Text);

        object mapped = Map(type, text);
        object expected = JsonSerializer.Deserialize(text, type, s_reflection)!;

        string written = JsonSerializer.Serialize(mapped, type, s_compiled);
        Assert.Equal(JsonSerializer.Serialize(expected, type, s_reflection), written);
        // Maps the written text once more: writing must be stable, so a second read and write
        // gives the same text.
        Assert.Equal(written, JsonSerializer.Serialize(Map(type, written), type, s_compiled));
        // A new instance covers the members the packaged file leaves out, with their initial
        // values as both writers see them.
        Assert.Equal(JsonSerializer.Serialize(Activator.CreateInstance(type), type, s_reflection),
            JsonSerializer.Serialize(Activator.CreateInstance(type), type, s_compiled));
        host.AssertNoErrors();
    }

    [Fact]
    public void ATypeWithoutACompiledContractIsStillMappedByReflection()
    {
        using var host = GameHarness.Open("SettingsContractTest", static () => { }, new HarnessOptions { TemporaryAppFolder = true });
        Assert.Null(SettingsJsonContext.Default.GetTypeInfo(typeof(UncompiledSettings)));

        // TryMap is called with a type the compiled context lacks, so a true result with filled
        // members has to come from the reflection contract.
        Assert.True(SettingsJson.TryMap("""{"Speed":2.5,"Rows":[{"Name":"a"}]}""", "test", "inline", out UncompiledSettings mapped));

        Assert.Equal(2.5f, mapped.Speed);
        Assert.Equal("a", Assert.Single(mapped.Rows).Name);
        // The text has no Untouched member, so the field initializer's 7 must survive the mapping.
        Assert.Equal(7, mapped.Untouched);
        // The null row check applies to this type as well: the reader returns false and logs the
        // path of the row.
        Assert.False(SettingsJson.TryMap("""{"Rows":[null]}""", "test", "inline", out UncompiledSettings _));
        Assert.Contains(host.Errors(), static e => e.Contains("Rows[0] is null", StringComparison.Ordinal));
    }

    public sealed class UncompiledSettings
    {
        public float Speed;
        public int Untouched = 7;
        public List<UncompiledRow> Rows = [];
    }

    public sealed class UncompiledRow
    {
        public string? Name;
    }

    private static Type TypeNamed(string name) => SettingsNullRowTests.SettingsTypes().Single(t => t.Name == name);

    /// <summary>Maps the text through the game's reader, as its loaders do.</summary>
    private static object Map(Type type, string text)
    {
        // The type is known only at run time, so the generic method is closed over it by
        // reflection.
        var tryMap = typeof(SettingsJson).GetMethod(nameof(SettingsJson.TryMap), BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(type);
        // The last slot is for the out parameter: Invoke writes the mapped object back into this
        // array, where the return statement picks it up.
        object?[] arguments = [text, "test", "inline", null];
        Assert.True((bool)tryMap.Invoke(null, arguments)!);
        return arguments[3]!;
    }

    private static void AssertSameMembers(JsonTypeInfo compiled, JsonTypeInfo reflected, string path, int depth)
    {
        Assert.Equal(reflected.Kind, compiled.Kind);
        Assert.Equal(reflected.Type, compiled.Type);
        // Ends the walk for types that contain themselves. Members are compared at depths 0 to 8;
        // at depth 9 only the kind and the type are.
        if (depth > 8)
            return;
        switch (reflected.Kind)
        {
            case JsonTypeInfoKind.Object:
                Assert.Equal(reflected.CreateObject is null, compiled.CreateObject is null);
                // Compared as sequences, so a changed member order fails too, and with it the
                // order in which the text is written.
                Assert.Equal(
                    reflected.Properties.Select(static p => (p.Name, p.PropertyType, p.Get is null, p.Set is null, p.IsRequired)),
                    compiled.Properties.Select(static p => (p.Name, p.PropertyType, p.Get is null, p.Set is null, p.IsRequired)));
                foreach (var member in reflected.Properties)
                    AssertSameMembers(s_compiled.GetTypeInfo(member.PropertyType), s_reflection.GetTypeInfo(member.PropertyType), path + "." + member.Name, depth + 1);
                break;
            // Lists and dictionaries have no members to compare, so the walk goes on with their
            // element type. Other kinds end at the kind and type checks above.
            case JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary:
                AssertSameMembers(s_compiled.GetTypeInfo(reflected.ElementType!), s_reflection.GetTypeInfo(reflected.ElementType!), path + "[]", depth + 1);
                break;
        }
    }
}
