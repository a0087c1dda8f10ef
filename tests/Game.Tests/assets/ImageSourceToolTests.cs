/*
 * Checks how ImageSourceTool names the localized images, finds their entries in
 * LocalAssetPathManager and turns a delivered file into a texture. The tests start a DeliveryHost,
 * then either ask for names and entries or call LoadTextureFromAsset and watch what reaches the
 * displayTexture callback. Loading accepts a file only from inside the data folder, below a size
 * limit and if it decodes; otherwise the callback gets null. PrepareFile builds the file on disk
 * for each such case.
 */
using Zeph.Engine.Native;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;

namespace Zeph.Game.Tests;

public class ImageSourceToolTests
{
    /// <summary>A valid 1 x 1 PNG.</summary>
    internal static readonly byte[] s_png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// The limit itself is already too large: 8,388,607 bytes load and 8,388,608 are refused.
    /// </summary>
    private const long EightMiB = 8L * 1024 * 1024;

    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.German, "de")]
    public void NamesCarryTheLanguagePackCodeBetweenPlusSigns(SystemLanguage language, string code)
    {
        // The names are built from the running language, so it is chosen when the host starts,
        // before the first lookup.
        using var env = DeliveryHost.Start(language: language);

        Assert.Equal("Image_Splash+" + code + "+2000x800", ImageSourceTool.GetSplashImageSource(true));
        Assert.Equal("Image_Splash+" + code, ImageSourceTool.GetSplashImageSource(false));
        Assert.Equal("Image_CorvaneBanner+" + code + "+800x480", ImageSourceTool.GetBannerImageSource());
        Assert.Equal("Image_Upsell+" + code + "+800x480", ImageSourceTool.GetUpsellImageSource());
        Assert.Equal("LanguagePack_" + code, ImageSourceTool.GetLanguagePackName());
        Assert.Empty(env.Host.Errors());
    }

    [Fact]
    public void AssetLookupsAnswerAnEntryOnlyWhenItHasAPath()
    {
        using var env = DeliveryHost.Start();
        var manager = LocalAssetPathManager.Instance!;

        // A lookup for an unknown name answers null but still adds an entry without a path. That
        // is why both names appear in the list below, in lookup order.
        Assert.Null(ImageSourceTool.GetSplashImageAsset());
        Assert.Null(ImageSourceTool.GetBannerImageAsset());
        Assert.Equal(["Image_Splash+en+2000x800", "Image_CorvaneBanner+en+800x480"], LocalAssetPathManager.Datas.Select(d => d.FileName));

        // Filling in the path on the stored entry is enough for the next lookup to answer that
        // same object.
        manager.GetLocalAssetPathInfo("Image_Splash+en+2000x800").FilePath = "/somewhere/splash.png";
        Assert.Same(manager.GetLocalAssetPathInfo("Image_Splash+en+2000x800"), ImageSourceTool.GetSplashImageAsset());
    }

    /// <summary>
    /// Selects where PrepareFile puts the file and what it holds. It has to be public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum FileCase
    {
        InsideSmall,
        InsideJustUnderLimit,
        InsideAtLimit,
        Outside,
        EscapesWithDotDot,
        NotAnImage,
        Missing,
    }

    [Theory]
    [InlineData(FileCase.InsideSmall, true)]
    [InlineData(FileCase.InsideJustUnderLimit, true)]
    [InlineData(FileCase.InsideAtLimit, false)]
    [InlineData(FileCase.Outside, false)]
    [InlineData(FileCase.EscapesWithDotDot, false)]
    [InlineData(FileCase.NotAnImage, false)]
    [InlineData(FileCase.Missing, false)]
    public void ALocalImageIsShownOnlyFromInsideTheDataFolderUnderEightMiBAndWhenItDecodes(FileCase fileCase, bool shown)
    {
        using var env = DeliveryHost.Start();
        string path = PrepareFile(env, fileCase);
        // Collects nulls too, so a refusal that calls back with null can be told apart from no
        // callback at all.
        var shownTextures = new List<Texture?>();
        ImageSourceTool.displayTexture = shownTextures.Add;

        ImageSourceTool.LoadTextureFromAsset("Image_Splash+en+2000x800", path);

        // The callback must run exactly once in all seven cases, since a caller waiting for an
        // image also needs to hear of a failure.
        var texture = Assert.Single(shownTextures);
        if (shown)
        {
            Assert.NotNull(texture);
            Assert.Equal(1, texture.Width);
            Assert.Equal(1, texture.Height);
            Assert.Equal("Image_Splash+en+2000x800", texture.Name);
            Assert.Contains("texture loaded:Image_Splash+en+2000x800", env.Host.Texts());
        }
        else
        {
            Assert.Null(texture);
            Assert.DoesNotContain(env.Host.Texts(), text => text.StartsWith("texture loaded:", StringComparison.Ordinal));
        }
        // Only a missing file is checked for its own message; the other refusals need just the
        // null and no loaded line.
        if (fileCase == FileCase.Missing)
            Assert.Contains("texture does not exist:" + path, env.Host.Texts());
    }

    [Fact]
    public void TheDisplayCallbackIsUsedOnceAndTheFileSubscriptionIsDropped()
    {
        using var env = DeliveryHost.Start();
        string path = PrepareFile(env, FileCase.InsideSmall);
        var entry = LocalAssetPathManager.Instance!.GetLocalAssetPathInfo("Image_Splash+en+2000x800");
        entry.FilePath = path;
        int shown = 0;
        ImageSourceTool.displayTexture = _ => shown++;
        // The entry is stored in textureAsset as well as subscribed to, the state in which the
        // loader gives up its subscription after the first raise.
        ImageSourceTool.textureAsset = entry;
        entry.FileLoaded += ImageSourceTool.LoadTextureFromAsset;

        entry.CallLoad();
        entry.CallLoad();
        ImageSourceTool.LoadTextureFromAsset(entry.FileName, path);

        // The first raise loads and shows; the second finds no subscriber; the direct load shows nothing.
        Assert.Equal(1, shown);
        // Two loads are logged, one from the first raise and one from the direct call. The
        // callback was used up by the first, so the shown count stays at 1.
        Assert.Equal(2, env.Host.Texts().Count(text => text == "texture loaded:Image_Splash+en+2000x800"));
    }

    private static string PrepareFile(DeliveryHost env, FileCase fileCase)
    {
        string inside = Path.Combine(env.Host.DataFolder, "Delivered", "splash.png");
        // The folder is made for every case, so Missing fails because of the file alone and not
        // because of an absent folder.
        Directory.CreateDirectory(Path.GetDirectoryName(inside)!);
        switch (fileCase)
        {
            case FileCase.InsideSmall:
                File.WriteAllBytes(inside, s_png);
                return inside;
            case FileCase.InsideJustUnderLimit:
                // The bytes after the picture do not stop it from decoding, so the two padded
                // cases differ only in size.
                File.WriteAllBytes(inside, Padded(EightMiB - 1));
                return inside;
            case FileCase.InsideAtLimit:
                File.WriteAllBytes(inside, Padded(EightMiB));
                return inside;
            case FileCase.Outside:
            case FileCase.EscapesWithDotDot:
                string outside = Path.Combine(env.Host.Root, "Outside", "splash.png");
                Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
                File.WriteAllBytes(outside, s_png);
                // The second form starts with the data folder's path but resolves to the file
                // outside it. A plain comparison of path beginnings would accept it, so the path
                // must be resolved before it is checked.
                return fileCase == FileCase.Outside ? outside : env.Host.DataFolder + "/../Outside/splash.png";
            case FileCase.NotAnImage:
                File.WriteAllText(inside, "this is not a picture");
                return inside;
            default:
                return inside;
        }
    }

    /// <summary>The PNG followed by zeros up to the given size.</summary>
    private static byte[] Padded(long size)
    {
        // A new array is already zeroed, so only the picture has to be copied. The size must be at
        // least the picture's length, or the copy throws.
        var bytes = new byte[size];
        s_png.CopyTo(bytes, 0);
        return bytes;
    }
}
