using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>
/// Shows the subtitle line of the movie that plays at its current time, in the player's language, while the
/// options' subtitles are on; the band is hidden when they are off, between lines and when no clip plays.
/// </summary>
public class MovieSubtitles : Behaviour
{
    public List<MovieSubtitle> lines = [];

    /// <summary>The object shown and hidden: the label and its backing band.</summary>
    public SceneObject? band;

    public UiLabel? label;

    private MovieSubtitle? _current;
    private bool _hasText;

    /// <summary>The line on screen, or null.</summary>
    public MovieSubtitle? Shown => band.IsAlive() && band.ActiveSelf ? _current : null;

    public static bool SubtitlesOn => SettingsManager.Instance?.GameSettings.EnableSubtitles ?? false;

    protected override void SetUp() => Refresh();

    protected override void FrameStep() => Refresh();

    /// <summary>Puts the line of the clip's current time on the label, or hides the band.</summary>
    public void Refresh()
    {
        var line = SubtitlesOn ? LineAt() : null;
        if (!ReferenceEquals(line, _current))
        {
            _current = line;
            _hasText = line is not null && SetText(line);
        }
        bool show = line is not null && _hasText;
        if (band.IsAlive() && band.ActiveSelf != show)
            band.SetActive(show);
    }

    private MovieSubtitle? LineAt()
    {
        var video = MoviePlayer.Instance is { IsPlaying: true } player ? player.videoPlayer : null;
        if (!video.IsAlive() || video.Clip is not { } clip)
            return null;
        double time = video.Time;
        foreach (var line in lines)
        {
            if (line.ClipName == clip.Name && time >= line.Start && time < line.End)
                return line;
        }
        return null;
    }

    private bool SetText(MovieSubtitle line)
    {
        if (!label.IsAlive())
            return false;
        string? text = QeltLocalization.Instance.GetValue(line.Key, out bool failed);
        if (failed || string.IsNullOrEmpty(text))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "MovieSubtitles - key {0} not found in {1}", line.Key,
                QeltLocalization.Instance.CurrentLanguage));
            return false;
        }
        label.Text = text;
        QeltLocalize.AutoFitLabel(label);
        return true;
    }
}
