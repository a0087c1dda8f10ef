using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>
/// A clickable control. It tints the widget of its tween target (its own object by default, else the first
/// widget below it) by state: the state colours multiply the widget's own colour. Clicks run <see cref="OnClick"/>.
/// </summary>
public class UiButton : UiControl
{
    private UiWidget? _target;
    private Color _defaultColor = Color.White;
    private bool _colorCaptured;
    private bool _hovered;
    private bool _pressed;
    private bool _isEnabled = true;

    /// <summary>Object whose widget shows the state colours; null: this object.</summary>
    public SceneObject? TweenTarget { get; set; }

    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    /// <summary>The press tint.</summary>
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>Called in order on every click while the button is enabled.</summary>
    public List<Action> OnClick { get; } = [];

    /// <summary>The widget's colour in the normal state (taken from the widget the first time it is needed).</summary>
    public Color DefaultColor
    {
        get { Capture(); return _defaultColor; }
        set { _defaultColor = value; _colorCaptured = true; UpdateColor(); }
    }

    /// <summary>Whether the button reacts; switching it switches the object's hit area and refreshes the look at once.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            if (SceneObject.GetComponent<UiHitArea>() is { } area)
                area.Enabled = value;
            if (!value)
            {
                _pressed = false;
                _hovered = false;
            }
            UpdateColor();
        }
    }

    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    /// <summary>Shows the state's colour now.</summary>
    public void UpdateColor()
    {
        var target = Target;
        if (target is null)
            return;
        Capture();
        Color tint = !_isEnabled ? DisabledColor : _pressed ? PressedColor : _hovered ? HoverColor : Color.White;
        target.Color = _defaultColor * tint;
    }

    private UiWidget? Target
    {
        get
        {
            if (!_target.IsAlive())
            {
                var obj = TweenTarget.IsAlive() ? TweenTarget : SceneObject;
                _target = obj.GetComponent<UiWidget>() ?? obj.GetComponentInChildren<UiWidget>(includeInactive: true);
            }
            return _target;
        }
    }

    private void Capture()
    {
        if (_colorCaptured)
            return;
        var target = Target;
        if (target is null)
            return;
        _defaultColor = target.Color;
        _colorCaptured = true;
    }

    protected override void SetUp()
    {
        Capture();
        UpdateColor();
    }

    protected override void HandleHover(bool hovered)
    {
        if (!_isEnabled)
            return;
        _hovered = hovered;
        UpdateColor();
    }

    protected override void HandlePress(bool pressed)
    {
        if (!_isEnabled)
            return;
        _pressed = pressed;
        UpdateColor();
    }

    protected override void HandleClick()
    {
        if (_isEnabled)
            InvokeAll(OnClick, nameof(OnClick));
    }
}
