using Zeph.Engine.Core;

namespace Zeph.Content;

/// <summary>The packaged localized splash pictures, "Image_Splash+" followed by a language pack code.</summary>
public static class DeliveryContent
{
    public const string SplashPrefix = "Image_Splash+";

    /// <summary>The pack codes that have a splash picture (Dutch and Brazilian Portuguese use "en").</summary>
    public static readonly string[] SplashCodes = ["en", "fr", "it", "de", "es", "ru", "zh", "zht", "ja", "ko"];

    public static void Register()
    {
        for (int i = 0; i < SplashCodes.Length; i++)
        {
            int index = i;
            string name = SplashPrefix + SplashCodes[i];
            ContentRegistry.RegisterAsset(name, () => SplashTextures.Splash(name, index, SplashCodes.Length));
        }
    }
}
