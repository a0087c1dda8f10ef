using System.Reflection;
using System.Text.RegularExpressions;
using NetArchTest.Rules;
using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>
/// The allowed edges between the engine, the game's layers and the content, read from the compiled assemblies.
/// A layer may use the layers of a lower rank; layers of one rank (the mini-games) never use each other. The
/// composition root (namespace <c>Zeph.Game</c>) may use every layer, and no layer uses it.
/// </summary>
public sealed class LayeringTests
{
    private const string EngineNamespace = "Zeph.Engine";
    private const string ContentNamespace = "Zeph.Content";

    /// <summary>As a dependency, every game namespace; as a layer, only the composition root's own types.</summary>
    private const string GameNamespace = "Zeph.Game";
    private const string CompositionRoot = GameNamespace;

    /// <summary>The game's layers, lowest first: each may use the layers of a lower rank, and none of its own rank but itself.</summary>
    private static readonly (string Namespace, int Rank)[] GameLayers =
    [
        ("Zeph.Game.Gamelib", 0),
        ("Zeph.Game.Services", 1),
        ("Zeph.Game.Assets", 2),
        ("Zeph.Game.Runner", 3),
        ("Zeph.Game.Frontend.Results", 4),
        ("Zeph.Game.LaneRunner", 5),
        ("Zeph.Game.Chase", 5),
        ("Zeph.Game.Stealth", 5),
        ("Zeph.Game.Frontend", 6),
    ];

    private static readonly Assembly EngineAssembly = typeof(EngineObject).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameManager).Assembly;

    public static TheoryData<string> GameLayerNames => new(GameLayers.Select(layer => layer.Namespace));

    [Fact]
    public void TheEngineUsesNoGameOrContentCode()
    {
        var result = Types.InAssembly(EngineAssembly)
            .That().ResideInNamespaceMatching("^" + Regex.Escape(EngineNamespace) + @"(\.|$)")
            .ShouldNot().HaveDependencyOnAny(GameNamespace, ContentNamespace)
            .GetResult();

        Assert.NotEmpty(result.SelectedTypesForTesting);
        Assert.True(result.IsSuccessful, Describe("the engine uses game or content code", result));
    }

    [Fact]
    public void EveryGameTypeLivesInALayerOrTheCompositionRoot()
    {
        string[] known = [CompositionRoot, .. GameLayers.Select(layer => layer.Namespace)];
        var strays = GameTypes().Where(type => !known.Contains(type.Namespace)).Select(type => type.FullName).ToList();

        Assert.True(strays.Count == 0, "types outside the layer table: " + string.Join(", ", strays));
    }

    [Theory]
    [MemberData(nameof(GameLayerNames))]
    public void AGameLayerUsesNoHigherLayerNoOtherOfItsRankAndNotTheRoot(string layer)
    {
        int rank = GameLayers.Single(entry => entry.Namespace == layer).Rank;
        var forbiddenLayers = GameLayers
            .Where(entry => entry.Namespace != layer && entry.Rank >= rank)
            .Select(entry => entry.Namespace)
            .Append(CompositionRoot)
            .ToHashSet();
        // Type names rather than namespaces: "Zeph.Game.Frontend" would also name the results screen's types.
        string[] forbidden = [ContentNamespace, .. TypeNamesIn(forbiddenLayers)];

        var result = Types.InAssembly(GameAssembly)
            .That().ResideInNamespace(layer)
            .ShouldNot().HaveDependencyOnAny(forbidden)
            .GetResult();

        Assert.True(result.IsSuccessful, Describe(layer + " uses a layer it may not", result));
    }

    [Fact]
    public void TheResultsScreenReachesTheRunningGameOnlyThroughGameManager()
    {
        var miniGameManagers = GameTypes()
            .Where(type => type != typeof(GameManager) && typeof(GameManager).IsAssignableFrom(type))
            .Select(type => type.FullName!)
            .ToArray();
        Assert.NotEmpty(miniGameManagers);

        var result = Types.InAssembly(GameAssembly)
            .That().ResideInNamespace("Zeph.Game.Frontend.Results")
            .ShouldNot().HaveDependencyOnAny(miniGameManagers)
            .GetResult();

        Assert.True(result.IsSuccessful, Describe("the results screen uses a mini-game's manager", result));
    }

    /// <summary>The game assembly's types written in the source (no compiler-generated helpers).</summary>
    private static IEnumerable<Type> GameTypes() =>
        GameAssembly.GetTypes().Where(type => !type.IsNested && !type.Name.StartsWith('<') && type.Namespace is not null);

    private static IEnumerable<string> TypeNamesIn(IReadOnlySet<string> namespaces) =>
        GameTypes().Where(type => namespaces.Contains(type.Namespace!)).Select(type => type.FullName!);

    private static string Describe(string rule, TestResult result)
    {
        var lines = (result.FailingTypes ?? []).Select(type => "  " + type.FullName + ": " + type.Explanation);
        return rule + ":\n" + string.Join("\n", lines);
    }
}
