/*
 * Draws the movies in code, each frame worked out from the time alone, so no drawing keeps state
 * between frames. All pairs every drawing method with a clip name, a length and a tune from
 * AudioClipCache, and Subtitles yields the timed lines, tied to the clips by the same names. The
 * canvas runs from 0 to 1 both ways, with the ground at low y. MakeIntroTuneAhead may be called
 * before All to have the intro tune started early.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Video;
using Zeph.Game.Frontend;

namespace Zeph.Content;

/// <summary>
/// The movies, drawn by our own code: the three intro movies (the four characters and the mascot at night) and the
/// tutorial movies of the three mini-games, each with one of the game's tunes as its sound.
/// </summary>
public static class MovieClips
{
    /// <summary>
    /// The position in this array is also the movie's variant in Intro, which decides how far along
    /// the run it starts.
    /// </summary>
    public static readonly string[] IntroNames = ["Video_Intro_01", "Video_Intro_02", "Video_Intro_03"];
    /// <summary>
    /// The run and the closing fade scale with this length, but the subtitle times do not: the last
    /// intro line ends at 11.0, so a shorter movie would cut it off.
    /// </summary>
    public const double IntroSeconds = 12.0;
    public const double TutorialSeconds = 10.0;

    private static readonly Color s_night = Color.FromHex("#120B1F");
    private static readonly Color s_moon = Color.FromHex("#F6E7B0");
    private static readonly Color s_mascot = Color.FromHex("#4CC9F0");

    /// <summary>All the clips a movie player holds.</summary>
    public static List<VideoClip> All()
    {
        // The names listed here must match those in the Get calls below, or a tune made here would
        // not be the one the clip asks for.
        AudioClipCache.MakeMissing(
        [
            s_introTune,
            ("Movie/Brine", AudioMusic.Brine),
            ("Movie/Run", AudioMusic.Run),
            ("Movie/Hushmere", AudioMusic.Hushmere),
        ]);
        var clips = new List<VideoClip>();
        for (int i = 0; i < IntroNames.Length; i++)
        {
            // The lambda needs a copy of its own: i is 3 after the loop, and 3 / 3 wraps to the
            // same start as variant 0, so all three movies would look alike.
            int variant = i;
            clips.Add(new VideoClip(IntroNames[i], IntroSeconds, (canvas, time) => Intro(canvas, time, variant),
                AudioClipCache.Get(s_introTune.Name, s_introTune.Make)));
        }
        clips.Add(new VideoClip("Video_Tutorial_BW", TutorialSeconds, LaneRunner, AudioClipCache.Get("Movie/Brine", AudioMusic.Brine)));
        clips.Add(new VideoClip("Video_Tutorial_CP", TutorialSeconds, Chase, AudioClipCache.Get("Movie/Run", AudioMusic.Run)));
        clips.Add(new VideoClip("Video_Tutorial_HW", TutorialSeconds, Stealth, AudioClipCache.Get("Movie/Hushmere", AudioMusic.Hushmere)));
        return clips;
    }

    /// <summary>
    /// Kept in one place so that All and MakeIntroTuneAhead ask the cache for the same name; with
    /// different names the early work would not serve the clips.
    /// </summary>
    private static readonly (string Name, Func<string, AudioClip> Make) s_introTune = ("Movie/Intro", AudioMusic.Menu);

    /// <summary>
    /// Starts synthesising the intro movies' tune on a worker thread, unless made already (main thread only, as the
    /// clip cache). The movies' clips then take it as it is, and a movie's first read of its sound waits for it.
    /// </summary>
    public static void MakeIntroTuneAhead() => AudioClipCache.MakeMissing([s_introTune]);

    /// <summary>The subtitle lines of every clip: two per movie, the intro movies sharing theirs.</summary>
    public static IEnumerable<MovieSubtitle> Subtitles()
    {
        foreach (string intro in IntroNames)
        {
            yield return new MovieSubtitle(intro, 0.5, 5.5, "Movie_Subtitle_Intro_1");
            yield return new MovieSubtitle(intro, 6.0, 11.0, "Movie_Subtitle_Intro_2");
        }
        // The codes must match the clip names in All and the text keys: "BW" gives
        // "Video_Tutorial_BW" and "Movie_Subtitle_BW_1". The first line ends at 5.0, just as the
        // second starts.
        foreach (string game in (string[])["BW", "CP", "HW"])
        {
            yield return new MovieSubtitle("Video_Tutorial_" + game, 0.5, 5.0, "Movie_Subtitle_" + game + "_1");
            yield return new MovieSubtitle("Video_Tutorial_" + game, 5.0, 9.5, "Movie_Subtitle_" + game + "_2");
        }
    }

    private static void Intro(IMovieCanvas canvas, double time, int variant)
    {
        float t = (float)time;
        canvas.Clear(s_night);
        canvas.FillRect(new Rect(0f, 0f, 1f, 0.25f), Color.FromHex("#2E1A47"));
        canvas.DrawCircle(new Vector2(0.78f, 0.78f), 0.09f, s_moon);
        for (int star = 0; star < 12; star++)
        {
            // Moves the sine from -1..1 to 0..1, so a star's radius swings between 0.004 and
            // 0.008. The step of 1.7 per star keeps them out of phase.
            float twinkle = 0.5f + 0.5f * MathF.Sin(t * 2f + star * 1.7f);
            // The remainders scatter the stars without random numbers, so they stay put from frame
            // to frame. Star 7 has x 1.009, which wraps to 0.009, and y stays between 0.55 and
            // 0.95.
            canvas.DrawCircle(new Vector2((star * 0.137f + 0.05f) % 1f, 0.55f + (star * 0.211f % 0.4f)), 0.004f + 0.004f * twinkle, UiSkin.Text);
        }
        // The mascot runs ahead, the four characters after it.
        float run = (t / (float)IntroSeconds + variant / 3f) % 1f;
        // As run goes from 0 to 1 the mascot crosses from -0.1 to 1.2, both outside the screen.
        // Variant 1 starts at run 1/3, x 0.33, and wraps after 8 seconds.
        float mascotX = -0.1f + 1.3f * run;
        canvas.DrawCircle(new Vector2(mascotX, 0.33f + 0.03f * MathF.Abs(MathF.Sin(t * 6f))), 0.07f, s_mascot);
        for (int c = 0; c < FrontendAtlas.CharacterColours.Length; c++)
        {
            float x = mascotX - 0.22f - 0.12f * c;
            float hop = 0.03f * MathF.Abs(MathF.Sin(t * 7f + c));
            canvas.DrawCircle(new Vector2(x, 0.31f + hop), 0.045f, FrontendAtlas.CharacterColours[c]);
            canvas.DrawCircle(new Vector2(x, 0.37f + hop), 0.03f, Color.FromHex("#F1C27D"));
        }
        // Drawn last so that it covers the whole picture. The alpha is 0 at 9 seconds, 0.5 at 10.5
        // and 1 at 12.
        if (t > IntroSeconds - 3.0)
            canvas.FillRect(new Rect(0f, 0f, 1f, 1f), s_night.WithAlpha(Math.Clamp((t - (float)IntroSeconds + 3f) / 3f, 0f, 1f)));
    }

    private static void LaneRunner(IMovieCanvas canvas, double time)
    {
        float t = (float)time;
        canvas.Clear(Color.FromHex("#264653"));
        canvas.FillRect(new Rect(0.2f, 0f, 0.6f, 1f), Color.FromHex("#C9A66B"));
        // Four lines part the strip into five lanes 0.12 wide; taking off 0.002, half a line's
        // width, centres each line on its border. The lane middles are at 0.26 + 0.12 * lane.
        for (int lane = 1; lane < 5; lane++)
            canvas.FillRect(new Rect(0.2f + 0.12f * lane - 0.002f, 0f, 0.004f, 1f), Color.FromHex("#F4F1DE"));
        // The cast cuts towards zero, so -2.2..2.2 becomes -2..2 and the lane 0..4. Everything
        // between -1 and 1 falls on the middle lane, where the runner therefore stays longest.
        int current = 2 + (int)(MathF.Sin(t * 0.9f) * 2.2f);
        // A jump fills the first 0.6 seconds of every 3: half a sine wave, 0 at the start, 0.06 at
        // 0.3 seconds and 0 again at landing.
        float jump = t % 3f < 0.6f ? 0.06f * MathF.Sin((t % 3f) / 0.6f * MathF.PI) : 0f;
        canvas.DrawCircle(new Vector2(0.26f + 0.12f * Math.Clamp(current, 0, 4), 0.2f + jump), 0.045f, FrontendAtlas.CharacterColours[0]);
        for (int urchin = 0; urchin < 4; urchin++)
        {
            // Each urchin sinks from 1.1 to -0.1 in 4.8 seconds and wraps while it is off the
            // screen.
            float y = 1.1f - ((t * 0.25f + urchin * 0.27f) % 1.2f);
            // The factor 3 with remainder 5 puts the four urchins in lanes 0, 3, 1 and 4, so no
            // two share a lane.
            canvas.DrawCircle(new Vector2(0.26f + 0.12f * ((urchin * 3) % 5), y), 0.03f, Color.FromHex("#6D3B8E"));
        }
    }

    private static void Chase(IMovieCanvas canvas, double time)
    {
        float t = (float)time;
        canvas.Clear(Color.FromHex("#A0C4FF"));
        canvas.FillRect(new Rect(0f, 0f, 1f, 0.3f), Color.FromHex("#7CB518"));
        canvas.FillRect(new Rect(0f, 0.12f, 1f, 0.1f), Color.FromHex("#5C5C6E"));
        // The chaser closes in from 0.25 to 0.05 behind the mascot in each 5-second round, then
        // drops back at once.
        float gap = 0.25f - 0.2f * ((t % 5f) / 5f);
        float mascotX = 0.7f + 0.05f * MathF.Sin(t * 2f);
        canvas.DrawCircle(new Vector2(mascotX, 0.2f), 0.06f, s_mascot);
        float lean = t % 5f > 4f ? 0.03f * MathF.Sin(t * 9f) : 0f;
        // The gap falls below 0.08 after 4.25 seconds of the round; from then on the chaser is
        // drawn 0.08 higher, up at the mascot.
        canvas.DrawCircle(new Vector2(mascotX - gap + lean, 0.19f + (gap < 0.08f ? 0.08f : 0f)), 0.04f, FrontendAtlas.CharacterColours[1]);
        if (t % 5f > 3.5f)
            canvas.DrawCircle(new Vector2(mascotX, 0.32f), 0.02f + 0.01f * MathF.Sin(t * 12f), UiSkin.Gold);
    }

    private static void Stealth(IMovieCanvas canvas, double time)
    {
        float t = (float)time;
        canvas.Clear(Color.FromHex("#2B2D42"));
        canvas.FillRect(new Rect(0f, 0f, 1f, 0.2f), Color.FromHex("#3D2C29"));
        string[] books = ["#E07A5F", "#81B29A", "#F2CC8F", "#3D5A80"];
        // There are five shelves but four colours, so the remainder gives the fifth shelf the
        // first colour again.
        for (int shelf = 0; shelf < 5; shelf++)
            canvas.FillRect(new Rect(0.05f + 0.19f * shelf, 0.25f, 0.14f, 0.5f), Color.FromHex(books[shelf % books.Length]).WithAlpha(0.7f));
        float x = 0.05f + 0.9f * (t / (float)TutorialSeconds);
        bool crawling = (t % 4f) > 2f;
        canvas.DrawCircle(new Vector2(x, crawling ? 0.23f : 0.28f), crawling ? 0.03f : 0.045f, FrontendAtlas.CharacterColours[2]);
        // Danger is 0 until 4 seconds and 1 from 8 on. The light thus turns gold at about 5.3
        // seconds and to the warning colour at about 6.6.
        float danger = Math.Clamp((t - 4f) / 4f, 0f, 1f);
        var light = danger < 0.33f ? Color.FromHex("#2A9D8F") : danger < 0.66f ? UiSkin.Gold : UiSkin.Warning;
        canvas.DrawCircle(new Vector2(0.9f, 0.88f), 0.05f, light);
    }
}
