using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;

namespace Zeph.Game.Frontend;

/// <summary>
/// The splash panel's picture: shows the packaged localized splash picture in its first frame and takes a delivered
/// one through <see cref="displayTexture"/>.
/// </summary>
public class ImageLoader : Behaviour
{
    public string FallbackPath = "";
    public int ForceWidth;
    public Camera? camera;

    private UiTexture? _uiTexture;
    private bool _mustUpdate = true;

    /// <summary>The delivered splash file's entry, when there is one.</summary>
    public LocalAssetPathData? textureAsset;

    /// <summary>The packaged splash texture shown first.</summary>
    public Texture? texture;

    /// <summary>Puts the texture on the widget when both it and the camera are set.</summary>
    public void displayTexture(Texture? newTexture)
    {
        if (!_uiTexture.IsAlive())
            _uiTexture = GetComponent<UiTexture>();
        if (newTexture.IsAlive() && camera.IsAlive() && _uiTexture.IsAlive())
        {
            _uiTexture.MainTexture = newTexture;
            return;
        }
        EngineLog.Info("Image loader -- Given Texture is[" + (newTexture.IsAlive() ? "not null" : "null")
            + "] and Given camera is [" + (camera.IsAlive() ? "not null" : "null") + "]");
    }

    /// <summary>Runs before the splash's first frame step, so a delivered picture shown then stays on top.</summary>
    protected override void BeforeFirstFrame()
    {
        if (!_mustUpdate)
            return;
        _mustUpdate = false;
        _uiTexture = GetComponent<UiTexture>();
        if (!_uiTexture.IsAlive())
        {
            EngineLog.Info("UITexture is null ---- Image loader --- ");
            return;
        }
        textureAsset = ImageSourceTool.GetSplashImageAsset();
        if (textureAsset is not null)
        {
            ImageSourceTool.displayTexture = displayTexture;
            ImageSourceTool.textureAsset = textureAsset;
            textureAsset.FileLoaded += ImageSourceTool.LoadTextureFromAsset;
        }
        texture = PackagedResources.Load<Texture>(ImageSourceTool.GetSplashImageSource(false));
        displayTexture(texture);
    }

    protected override void OnDestroyed()
    {
        if (texture.IsAlive())
            PackagedResources.Unload(texture);
    }
}
