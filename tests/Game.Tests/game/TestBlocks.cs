using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>What a test block template looks like: its turn, connection ids, environments, stages and exotic rules.</summary>
internal sealed record BlockRecipe(string Path)
{
    public float Length { get; init; } = 10f;
    public float Turn { get; init; }
    public int InConfig { get; init; }
    public int OutConfig { get; init; }
    public int InEnv { get; init; } = 1;
    public int OutEnv { get; init; } = 1;
    public int[] Levels { get; init; } = [0, 1, 2];
    public bool Exotic { get; init; }
    public int ExoticIndex { get; init; }
    public int CountBeforeRepeat { get; init; } = -1;
    public bool NoEnding { get; init; }

    /// <summary>Adds children to the block (spawners and the like).</summary>
    public Action<SceneObject>? Extra { get; init; }
}

/// <summary>Test block templates: a root <see cref="PathComponent"/> with one main-character and camera spline.</summary>
internal static class TestBlocks
{
    public static void Register(params BlockRecipe[] recipes)
    {
        foreach (var recipe in recipes)
            ContentRegistry.RegisterTemplate(recipe.Path, () => Build(recipe));
    }

    /// <summary>The path as a generator lists it.</summary>
    public static string Asset(string path) => "Assets/Resources/" + path + ".prefab";

    public static SceneObject Build(BlockRecipe recipe)
    {
        var root = new SceneObject(recipe.Path[(recipe.Path.LastIndexOf('/') + 1)..]);
        var block = root.AddComponent<PathComponent>();
        var outPoint = Quaternion.Euler(0f, recipe.Turn * 0.5f, 0f) * new Vector3(0f, 0f, recipe.Length);
        block.PathInInfo = new PathInOutInfo { EnvType = recipe.InEnv, Configuration = recipe.InConfig };
        block.PathOutInfo = new PathInOutInfo
        {
            EnvType = recipe.OutEnv,
            Configuration = recipe.OutConfig,
            LocalPosition = outPoint,
            LocalRotationEulerAngles = new Vector3(0f, recipe.Turn, 0f),
        };
        block.Levels = [.. recipe.Levels];
        block.IsExoticBlock = recipe.Exotic;
        block.ExoticIndex = recipe.ExoticIndex;
        block.CountBeforeRepeatExoticIndex = recipe.CountBeforeRepeat;
        block.IsNoEndingBlock = recipe.NoEnding;

        var splineObject = new SceneObject("MainSpline");
        splineObject.Transform.SetParent(root.Transform, false);
        var spline = splineObject.AddComponent<SplineFrom3DPoint>();
        spline.SplineTypeMask = (int)(SplineType.eMainCharacter | SplineType.eCameraSpline);
        spline.StartPoint = Vector3.Zero;
        spline.DataPoint = [outPoint * 0.5f];
        spline.EndPoint = outPoint;
        spline.Slides = 0;
        spline.UpdateSplineData();
        recipe.Extra?.Invoke(root);
        return root;
    }

    /// <summary>A scene with both pools and a generator listing the paths; the generator is not loaded yet.</summary>
    public static TrackGenerator PlaceGenerator(IEnumerable<string> ordinary, IEnumerable<string>? starts = null, IEnumerable<string>? endings = null)
    {
        new SceneObject("PathComponentPool").AddComponent<PathComponentPool>();
        new SceneObject("SpawnableObjectPool").AddComponent<SpawnableObjectPool>();
        var generator = new SceneObject("TrackGenerator").AddComponent<TrackGenerator>();
        generator._pathComponentPaths = [.. ordinary.Select(Asset)];
        generator._startingComponentPaths = [.. (starts ?? []).Select(Asset)];
        generator._endingComponentPaths = [.. (endings ?? []).Select(Asset)];
        generator.IsDebugActivated = false;
        return generator;
    }

    /// <summary>Runs the generator's loading to its end (the resources route needs no frame).</summary>
    public static void Load(TrackGenerator generator)
    {
        var routine = generator.PreloadLevel(false);
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>A bare block instance in the running scene, for the static rules.</summary>
    public static PathComponent Instance(BlockRecipe recipe) => Build(recipe).GetComponent<PathComponent>()!;
}
