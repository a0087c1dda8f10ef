using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;

namespace Zeph.Game.Services;

/// <summary>Shows the localized text of a key on a label (or a sprite name on a sprite) and fits multi-line labels.</summary>
public class QeltLocalize : Behaviour
{
    private const float kMinimumHorizontalScale = 20f;

    private static readonly string[] s_wordSeparators = [" ", "\\n"];

    private string _key = "";
    private UiWidget? _widget;

    /// <summary>Format arguments applied to the text ({0}, {1}, ...).</summary>
    public object?[] RuntimeParams { get; set; } = [];

    /// <summary>The key to show; writing it localizes again.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Localize();
        }
    }

    /// <summary>The label or sprite to set; the widget on the same object when none is set.</summary>
    public UiWidget? Widget
    {
        get => _widget;
        set => _widget = value;
    }

    protected override void SetUp()
    {
        if (string.IsNullOrEmpty(_key))
            EngineLog.Error(string.Format("QeltLocalize - key Is null - please fill the key field on {0}", SceneObject));
        if (!_widget.IsAlive())
            _widget = GetComponent<UiWidget>();
    }

    // Enabled in a frame step, the label is drawn before the next frame's first-frame hooks: it takes its text now,
    // from the service it starts if none runs yet.
    protected override void OnEnabled()
    {
        QeltLocalization.Instance.Register(this);
        Localize();
    }

    protected override void BeforeFirstFrame()
    {
        QeltLocalization.Instance.Register(this);
        Localize();
    }

    protected override void OnDestroyed()
    {
        if (QeltLocalization.IsValid)
            QeltLocalization.Instance.Unregister(this);
    }

    /// <summary>Puts the localized (and formatted) text of the key on the widget.</summary>
    public virtual void Localize()
    {
        // Without the service there is no language yet; registering before the first frame creates it.
        if (!QeltLocalization.IsValid)
            return;
        var localization = QeltLocalization.Instance;
        if (string.IsNullOrEmpty(localization.CurrentLanguage) || string.IsNullOrEmpty(_key))
            return;
        var label = _widget as UiLabel;
        var sprite = _widget as UiSprite;
        if (!label.IsAlive() && !sprite.IsAlive())
            return;

        string? text = localization.GetValue(_key, out bool failed);
        if (failed || text is null)
        {
            EngineLog.Error(string.Format("QeltLocalize - key {0} not found in {1} - gameObject ({2})", _key, localization.CurrentLanguage, SceneObject));
            return;
        }
        if (RuntimeParams is { Length: > 0 })
            text = localization.FormatText(text, RuntimeParams);

        if (label.IsAlive())
        {
            var input = label.GetComponentInParent<UiInput>();
            if (input.IsAlive() && ReferenceEquals(input.Label, label))
                input.DefaultText = text;
            else
                label.Text = text;
            AutoFitLabel(label);
        }
        else if (sprite.IsAlive())
        {
            sprite.SpriteName = text;
            sprite.MakePixelPerfect();
        }
    }

    /// <summary>
    /// Shrinks a label with a line limit horizontally: first so that its longest word fits one line, then so
    /// that the whole text fits the limit. The horizontal scale is never lowered once it is 20 or less.
    /// </summary>
    public static void AutoFitLabel(UiLabel? label)
    {
        if (!label.IsAlive() || label.MaxLineCount == 0)
            return;
        string[] words = label.Text.Split(s_wordSeparators, StringSplitOptions.RemoveEmptyEntries);
        int allowedLines = 1;
        if (words.Length > 1)
        {
            allowedLines = label.MaxLineCount;
            string text = label.Text;
            string longest = words[0];
            foreach (string word in words)
            {
                if (word.Length > longest.Length)
                    longest = word;
            }
            label.Text = longest;
            Fit(label, 1);
            label.Text = text;
        }
        Fit(label, allowedLines);
    }

    private static void Fit(UiLabel label, int allowedLines)
    {
        label.MaxLineCount = allowedLines + 1;
        var scale = label.Transform.LocalScale;
        while (scale.X > kMinimumHorizontalScale && label.RelativeSize.Y - 0.0001f > allowedLines)
        {
            scale.X -= 1f;
            label.Transform.LocalScale = scale;
            label.ProcessText();
        }
        label.MaxLineCount = allowedLines;
    }
}
