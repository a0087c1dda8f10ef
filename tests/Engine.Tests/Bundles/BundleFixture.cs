/*
 * Builds the surroundings the bundle and download tests share: a temporary resource folder and a
 * headless host that reads from it. The constructor writes the files before creating the host, and
 * Dispose takes them down in reverse order.
 */
using System.Text;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Resources;
using Zeph.Engine.Tests.Platform;

namespace Zeph.Engine.Tests.Bundles;

/// <summary>A host whose resource folder holds a few packaged files, with one registered asset and scene.</summary>
internal sealed class BundleFixture : IDisposable
{
    /// <summary>
    /// Names three packaged files and one registered asset. It has no name line, so a bundle loaded
    /// from a file is named after that file.
    /// </summary>
    public const string Listing =
        "ENGINE-BUNDLE 1\n" +
        "main=Atlases/Menu\n" +
        "asset=Notes.txt\n" +
        "asset=Registered/Card\n" +
        "asset=Image_Splash\n";

    public BundleFixture(Action? scene = null)
    {
        Folder = new TempFolder();
        Folder.Write("Resources/Atlases/Menu.txt", "menu atlas");
        Folder.Write("Resources/Notes.txt", "notes");
        Folder.Write("Resources/Image_Splash.png", TestMedia.PngHeaderOnly(4, 2));
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoot = Folder.PathOf("Resources"),
            RegisterContent = () =>
            {
                // Without a scene argument, the start scene is empty.
                ContentRegistry.RegisterScene("Start", scene ?? (static () => { }));
                ContentRegistry.RegisterScene("Level_Bundled", static () => { });
                ContentRegistry.RegisterAsset("Registered/Card", static () => new TextAsset("Card", "card"));
            },
        });
    }

    public TempFolder Folder { get; }

    public HeadlessHost Host { get; }

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public void Dispose()
    {
        // The host goes first, as its resource root lies inside the folder.
        Host.Dispose();
        Folder.Dispose();
    }
}
