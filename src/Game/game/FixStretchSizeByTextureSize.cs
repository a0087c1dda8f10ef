using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>Keeps a stretched texture at its picture's aspect: relative size (texture width / texture height, 1).</summary>
public class FixStretchSizeByTextureSize : Behaviour
{
    private UiTexture? _texture;
    private UiStretch? _stretch;

    protected override void SetUp()
    {
        _texture = GetComponent<UiTexture>();
        _stretch = GetComponent<UiStretch>();
    }

    protected override void FrameStep()
    {
        var picture = _texture.IsAlive() ? _texture.MainTexture : null;
        if (_stretch.IsAlive() && picture.IsAlive() && picture.Height > 0)
            _stretch.RelativeSize = new Vector2((float)picture.Width / picture.Height, 1f);
    }
}
