using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;

namespace Zeph.Engine.Bundles;

/// <summary>
/// An emulated asset bundle: a listing of packaged resource paths and registered scene names (see the bundle
/// file format in <see cref="BundleManifest"/>). Assets resolve through <see cref="PackagedResources"/>.
/// The same bundle (same "name=" line, or the same listing when it has none) cannot be loaded twice at once.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> s_loaded = [];

    private readonly BundleManifest _manifest;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    private AssetBundle(string name, BundleManifest manifest) : base(name)
    {
        _manifest = manifest;
    }

    /// <summary>The packaged path of the main asset, or null.</summary>
    public string? MainAssetName
    {
        get { ThrowIfDestroyed(); return _manifest.Main; }
    }

    /// <summary>The main asset, or null when the bundle names none or it is missing.</summary>
    public EngineObject? MainAsset
    {
        get
        {
            ThrowIfDestroyed();
            return _manifest.Main is null ? null : Resolve(_manifest.Main);
        }
    }

    /// <summary>The listed asset paths, the main asset first.</summary>
    public IReadOnlyList<string> AllAssetNames
    {
        get { ThrowIfDestroyed(); return _manifest.Assets; }
    }

    public bool IsSceneBundle
    {
        get { ThrowIfDestroyed(); return _manifest.Scenes.Count > 0; }
    }

    /// <summary>Scene names, as registered with the content.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get { ThrowIfDestroyed(); return _manifest.Scenes; }
    }

    /// <summary>Bundles loaded now, in load order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => s_loaded.ToArray();

    /// <summary>Opens a bundle file; null with a logged error when it cannot be read or is not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, SafeFile.MaxBundleBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Unable to open the bundle file \"{path}\": {e.Message}");
            return null;
        }
        return Open(bytes, Path.GetFileName(path), $"the file \"{path}\"");
    }

    /// <summary>Opens a bundle from its bytes; null with a logged error when they are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Open(bytes, "", "memory");
    }

    /// <summary>As <see cref="LoadFromFile"/>, done in the platform-events phase of the next frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new AssetBundleCreateRequest(() => LoadFromFile(path));
        TransferModule.Require().Queue(request);
        return request;
    }

    /// <summary>As <see cref="LoadFromMemory"/>, done in the platform-events phase of the next frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        byte[] copy = (byte[])bytes.Clone();
        var request = new AssetBundleCreateRequest(() => LoadFromMemory(copy));
        TransferModule.Require().Queue(request);
        return request;
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in s_loaded.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    internal static AssetBundle? Open(byte[] bytes, string fallbackName, string origin)
    {
        if (!BundleManifest.TryParse(bytes, out var manifest, out string? problem))
        {
            EngineLog.Error($"The bundle from {origin} could not be loaded: {problem}.");
            return null;
        }
        string identity = Identity(manifest);
        foreach (var other in s_loaded)
        {
            if (Identity(other._manifest) == identity)
            {
                EngineLog.Error($"The bundle from {origin} can't be loaded because another bundle with the same name or contents (\"{other.RawName}\") is already loaded.");
                return null;
            }
        }
        var bundle = new AssetBundle(manifest.Name ?? fallbackName, manifest);
        s_loaded.Add(bundle);
        return bundle;
    }

    internal static void ResetAll()
    {
        foreach (var bundle in s_loaded)
            bundle.MarkDestroyed();
        s_loaded.Clear();
    }

    /// <summary>True when the bundle lists the asset (full path, or its file name with or without extension).</summary>
    public bool Contains(string name)
    {
        ThrowIfDestroyed();
        return Match(name) is not null;
    }

    /// <summary>The listed asset of that name as T; null when not listed, missing or of another type.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject
    {
        ThrowIfDestroyed();
        string? path = Match(name);
        return path is null ? null : Resolve(path) as T;
    }

    public EngineObject? LoadAsset(string name) => LoadAsset<EngineObject>(name);

    /// <summary>Every listed asset that exists, in listing order.</summary>
    public EngineObject[] LoadAllAssets() => LoadAllAssets<EngineObject>();

    /// <summary>Every listed asset of type T, in listing order.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject
    {
        ThrowIfDestroyed();
        var found = new List<T>();
        foreach (string path in _manifest.Assets)
        {
            if (Resolve(path) is T asset)
                found.Add(asset);
        }
        return found.ToArray();
    }

    /// <summary>As <see cref="LoadAsset{T}"/>, done in the platform-events phase of the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject
    {
        ThrowIfDestroyed();
        var request = new AssetBundleRequest(() =>
        {
            var asset = IsDestroyed ? null : LoadAsset<T>(name);
            return asset is null ? [] : [asset];
        });
        TransferModule.Require().Queue(request);
        return request;
    }

    /// <summary>As <see cref="LoadAllAssets()"/>, done in the platform-events phase of the next frame.</summary>
    public AssetBundleRequest LoadAllAssetsAsync()
    {
        ThrowIfDestroyed();
        var request = new AssetBundleRequest(() => IsDestroyed ? [] : LoadAllAssets());
        TransferModule.Require().Queue(request);
        return request;
    }

    /// <summary>
    /// Forgets the bundle: it reads as gone and the same bundle can be loaded again. Assets taken from it stay
    /// usable either way, since they are the packaged resources other code may hold too.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
            return;
        s_loaded.Remove(this);
        MarkDestroyed();
    }

    private static string Identity(BundleManifest manifest) => manifest.Name is null ? "listing:" + manifest.Canonical : "name:" + manifest.Name;

    private string? Match(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        foreach (string path in _manifest.Assets)
        {
            if (string.Equals(path, name, StringComparison.OrdinalIgnoreCase))
                return path;
        }
        foreach (string path in _manifest.Assets)
        {
            string file = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
            if (string.Equals(file, name, StringComparison.OrdinalIgnoreCase)
                || string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.OrdinalIgnoreCase))
                return path;
        }
        return null;
    }

    private EngineObject? Resolve(string path)
    {
        var asset = PackagedResources.Load(path);
        if (asset is null && _reportedMissing.Add(path))
            EngineLog.Error($"The bundle \"{RawName}\" lists \"{path}\", but no packaged resource answers it.");
        return asset;
    }
}
