using Zeph.Engine.Core;
using Zeph.Engine.Resources;

namespace Zeph.Game.Assets;

/// <summary>The atlases to load, for every scene or per scene; loaded from the packaged resource "Atlas/_AtlasConfig".</summary>
public class CDNAtlasConfig : DataAsset
{
    public const string kResourcesPath = "Assets/Resources/";
    public const string kPath = "Atlas/";
    public const string kFileName = "_AtlasConfig";
    public const string kExtension = ".asset";

    /// <summary>The atlases of one scene.</summary>
    public sealed class PerSceneConfig
    {
        public string Scene = "";
        public List<string> AtlasNames = [];
    }

    private static CDNAtlasConfig? s_instance;

    public List<string> _atlasNames = [];
    public List<PerSceneConfig> SceneConfigs = [];

    public CDNAtlasConfig() : base(kFileName)
    {
    }

    public List<string> AtlasNames => _atlasNames;

    /// <summary>The packaged configuration, or an empty one when none ships.</summary>
    public static CDNAtlasConfig Instance
    {
        get
        {
            if (!s_instance.IsAlive())
                s_instance = PackagedResources.Load<CDNAtlasConfig>(kPath + kFileName) ?? new CDNAtlasConfig();
            return s_instance;
        }
    }

    internal static void ResetStatics() => s_instance = null;
}
