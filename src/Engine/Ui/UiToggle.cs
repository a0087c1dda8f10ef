using Zeph.Engine.Core;

namespace Zeph.Engine.Ui;

/// <summary>
/// A check box: a click flips <see cref="Value"/>. Toggles sharing a non-zero <see cref="Group"/> are exclusive:
/// turning one on turns the others off, and a click on the one that is on keeps it on.
/// </summary>
public sealed class UiToggle : UiControl
{
    private bool _value;

    /// <summary>0: no group.</summary>
    public int Group { get; set; }

    /// <summary>Shown (alpha 1) while the value is true, hidden (alpha 0) otherwise.</summary>
    public UiWidget? Checkmark { get; set; }

    /// <summary>In a group, whether a click may turn the last one off.</summary>
    public bool OptionCanBeNone { get; set; }

    /// <summary>Called after every change of the value.</summary>
    public List<Action> OnChange { get; } = [];

    public bool Value
    {
        get => _value;
        set
        {
            if (_value == value)
                return;
            _value = value;
            if (value && Group != 0)
            {
                var toggles = UiModule.Require().Toggles;
                for (int i = 0; i < toggles.Count; i++)
                {
                    var other = toggles[i];
                    if (!ReferenceEquals(other, this) && other.IsAlive() && other.Group == Group)
                        other.Value = false;
                }
            }
            ShowCheckmark();
            InvokeAll(OnChange, nameof(OnChange));
        }
    }

    protected override void SetUp() => ShowCheckmark();

    protected override void HandleClick()
    {
        if (Group != 0 && _value && !OptionCanBeNone)
            return;
        Value = !_value;
    }

    private void ShowCheckmark()
    {
        if (Checkmark.IsAlive())
            Checkmark.Alpha = _value ? 1f : 0f;
    }

    internal override void OnEngineAttach() => UiModule.Find()?.Toggles.Add(this);

    internal override void OnEngineDetach() => UiModule.Find()?.Toggles.Remove(this);
}
