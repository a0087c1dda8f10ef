using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>
/// The publisher banner picture that the pause menu and the results screen show and hide. Its base removes the
/// component at set-up, so the windows holding one test it for presence before showing or hiding it.
/// </summary>
public class CorvaneBanner : CDNUITexture
{
    public const string kAssetName = "Image_CorvaneBanner";

    public override string? AssetName => kAssetName;

    protected override void SetUp()
    {
        base.SetUp();
        Hide();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Puts a loaded picture on the widget, stretched to the screen's width at its own height.</summary>
    public override void LoadCurrentAsset(EngineObject? newAsset)
    {
        base.LoadCurrentAsset(newAsset);
        if (newAsset is not Texture picture || !_texture.IsAlive())
            return;
        var scale = _texture.Transform.LocalScale;
        _texture.Transform.LocalScale = new Vector3(Screen.Width, picture.Height, scale.Z);
    }

    public override void LoadFailed() => Hide();
}
