using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>Keeps a stretched texture at the screen's aspect: relative size (screen width / screen height, 1).</summary>
public class FixStretchSizeByTagName : Behaviour
{
    /// <summary>Style given to the stretch at set-up; None leaves the stretch's own.</summary>
    public UiStretchStyle SetStyle = UiStretchStyle.None;

    private UiTexture? _texture;
    private UiStretch? _stretch;

    protected override void SetUp()
    {
        _texture = GetComponent<UiTexture>();
        _stretch = GetComponent<UiStretch>();
        if (SetStyle != UiStretchStyle.None && _stretch.IsAlive())
            _stretch.Style = SetStyle;
    }

    protected override void FrameStep()
    {
        if (_stretch.IsAlive() && Screen.Height > 0)
            _stretch.RelativeSize = new Vector2((float)Screen.Width / Screen.Height, 1f);
    }
}
