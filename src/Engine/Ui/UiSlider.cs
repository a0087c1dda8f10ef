using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>Which way a slider's value grows.</summary>
public enum UiSliderDirection
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A value 0..1 shown by a foreground widget (a filled sprite fills, another widget is resized from its full
/// size) and an optional thumb; pressing or dragging on the slider's object sets the value under the finger.
/// </summary>
public sealed class UiSlider : UiControl
{
    private float _value = 1f;
    private Vector2 _fullSize;
    private bool _fullSizeKnown;

    /// <summary>The bar that shows the value (its rectangle at value 1 is the slider's track).</summary>
    public UiWidget? Foreground { get; set; }

    /// <summary>Moved along the track to the value.</summary>
    public Transform? Thumb { get; set; }

    public UiSliderDirection Direction { get; set; } = UiSliderDirection.Horizontal;

    /// <summary>More than 1: the value snaps to that many evenly spaced stops.</summary>
    public int NumberOfSteps { get; set; }

    /// <summary>Called with the new value after every change.</summary>
    public List<Action<float>> OnValueChange { get; } = [];

    /// <summary>Foreground size at value 1, in its parent's units; taken from the foreground the first time it is needed.</summary>
    public Vector2 FullSize
    {
        get { CaptureFullSize(); return _fullSize; }
        set { _fullSize = value; _fullSizeKnown = true; UpdateVisuals(); }
    }

    public float Value
    {
        get => _value;
        set
        {
            float v = Snap(EngineMath.Clamp01(value));
            if (v == _value)
                return;
            _value = v;
            UpdateVisuals();
            for (int i = 0; i < OnValueChange.Count; i++)
            {
                try
                {
                    OnValueChange[i](v);
                }
                catch (Exception ex) when (!HookGuard.MustPass(ex))
                {
                    HookGuard.Report(this, nameof(OnValueChange), ex);
                }
            }
        }
    }

    /// <summary>Puts the foreground and thumb at the value.</summary>
    public void UpdateVisuals()
    {
        if (!Foreground.IsAlive())
            return;
        CaptureFullSize();
        bool horizontal = Direction == UiSliderDirection.Horizontal;
        if (Foreground is UiFilledSprite filled)
        {
            filled.FillDirection = horizontal ? UiFillDirection.Horizontal : UiFillDirection.Vertical;
            filled.FillAmount = _value;
        }
        else if (horizontal)
        {
            Foreground.Width = _fullSize.X * _value;
        }
        else
        {
            Foreground.Height = _fullSize.Y * _value;
        }
        if (Thumb.IsAlive())
        {
            GetTrack(out float start, out float length);
            var p = Thumb.LocalPosition;
            float along = start + length * _value;
            Thumb.LocalPosition = horizontal ? new Vector3(along, p.Y, p.Z) : new Vector3(p.X, along, p.Z);
        }
    }

    protected override void SetUp()
    {
        CaptureFullSize();
        UpdateVisuals();
    }

    protected override void HandlePress(bool pressed)
    {
        if (pressed)
            SetFromTouch();
    }

    protected override void HandleDrag(Vector2 delta) => SetFromTouch();

    private void SetFromTouch()
    {
        var camera = UiCamera.CurrentCamera;
        if (!camera.IsAlive() || !Foreground.IsAlive())
            return;
        var ray = camera.ScreenPointToRay(UiCamera.CurrentTouch.Position);
        var space = Foreground.Transform.Parent;
        Matrix4x4 toLocal;
        if (space is null)
            toLocal = Matrix4x4.Identity;
        else if (!space.WorldToLocalMatrixChecked(out toLocal))
            return;
        var origin = toLocal.MultiplyPoint3x4(ray.Origin);
        var direction = toLocal.MultiplyVector(ray.Direction);
        if (MathF.Abs(direction.Z) < 1e-12f)
            return;
        float z = Foreground.Transform.LocalPosition.Z;
        float t = (z - origin.Z) / direction.Z;
        var local = origin + direction * t;
        GetTrack(out float start, out float length);
        if (length == 0f)
            return;
        float along = Direction == UiSliderDirection.Horizontal ? local.X : local.Y;
        Value = (along - start) / length;
    }

    /// <summary>Start of the track and its length along the slider's axis, in the foreground's parent units.</summary>
    private void GetTrack(out float start, out float length)
    {
        CaptureFullSize();
        var fg = Foreground!;
        var fraction = UiPivotMath.Fraction(fg.Pivot);
        var relative = fg.RelativeSize;
        var p = fg.Transform.LocalPosition;
        if (Direction == UiSliderDirection.Horizontal)
        {
            length = _fullSize.X * relative.X;
            start = p.X - fraction.X * length;
        }
        else
        {
            length = _fullSize.Y * relative.Y;
            start = p.Y - fraction.Y * length;
        }
    }

    private void CaptureFullSize()
    {
        if (_fullSizeKnown || !Foreground.IsAlive())
            return;
        var s = Foreground.Transform.LocalScale;
        _fullSize = new Vector2(s.X, s.Y);
        _fullSizeKnown = true;
    }

    private float Snap(float value)
    {
        if (NumberOfSteps <= 1)
            return value;
        int stops = NumberOfSteps - 1;
        return MathF.Round(value * stops) / stops;
    }
}
