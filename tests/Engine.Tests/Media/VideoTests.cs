/*
 * Steps a hosted scene frame by frame, 60 frames to a second, and checks the player's clock, its
 * Finished event, its sound and what it draws. Each test opens the host first, then has NewPlayer
 * add a player to the scene with a clip and a Finished handler. The handler stores frame numbers,
 * so one list shows how often the event came and exactly when.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Video;

namespace Zeph.Engine.Tests.Media;

public sealed class VideoTests
{
    /// <summary>
    /// The clip paints a rectangle as wide as the time it is given, which lets a test read that
    /// time back from the canvas.
    /// </summary>
    private static (VideoPlayer Player, List<int> Finished) NewPlayer(double duration = 2.0, AudioClip? sound = null)
    {
        var player = MediaScene.Add<VideoPlayer>("Movie");
        player.Clip = new VideoClip("Intro", duration, (canvas, t) => canvas.FillRect(new Rect(0f, 0f, (float)t, 1f), Color.Red), sound);
        var finished = new List<int>();
        player.Finished += _ => finished.Add(EngineTime.FrameCount);
        return (player, finished);
    }

    [Fact]
    public void A_2_s_clip_raises_Finished_once_at_its_end_whatever_the_time_scale()
    {
        using var host = MediaScene.Host();
        var (player, finished) = NewPlayer();
        // With scaled time stopped the player must still reach 119/60 s, so its clock has to run
        // on unscaled time.
        EngineTime.TimeScale = 0f;
        player.Play();
        host.Step(119);
        Assert.True(player.IsPlaying);
        Assert.Equal(119.0 / 60.0, player.Time, 3);
        Assert.Empty(finished);
        host.Step(1);
        Assert.Equal([120], finished);
        Assert.False(player.IsPlaying);
        // 320 frames in all pass the point, frame 240, where a second run of the clip would have
        // ended.
        host.Step(200);
        Assert.Equal([120], finished);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    public void Stopping_raises_nothing(string how)
    {
        using var host = MediaScene.Host();
        var (player, finished) = NewPlayer();
        player.Play();
        host.Step(60);
        if (how == "stop")
            player.Stop();
        else
            player.Enabled = false;
        Assert.False(player.IsPlaying);
        // Both ways of stopping rewind to zero, unlike Pause, and the 200 frames below run well
        // past frame 120, where the end would have come.
        Assert.Equal(0.0, player.Time);
        host.Step(200);
        Assert.Empty(finished);
    }

    [Fact]
    public void A_looping_player_raises_Finished_at_each_loop_point_and_goes_on()
    {
        using var host = MediaScene.Host();
        var (player, finished) = NewPlayer(1.0);
        player.IsLooping = true;
        player.Play();
        // 150 frames are 2.5 s: the 1 s clip wraps at frames 60 and 120, and 30 frames are left,
        // which is 0.5 s.
        host.Step(150);
        Assert.Equal([60, 120], finished);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_time_and_Play_resumes_it()
    {
        using var host = MediaScene.Host();
        var (player, finished) = NewPlayer();
        player.Play();
        host.Step(30);
        player.Pause();
        host.Step(300);
        Assert.Empty(finished);
        Assert.Equal(0.5, player.Time, 3);
        player.Play();
        host.Step(90);
        // 30 frames played, 300 held and 90 played make 420, while the clip itself saw only its
        // 120 frames.
        Assert.Equal([420], finished);
    }

    [Fact]
    public void The_sound_track_plays_through_the_audio_target_and_stops_with_the_movie()
    {
        using var host = MediaScene.Host();
        var (player, _) = NewPlayer(2.0, MediaScene.Clip(2f, "IntroSound"));
        var source = player.SceneObject.AddComponent<AudioSource>();
        player.SetAudioTarget(0, source);
        player.Play();
        host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal("IntroSound", source.Clip!.Name);
        Assert.Equal(0.5f, source.Time, 2);
        player.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DrawFrame_hands_the_current_time_to_the_frame_renderer_while_playing()
    {
        using var host = MediaScene.Host();
        var (player, _) = NewPlayer();
        var canvas = new RecordingCanvas();
        Assert.False(player.DrawFrame(canvas));
        player.Play();
        host.Step(30);
        Assert.True(player.DrawFrame(canvas));
        // Assert.Single also shows that the refused DrawFrame before Play painted nothing, as both
        // calls share this canvas.
        Assert.Equal(0.5f, Assert.Single(canvas.Rects).Width, 3);
    }

    /// <summary>
    /// Keeps the filled rectangles and drops all other drawing.
    /// </summary>
    private sealed class RecordingCanvas : IMovieCanvas
    {
        public List<Rect> Rects { get; } = [];

        public float AspectRatio => 16f / 9f;

        public void Clear(Color color) { }

        public void FillRect(Rect rect, Color color) => Rects.Add(rect);

        public void DrawCircle(Vector2 centre, float radius, Color color) { }

        public void DrawText(string text, Vector2 position, float height, Color color, MovieTextAlign align = MovieTextAlign.Center) { }
    }
}
