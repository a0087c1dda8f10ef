using Zeph.Engine.Core;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>Settings of the bundle-building tools for track blocks; the running game never asks for it.</summary>
public class CDNBlockReferences : DataAsset
{
    public const string kDefaultResourceFolder = "Assets/Resources/Services/";
    public const string kResourcePath = "Services/";
    public const string kFileName = "BlockDependencies";
    public const string kExtension = ".asset";

    private static CDNBlockReferences? s_instance;

    public List<DictionaryBlockEntry> Dependendies = [];
    public string BundlePath = "/_Bundles/Initial/Brine/";
    public string DependenciesPath = "Dependencies/Test/";
    public string BlockFolderName = "Blocks/";
    public string ObstacleFolderName = "Obstacles/";
    public string MeshDependenciesPrefix = "DEP_BW_MESH_";
    public string TextureDependenciesPrefix = "DEP_BW_TEX_";

    public CDNBlockReferences() : base(kFileName)
    {
    }

    /// <summary>The packaged asset, or one with the defaults when none ships.</summary>
    public static CDNBlockReferences Instance
    {
        get
        {
            if (!s_instance.IsAlive())
                s_instance = PackagedResources.Load<CDNBlockReferences>(kResourcePath + kFileName) ?? new CDNBlockReferences();
            return s_instance;
        }
    }

    internal static void ResetStatics() => s_instance = null;
}
