using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>The quality manager's template: no named settings, no high-quality device list, high-resolution shadows.</summary>
public static class QualityContent
{
    public static void Register() => ContentRegistry.RegisterTemplate(QualityManager.kResourcePath, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("QualitySettings");
        var quality = root.AddComponent<QualityManager>();
        quality.Settings = [];
        quality.HighQualityAndroidDevices = [];
        quality.UseHighResShadow = true;
        return root;
    }
}
