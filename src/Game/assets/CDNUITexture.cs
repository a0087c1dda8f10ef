/*
 * Supplies the bundle name for a texture widget and puts the loaded texture on it. The name comes
 * from TextureID when that bundle is held locally, else from the widget's current texture, else
 * from the scene object. Both load callbacks run the base handling first and then enable the
 * widget.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Game.Assets;

/// <summary>
/// A texture widget's picture from a bundle. The component removes itself at set-up, so it never registers; the
/// publisher banner derives from it and calls <see cref="LoadCurrentAsset"/> itself.
/// </summary>
public class CDNUITexture : CDNAssetInfo
{
    public UiTexture? _texture;
    public string TextureID = "";

    public override string? AssetName
    {
        get
        {
            if (!string.IsNullOrEmpty(TextureID) && BundleLibrary.Instance.GetBundleInfo(TextureID, false) is { HasLocalBundle: true })
                return TextureID;
            var texture = _texture.IsAlive() ? _texture.MainTexture : null;
            if (!texture.IsAlive())
            {
                EngineLog.Info("Texture is null in : " + SceneObject.Name + " - " + SceneDirector.ActiveSceneName);
                return SceneObject.Name;
            }
            string name = texture.Name;
            // A plus sign and all that follows it are cut from the name: "card+blue" asks for
            // "card".
            int plus = name.IndexOf('+');
            return plus >= 0 ? name[..plus] : name;
        }
    }

    public override Type? OwnType => typeof(Texture);

    public override void LoadCurrentAsset(EngineObject? newAsset)
    {
        if (_texture.IsAlive())
            _texture.MainTexture = newAsset as Texture;
    }

    public override void UnloadCurrentAsset()
    {
        if (!_texture.IsAlive())
            return;
        // The texture is unloaded while the widget still refers to it; clearing the widget first
        // would lose the reference.
        if (_texture.MainTexture.IsAlive())
            PackagedResources.Unload(_texture.MainTexture);
        _texture.MainTexture = null;
    }

    /// <summary>
    /// Compares by reference, not by name. A candidate that isn't a texture counts as null, so it
    /// isn't new when the widget has no picture either.
    /// </summary>
    public override bool IsNewAsset(EngineObject? candidate) =>
        !ReferenceEquals(candidate as Texture, _texture.IsAlive() ? _texture.MainTexture : null);

    public override void OnAssetLoaded(BundleInfo? bundleInfo, object? data)
    {
        base.OnAssetLoaded(bundleInfo, data);
        EnableWidget();
    }

    public override void OnAssetLoadFailed(BundleInfo? bundleInfo, BundleInfo.ErrorCode errorCode, string error, object? data)
    {
        base.OnAssetLoadFailed(bundleInfo, errorCode, error, data);
        // A failed load enables the widget as well, so it doesn't stay hidden waiting for a
        // picture.
        EnableWidget();
    }

    protected override void SetUp() => Destroy(this);

    private void EnableWidget()
    {
        if (_texture.IsAlive())
            _texture.Enabled = true;
    }
}
