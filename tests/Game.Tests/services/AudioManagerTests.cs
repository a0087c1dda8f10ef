/*
 * Tests the audio manager on AudioHost's small tree: lookups, volume factors, music switching and
 * queueing, and pausing. Starts and fades are carried out in the manager's frame step, so a test
 * makes a call, steps a counted number of frames and then reads the source. With 1/64 s frames a
 * default music fade takes 32 frames; a count of 40 leaves a margin. Two notions of playing are
 * compared: the sample's IsPlaying() also covers a start still waiting for its delay, while
 * Source.IsPlaying tells whether the source itself runs.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

public sealed class AudioManagerTests
{
    /// <summary>
    /// The last part of a path is the name of the reference source's object, not of a group; dots
    /// and slashes both separate parts.
    /// </summary>
    private const string Menu = "Music.Menu.MenuTune";
    private const string GameMusic = "Music.Game.GameTune";
    private const string Jingle = "Music.Win.Jingle";

    [Fact]
    public void SetUpKeepsTheManagerAndItsConfigurationAcrossLoadsAndCreatesTheOptions()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        Assert.True(SettingsManager.IsValid());
        Assert.True(QeltLocalization.IsValid);
        var config = manager.AudioManagerData!;

        // The other scene's builder is empty, so what is still alive afterwards was carried over
        // the load.
        SceneDirector.Load(AudioHost.OtherSceneName);
        host.Step(2);

        Assert.Equal(AudioHost.OtherSceneName, SceneDirector.ActiveSceneName);
        Assert.True(manager.IsAlive());
        Assert.True(config.IsAlive());
        Assert.Same(manager, AudioManager.Instance);
        Assert.NotNull(manager.GetAudioNode("SFX/Game"));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AMissingConfigurationLogsAndLeavesEveryLookupEmpty()
    {
        using var host = AudioHost.Start(withConfig: false);
        var manager = AudioHost.Manager;
        Assert.Contains("AudioManager AudioManagerData not found at path AudioData/AudioManagerConfig", host.Errors());
        Assert.Null(manager.GetAudioNode("Music"));
        Assert.Null(manager.AudioRootNode);
        // With no tree these calls must still return normally; PlayMusic logs that the sample is
        // missing.
        manager.PlayMusic(Menu);
        manager.UpdateVolumes();
        manager.PauseAudioManager(true);
        host.Step(5);
        Assert.Contains("Could not found sample at path '" + Menu + "'", host.Errors());
    }

    /// <summary>
    /// The host starts in English, so listing English among the languages without voices gives the
    /// five voice groups volume 0, and the sample below one of them an absolute volume of 0 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void VoiceGroupsAreMutedForALanguageWithoutVoiceMediaForGood(bool englishHasVoices, float expected)
    {
        using var host = AudioHost.Start(languagesWithoutVoices: englishHasVoices ? [] : ["English"]);
        Assert.Equal("English", QeltLocalization.Instance.CurrentLanguage);
        Assert.All(AudioHost.VoicePaths, p => Assert.Equal(expected, AudioHost.Group(p).Volume));
        Assert.Equal(expected, AudioHost.Sample("SFX.Game.Tobbin.VO.TobbinLine").AbsoluteVolume);

        // French does have voices here, yet neither the switch nor a volume update lifts the mute.
        // SFX/Game/Steps shows a neighbouring group left at 1.
        QeltLocalization.Instance.CurrentLanguage = "French";
        AudioHost.Manager.UpdateVolumes();
        Assert.All(AudioHost.VoicePaths, p => Assert.Equal(expected, AudioHost.Group(p).Volume));
        Assert.Equal(1f, AudioHost.Group("SFX/Game/Steps").Volume);
    }

    /// <summary>
    /// Music takes music times pause times share, SFX takes the sfx option alone, and SFX/Game
    /// takes sfx times pause without share. In the fourth row that is 0.8 times 0.5 times 0.5 =
    /// 0.2, then 0.5, then 0.5 times 0.5 = 0.25. The last row shows the group's volume capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.25f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 1f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.5f, 0.5f, 0.5f, 0.2f, 0.5f, 0.25f)]
    [InlineData(2f, 1f, 1f, 1f, 1f, 1f, 1f)]
    public void TopNodeVolumesFollowTheOptionsAndTheGameFactors(float music, float sfx, float pause, float share,
        float expectedMusic, float expectedSfx, float expectedSfxGame)
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.MusicVolumeFactorForSettings = music;
        manager.SFXVolumeFactorForSettings = sfx;
        manager.VolumeFactorForPause = pause;
        manager.VolumeFactorForTwitterFacebook = share;

        // The option is stored as given, so 2 reads back as 2 even though the group's volume stops
        // at 1.
        Assert.Equal(music, SettingsManager.Instance!.GameSettings.MusicVolume);
        Assert.Equal(sfx, manager.SFXVolumeFactorForSettings);
        Assert.Equal(expectedMusic, AudioHost.Group("Music").Volume, 5);
        Assert.Equal(expectedSfx, AudioHost.Group("SFX").Volume, 5);
        Assert.Equal(expectedSfxGame, AudioHost.Group("SFX/Game").Volume, 5);

        manager.VolumeFactorForMusicPlayer = 0f;
        Assert.Equal(0f, AudioHost.Group("Music").Volume);
        Assert.Equal(expectedSfx, AudioHost.Group("SFX").Volume, 5);
    }

    /// <summary>
    /// The option enters once at SFX and again at SFX/Game, and a sample multiplies in the groups
    /// above it. Step gets 0.5 times 0.5 = 0.25, while Beep1, outside Game, gets 0.5 times its
    /// reference's 0.8 = 0.4.
    /// </summary>
    [Fact]
    public void TheOptionsSfxVolumeScalesInGameSoundsTwice()
    {
        using var host = AudioHost.Start();
        AudioHost.Manager.SFXVolumeFactorForSettings = 0.5f;
        var step = AudioHost.Manager.GetAudioSample("SFX.Game.Steps.Step")!;
        var beep = AudioHost.Manager.GetAudioSample("SFX.UI.Beep1")!;
        step.Play();
        beep.Play();
        Assert.Equal(0.25f, step.Source!.Volume, 5);
        Assert.Equal(0.5f * AudioHost.BeepVolume, beep.Source!.Volume, 5);
    }

    [Fact]
    public void SampleAndGroupLookupsLogOnlyForSamples()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        // A path that ends at a group counts as a failed sample lookup and logs the same message
        // as an unknown path; the group lookups below return null silently in both cases.
        Assert.Null(manager.GetAudioSample("Music.Menu"));
        Assert.Null(manager.GetAudioSample("Music.Nothing"));
        Assert.Null(manager.GetAudioGroup("Music.Menu.MenuTune"));
        Assert.Null(manager.GetAudioGroup("Music.Nothing"));
        Assert.NotNull(manager.GetAudioGroup("Music.Menu"));
        Assert.Equal(["Could not found sample at path 'Music.Menu'", "Could not found sample at path 'Music.Nothing'"], host.Errors());
    }

    [Fact]
    public void AFirstMusicFadesInAndASwitchFadesTheOldOneOutAndStartsTheNewOneASecondLater()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        var menu = manager.CurrentMusicSample!;
        host.Step();
        Assert.True(menu.Source!.IsPlaying);
        host.Step(31);
        Assert.Equal(1f, menu.FadeVolume);

        manager.PlayMusic(GameMusic);
        var game = manager.CurrentMusicSample!;
        Assert.NotSame(menu, game);
        // After 32 frames the old tune has faded to silence and stopped, while the new one is only
        // pending: IsPlaying() is true but its source has not started.
        host.Step(32);
        Assert.False(menu.Source.IsPlaying);
        Assert.False(game.Source!.IsPlaying);
        Assert.True(game.IsPlaying());
        // That makes 64 frames, the full second of delay; the start falls in the frame after it,
        // the 65th.
        host.Step(32);
        Assert.False(game.Source.IsPlaying);
        host.Step();
        Assert.True(game.Source.IsPlaying);
    }

    [Fact]
    public void KeepingTheCurrentMusicMakesItTheBackgroundAndFadesTheFormerBackground()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        host.Step(40);
        var menu = manager.CurrentMusicSample!;

        // The fourth argument turns the current music into the background player instead of fading
        // it out. 120 frames is 1.875 s, enough for a one-second wait and a half-second fade.
        manager.PlayMusic(GameMusic, 0f, false, true);
        host.Step(120);
        var game = manager.CurrentMusicSample!;
        Assert.Same(menu, manager.CurrentBackgroundMusicSample);
        Assert.True(menu.Source!.IsPlaying);
        Assert.Equal(1f, menu.FadeVolume);
        Assert.True(game.Source!.IsPlaying);

        // There is one background place, so game moves into it and menu, which held it, is faded
        // out.
        manager.PlayMusic(Jingle, 0f, false, true);
        host.Step(40);
        Assert.Same(game, manager.CurrentBackgroundMusicSample);
        Assert.False(menu.Source.IsPlaying);
        Assert.True(game.Source.IsPlaying);

        manager.FadeBackgroundMusic();
        host.Step(40);
        Assert.False(game.Source.IsPlaying);
    }

    [Fact]
    public void RequestingTheCurrentMusicAgainDoesNotRestartIt()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        host.Step(40);
        float time = manager.CurrentMusicSample!.Source!.Time;
        manager.PlayMusic(Menu);
        host.Step();
        Assert.True(manager.CurrentMusicSample.Source.Time > time);
        Assert.Equal(1f, manager.CurrentMusicSample.FadeVolume);
    }

    [Fact]
    public void QueuedMusicWaitsForTheCurrentMusicToEndThenFadesInWithoutAddedDelay()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Jingle);
        var jingle = manager.CurrentMusicSample!;
        manager.QueueMusic(Menu);
        host.Step(20);
        Assert.Same(jingle, manager.CurrentMusicSample);
        Assert.Single(manager.QueuedMusic);

        // The 0.5 s jingle started in the first step; it ends 32 frames later.
        Assert.True(host.RunUntil(() => !jingle.Source!.IsPlaying, 40));
        // One more frame is enough to take the queued tune and start it, without the one-second
        // wait of a direct switch.
        host.Step();
        var menu = manager.CurrentMusicSample!;
        Assert.NotSame(jingle, menu);
        Assert.Empty(manager.QueuedMusic);
        Assert.True(menu.Source!.IsPlaying);
    }

    [Fact]
    public void QueuedMusicDoesNotInterruptALoopAndClearQueueDropsIt()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        manager.QueueMusic(Jingle);
        // 300 frames is about 4.7 s, more than two rounds of the 2 s loop, and a looping source
        // does not end by itself.
        host.Step(300);
        Assert.Single(manager.QueuedMusic);
        Assert.Equal("MenuTune", manager.CurrentMusicSample!.Source!.Clip!.Name);

        // The third argument empties the queue along with the switch.
        manager.PlayMusic(GameMusic, 0f, true);
        Assert.Empty(manager.QueuedMusic);

        manager.QueueMusic(Jingle);
        manager.ClearMusicQueue();
        Assert.Empty(manager.QueuedMusic);
    }

    [Fact]
    public void StopAllMusicStopsBothPlayersAtOnceAndKeepsThem()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        host.Step(40);
        manager.PlayMusic(GameMusic, 0f, false, true);
        host.Step(100);
        manager.QueueMusic(Jingle);
        var current = manager.CurrentMusicSample!;
        var background = manager.CurrentBackgroundMusicSample!;

        // No frame is stepped after this call, so the stop must take effect inside it; both
        // samples stay assigned and are only stopped.
        manager.StopAllMusic();

        Assert.False(current.IsPlaying());
        Assert.False(background.IsPlaying());
        Assert.Empty(manager.QueuedMusic);
        Assert.Same(current, manager.CurrentMusicSample);
        Assert.Same(background, manager.CurrentBackgroundMusicSample);
    }

    [Fact]
    public void FadeMusicFadesTheBackgroundOnlyWhenAsked()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        host.Step(40);
        manager.PlayMusic(GameMusic, 0f, false, true);
        host.Step(100);
        var current = manager.CurrentMusicSample!;
        var background = manager.CurrentBackgroundMusicSample!;

        manager.FadeMusic(false);
        host.Step(40);
        Assert.False(current.Source!.IsPlaying);
        Assert.True(background.Source!.IsPlaying);

        // Started again by hand, since the fade above stopped it and the next call is to fade both
        // players.
        current.Play();
        manager.FadeMusic(true);
        host.Step(40);
        Assert.False(current.Source.IsPlaying);
        Assert.False(background.Source.IsPlaying);
    }

    [Fact]
    public void PausingSilencesAtOnceAndResumingHoldsThenFadesBackIn()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        var root = manager.AudioRootNode!;

        manager.PauseAudioManager(true);
        Assert.Equal(0f, root.Volume);
        Assert.True(manager.IsPaused);
        Assert.True(AudioListener.Pause);

        manager.PauseAudioManager(false);
        Assert.False(AudioListener.Pause);
        // 1.25 s of hold is 80 frames; then 2 per second is 1/32 per frame.
        host.Step(80);
        Assert.Equal(0f, root.Volume);
        host.Step();
        Assert.Equal(1f / 32f, root.Volume, 5);
        // 31 fade steps give 31/32, just short of full; the next one lands on 1, 112 frames after
        // the resume.
        host.Step(30);
        Assert.True(root.Volume < 1f);
        host.Step();
        Assert.Equal(1f, root.Volume);
        Assert.Equal(1f, AudioHost.Sample(Menu).AbsoluteVolume);
    }

    [Fact]
    public void ASecondPauseDuringTheDelayStopsTheTimerAndSilencesAgain()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        var root = manager.AudioRootNode!;
        manager.PauseAudioManager(true);
        manager.PauseAudioManager(false);
        // 40 of the 80 hold frames have passed. The 200 frames after the second pause would cover
        // the rest and the whole fade, so a timer left running would raise the volume.
        host.Step(40);
        manager.PauseAudioManager(true);
        host.Step(200);
        Assert.Equal(0f, root.Volume);
        Assert.True(manager.IsPaused);

        manager.PauseAudioManager(false);
        host.Step(80);
        Assert.Equal(0f, root.Volume);
        host.Step(40);
        Assert.Equal(1f, root.Volume);
    }

    [Fact]
    public void AudioStepsWhileTheGameIsPaused()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        // SetPause brings the time scale to 0, so the fades below can move only if the manager
        // counts unscaled time. The 113 frames at the end are 80 of hold and 32 of fade, with one
        // to spare.
        GameFlowManager.SetPause(true);
        host.Step();
        Assert.Equal(0f, EngineTime.TimeScale);
        manager.PlayMusic(Menu);
        host.Step(32);
        Assert.Equal(1f, manager.CurrentMusicSample!.FadeVolume);
        manager.PauseAudioManager(true);
        manager.PauseAudioManager(false);
        host.Step(113);
        Assert.Equal(1f, manager.AudioRootNode!.Volume);
    }

    /// <summary>
    /// The state from before the application pause is what comes back: a manager the game had
    /// paused stays paused and silent, otherwise the root is back at 1 within the 200 frames.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnApplicationPauseSilencesAndItsResumeRestoresTheFormerPauseState(bool pausedBefore, bool pausedAfter)
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        if (pausedBefore)
            manager.PauseAudioManager(true);

        host.SimulateAppPause(true);
        host.Step();
        Assert.True(manager.IsPaused);
        Assert.Equal(0f, manager.AudioRootNode!.Volume);

        host.SimulateAppPause(false);
        host.Step(200);
        Assert.Equal(pausedAfter, manager.IsPaused);
        Assert.Equal(pausedAfter, AudioListener.Pause);
        Assert.Equal(pausedAfter ? 0f : 1f, manager.AudioRootNode.Volume);
    }

    /// <summary>
    /// The target is the product of the factors, as in 0.5 times 0.5 = 0.25. It changes at once,
    /// but the root's volume moves toward it only in frame steps.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    public void TutorialAndAdFactorsSetTheRootTargetItFadesToward(float tutorial, float ad, float target)
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.VolumeFactorForTutorialPause = tutorial;
        manager.VolumeFactorForAd = ad;
        Assert.Equal(target, manager.WantedAllAudioVolume);
        Assert.Equal(1f, manager.AudioRootNode!.Volume);
        host.Step(64);
        Assert.Equal(target, manager.AudioRootNode.Volume, 5);
        // Beep1's reference volume of 0.8 is not part of AbsoluteVolume; otherwise 0.8 times the
        // target would come out.
        Assert.Equal(target, manager.GetAudioNode("SFX.UI.Beep1")!.AbsoluteVolume, 5);
    }

    [Fact]
    public void StopAllSoundsStopsEffectsButNotMusic()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        manager.PlayMusic(Menu);
        var beep = AudioHost.Sample("SFX.UI.Beep2");
        var step = AudioHost.Sample("SFX.Game.Steps.Step");
        beep.Play();
        step.Play();
        host.Step();

        // The top groups own no samples, so they never report playing themselves.
        Assert.False(manager.IsSoundPlaying());
        manager.StopAllSounds();

        Assert.False(beep.IsPlaying());
        Assert.False(step.IsPlaying());
        Assert.True(manager.CurrentMusicSample!.IsPlaying());
    }

    [Fact]
    public void DebugErrorLogsOnlyWhenTheConditionHolds()
    {
        using var host = AudioHost.Start();
        AudioManager.DebugError(false, "quiet");
        AudioManager.DebugError(true, "loud");
        Assert.Equal(["AudioManager loud"], host.Errors());
    }
}
