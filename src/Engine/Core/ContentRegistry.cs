using System.Diagnostics.CodeAnalysis;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Core;

/// <summary>
/// What the content layer registers at start-up: templates and assets by resource path, scenes by name.
/// Cleared when the engine context is disposed.
/// </summary>
public static class ContentRegistry
{
    private static readonly Dictionary<string, Func<SceneObject>> s_templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<EngineObject>> s_assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action> s_scenes = new(StringComparer.Ordinal);
    private static readonly List<string> s_sceneNames = [];

    /// <summary>A template builder creates a fresh copy (root and subtree) each time it runs.</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> builder) => s_templates[path] = builder;

    /// <summary>A scene builder creates the scene's objects.</summary>
    public static void RegisterScene(string name, Action builder)
    {
        if (!s_scenes.ContainsKey(name))
            s_sceneNames.Add(name);
        s_scenes[name] = builder;
    }

    /// <summary>A typed configuration asset, made once on first load.</summary>
    public static void RegisterData(string path, Func<DataAsset> factory) => s_assets[path] = factory;

    /// <summary>Any other asset (texture, clip, atlas, font...), made once on first load.</summary>
    public static void RegisterAsset(string path, Func<EngineObject> factory) => s_assets[path] = factory;

    /// <summary>Scene names in registration order; the first is the default start scene.</summary>
    public static IReadOnlyList<string> SceneNames => s_sceneNames;

    public static bool HasScene(string name) => s_scenes.ContainsKey(name);

    public static bool TryGetScene(string name, [NotNullWhen(true)] out Action? builder) =>
        s_scenes.TryGetValue(name, out builder);

    public static bool TryGetTemplateBuilder(string path, [NotNullWhen(true)] out Func<SceneObject>? builder) =>
        s_templates.TryGetValue(path, out builder);

    /// <summary>True when a template or asset is registered under exactly this path.</summary>
    public static bool HasAsset(string path) => s_templates.ContainsKey(path) || s_assets.ContainsKey(path);

    /// <summary>Makes the registered object for a path: a template wrapper or the asset from its factory.</summary>
    internal static bool TryCreateAsset(string path, [NotNullWhen(true)] out EngineObject? asset)
    {
        if (s_templates.TryGetValue(path, out var builder))
        {
            asset = new Template(path, builder);
            return true;
        }
        if (s_assets.TryGetValue(path, out var factory))
        {
            asset = factory();
            return true;
        }
        asset = null;
        return false;
    }

    internal static void Reset()
    {
        s_templates.Clear();
        s_assets.Clear();
        s_scenes.Clear();
        s_sceneNames.Clear();
    }
}
