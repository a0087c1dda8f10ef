namespace Zeph.Game;

/// <summary>Base of the settings classes: one process-wide object per class, read through <see cref="Instance"/>.</summary>
public abstract class AssetBundleJSONDataLoader<T> where T : AssetBundleJSONDataLoader<T>, new()
{
    private static T? _instance;

    /// <summary>The current settings object; created with the class's built-in defaults on first use.</summary>
    public static T Instance => _instance ??= new T();

    internal static void ResetStatics() => _instance = null;
}
