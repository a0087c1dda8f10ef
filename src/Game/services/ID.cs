using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Services;

/// <summary>The device identifier kept in the preference store.</summary>
public class ID
{
    public const string kPreferenceKey = "ZRTCurrentUniqueID";

    /// <summary>The stored identifier, or a new random one (upper-case 8-4-4-4-12 hexadecimal) stored first.</summary>
    public static string GetUniqueIdentifier()
    {
        string stored = PreferenceStore.GetString(kPreferenceKey);
        if (!string.IsNullOrEmpty(stored))
            return stored;
        string created = EngineRandom.NewGuid().ToString("D").ToUpperInvariant();
        PreferenceStore.SetString(kPreferenceKey, created);
        return created;
    }
}
