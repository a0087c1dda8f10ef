/*
 * Turns typed characters into the text of one selected field and mirrors that text in a label.
 * Selection runs through the Selected setter, which keeps the module's SelectedInput in step, so
 * choosing one field releases the other. While selected, FrameStep edits the text each frame until
 * a return leads to Submit, which deselects and then calls the handlers.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;

namespace Zeph.Engine.Ui;

/// <summary>
/// A text field: pressing it selects it; while selected, typed text goes into <see cref="Text"/> (backspace
/// deletes, return submits and deselects). Its label shows the text, or <see cref="DefaultText"/> when empty and
/// not selected.
/// </summary>
public sealed class UiInput : UiControl
{
    private string _text = "";
    private string _defaultText = "";
    private bool _selected;

    public UiLabel? Label { get; set; }

    /// <summary>Shown while the field is empty and not selected.</summary>
    public string DefaultText
    {
        get => _defaultText;
        set { _defaultText = value ?? ""; UpdateLabel(); }
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            // The cut happens only when text is set; lowering MaxChars later does not shorten text
            // already stored.
            if (MaxChars > 0 && value.Length > MaxChars)
                value = value[..MaxChars];
            _text = value;
            UpdateLabel();
        }
    }

    /// <summary>Longest text; 0 for no limit.</summary>
    public int MaxChars { get; set; }

    /// <summary>Appended to the shown text while selected.</summary>
    public string Caret { get; set; } = "|";

    /// <summary>Called with the text when return is typed.</summary>
    public List<Action<string>> OnSubmit { get; } = [];

    public bool Selected
    {
        get => _selected;
        set
        {
            if (_selected == value)
                return;
            _selected = value;
            var module = UiModule.Require();
            if (value)
            {
                // The other field's setter clears SelectedInput, so this field must be stored
                // after that call, not before.
                if (module.SelectedInput.IsAlive() && !ReferenceEquals(module.SelectedInput, this))
                    module.SelectedInput.Selected = false;
                module.SelectedInput = this;
            }
            else if (ReferenceEquals(module.SelectedInput, this))
            {
                module.SelectedInput = null;
            }
            UpdateLabel();
        }
    }

    protected override void SetUp()
    {
        if (!Label.IsAlive())
            Label = SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true);
        // Must run before UpdateLabel, which would overwrite the label's initial text before it
        // could be kept as the default.
        if (Label.IsAlive() && _defaultText.Length == 0 && _text.Length == 0)
            _defaultText = Label.Text;
        UpdateLabel();
    }

    /// <summary>
    /// Goes through the setter so that a disabled field does not remain the module's SelectedInput.
    /// </summary>
    protected override void OnDisabled() => Selected = false;

    protected override void HandleSelect(bool selected) => Selected = selected;

    protected override void FrameStep()
    {
        if (!_selected)
            return;
        string typed = DeviceInput.InputString;
        bool changed = false;
        // The key press counts only when the typed text has no backspace character; otherwise one
        // press would delete twice.
        if (DeviceInput.GetKeyDown(Key.Backspace) && typed.IndexOf('\b') < 0 && _text.Length > 0)
        {
            _text = _text[..^1];
            changed = true;
        }
        // Characters apply in order, so with MaxChars 3 and "abc", typing backspace then "d" gives
        // "abd". Anything typed after a line break in the same frame is dropped.
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (_text.Length > 0)
                {
                    _text = _text[..^1];
                    changed = true;
                }
            }
            else if (c == '\n' || c == '\r')
            {
                Submit();
                return;
            }
            else if (c >= ' ' && (MaxChars <= 0 || _text.Length < MaxChars))
            {
                _text += c;
                changed = true;
            }
        }
        // Covers a return key press that brought no line break character.
        if (!typed.Contains('\n') && !typed.Contains('\r') && DeviceInput.GetKeyDown(Key.Return))
        {
            Submit();
            return;
        }
        if (changed)
            UpdateLabel();
    }

    private void Submit()
    {
        // Deselecting first removes the caret from the label and lets a handler select the field
        // again without it being undone here.
        Selected = false;
        for (int i = 0; i < OnSubmit.Count; i++)
        {
            // A failing handler is reported and the rest still run, unless HookGuard says the
            // exception must pass.
            try
            {
                OnSubmit[i](_text);
            }
            catch (Exception ex) when (!HookGuard.MustPass(ex))
            {
                HookGuard.Report(this, nameof(OnSubmit), ex);
            }
        }
    }

    private void UpdateLabel()
    {
        if (!Label.IsAlive())
            return;
        if (_selected)
            Label.Text = _text + Caret;
        else
            Label.Text = _text.Length == 0 ? _defaultText : _text;
    }
}
