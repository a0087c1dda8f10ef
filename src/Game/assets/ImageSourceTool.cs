using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Game.Services;

namespace Zeph.Game.Assets;

/// <summary>
/// Names the localized splash, banner and upsell images and loads a local image file into a texture for display.
/// </summary>
public static class ImageSourceTool
{
    /// <summary>Shows a loaded texture (none when the file could not be used).</summary>
    public delegate void DisplayTextureDelegate(Texture? texture);

    /// <summary>Local image files from this size on are refused.</summary>
    public const long kMaxImageFileSize = 8L * 1024 * 1024;

    private static readonly DisplayTextureDelegate s_noDisplay = static _ => { };

    /// <summary>The display callback; used once, then set back to one that does nothing.</summary>
    public static DisplayTextureDelegate displayTexture = s_noDisplay;

    /// <summary>The entry whose file is being shown.</summary>
    public static LocalAssetPathData? textureAsset;

    public static string GetSplashImageSource(bool highDefinition) =>
        "Image_Splash" + "+" + LanguageCode() + (highDefinition ? "+2000x800" : "");

    public static string GetBannerImageSource() => "Image_CorvaneBanner" + "+" + LanguageCode() + "+800x480";

    public static string GetUpsellImageSource() => "Image_Upsell" + "+" + LanguageCode() + "+800x480";

    public static string GetLanguagePackName() => "LanguagePack_" + LanguageCode();

    /// <summary>The high-definition splash entry, or none when it has no local copy.</summary>
    public static LocalAssetPathData? GetSplashImageAsset() => EntryWithPath(GetSplashImageSource(true));

    public static LocalAssetPathData? GetBannerImageAsset() => EntryWithPath(GetBannerImageSource());

    public static LocalAssetPathData? GetUpsellImageAsset() => EntryWithPath(GetUpsellImageSource());

    /// <summary>
    /// Loads the image file into a texture and hands it to <see cref="displayTexture"/>. A file outside the
    /// persistent data folder, of 8 MiB or more, or that does not decode gives no texture.
    /// </summary>
    public static void LoadTextureFromAsset(string? fileName, string? filePath)
    {
        if (textureAsset is not null)
            textureAsset.FileLoaded -= LoadTextureFromAsset;

        Texture? texture = null;
        if (!string.IsNullOrEmpty(filePath) && File.Exists(filePath))
            texture = ReadTexture(fileName, filePath);
        else
            EngineLog.Info("texture does not exist:" + filePath);

        displayTexture(texture);
        displayTexture = s_noDisplay;
    }

    /// <summary>True when the path lies inside the persistent data folder.</summary>
    public static bool IsInsideDataFolder(string path)
    {
        try
        {
            string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(EnginePaths.PersistentData)) + Path.DirectorySeparatorChar;
            var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return Path.GetFullPath(path).StartsWith(folder, comparison);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static Texture? ReadTexture(string? fileName, string filePath)
    {
        if (!IsInsideDataFolder(filePath))
        {
            EngineLog.Warning("texture refused, outside the data folder:" + filePath);
            return null;
        }
        byte[] bytes;
        try
        {
            if (new FileInfo(filePath).Length >= kMaxImageFileSize)
            {
                EngineLog.Warning("texture refused, file too large:" + filePath);
                return null;
            }
            bytes = SafeFile.ReadAllBytes(filePath, kMaxImageFileSize - 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, "texture could not be read:" + filePath);
            return null;
        }
        var texture = new Texture(4, 4) { Name = fileName ?? "" };
        if (!texture.LoadImage(bytes))
        {
            EngineLog.Warning("texture could not be decoded:" + filePath);
            return null;
        }
        EngineLog.Info("texture loaded:" + fileName);
        return texture;
    }

    private static LocalAssetPathData? EntryWithPath(string fileName)
    {
        var entry = LocalAssetPathManager.FindOrAdd(fileName);
        return string.IsNullOrEmpty(entry.FilePath) ? null : entry;
    }

    private static string LanguageCode() => QeltLocalization.Instance.GetCurrentLanguagePackCode();

    internal static void ResetStatics()
    {
        displayTexture = s_noDisplay;
        textureAsset = null;
    }
}
