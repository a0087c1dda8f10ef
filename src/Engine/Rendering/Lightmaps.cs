namespace Zeph.Engine.Rendering;

/// <summary>The scene's lightmap list, kept as data for renderers' <see cref="Renderer.LightmapIndex"/>; nothing is baked or drawn from it.</summary>
public static class Lightmaps
{
    private static LightmapEntry[] s_entries = [];

    /// <summary>A copy of the list; setting copies the given array (the entries themselves are shared).</summary>
    public static LightmapEntry[] Entries
    {
        get => (LightmapEntry[])s_entries.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_entries = (LightmapEntry[])value.Clone();
        }
    }

    internal static void Reset() => s_entries = [];
}
