/*
 * Fills the application's version into a localized label. Localize lets the base class do its work
 * first, then looks the same key up again itself, formats the version into the text when it holds
 * "{0}", and writes the result over the label's text.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A localized label showing the application's version in its text's "{0}".</summary>
public class VersionNumberString : QeltLocalize
{
    public override void Localize()
    {
        base.Localize();
        // Without a valid localization or a key there is nothing to look up, so the label keeps
        // what the base call left.
        if (!QeltLocalization.IsValid || string.IsNullOrEmpty(Key))
            return;
        var localization = QeltLocalization.Instance;
        string? text = localization.GetValue(Key, out bool failed);
        if (failed || text is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "VersionNumberString - versionKey {0} not found in {1} - gameObject ({2})",
                Key, localization.CurrentLanguage, SceneObject.Name));
            return;
        }
        if (text.Contains("{0}", StringComparison.Ordinal))
            text = localization.FormatText(text, Application.Version);
        if ((Widget ?? GetComponent<UiWidget>()) is UiLabel label)
            label.Text = " " + text;
    }
}
