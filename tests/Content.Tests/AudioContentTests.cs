/*
 * Checks the audio content against the paths that game code and scenes ask for. A test opens a
 * harness host with the content registered, reaches the node tree through AudioManager.Instance,
 * and then inspects nodes, reference sources and clips, or steps frames to follow the music. The
 * host is disposed when its test ends, while the clips stay in the static AudioClipCache and are
 * shared by later hosts.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Game.Services;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class AudioContentTests
{
    private const string Sample = "S";
    private const string Group = "G";
    /// <summary>
    /// Asks only that a node exists: AssertKind has no case for it, so a group and a sample both
    /// pass.
    /// </summary>
    private const string Either = "A";

    private static readonly string[] Characters = ["Tobbin", "Garrow", "Wemble", "Ferris"];

    /// <summary>Every path the game addresses, with the node kind it needs.</summary>
    public static IEnumerable<object[]> RequiredPaths()
    {
        // Slashes and dots both occur as separators, and the Voices group is listed in both forms,
        // so the lookup has to accept either.
        foreach (string path in new[] { "Music", "SFX", "SFX/Game", "SFX.UI.MainMenu.CharacterIdle", "SFX.Game.Voices",
                     "SFX.Game.HW.Librarian.Grab", "SFX.Game.HW.ObjectFall.SatStudents.Yell", "SFX.Game.HW.Footstep.CreakyFloor",
                     "SFX.Game.HW.Footstep.Landing.Carpet", "SFX.Game.HW.Footstep.Landing.DefaultFloor",
                     "SFX.Game.HW.Footstep.Stair.Hand", "SFX.Game.HW.Footstep.Stair.Foot", "SFX/Game/Voices" })
            yield return [path, Group];
        foreach (string character in Characters)
        {
            yield return ["SFX/Game/" + character + "/VO", Group];
            yield return ["SFX/Game/" + character + "/VO/Select", Either];
        }
        // Four stances on two floors give 8 group paths.
        foreach (string stance in new[] { "Jump", "Crawl", "Sneak", "Sprint" })
        {
            foreach (string floor in new[] { "DefaultFloor", "Carpet" })
                yield return ["SFX.Game.HW.Footstep." + stance + "." + floor, Group];
        }
        foreach (string path in new[] { "Music.Menu.GH_Grimh_MainMenu", "Music.Game.Brine.GH_Grimh_Brine",
                     "Music.Game.Run.BackgroundMusic", "Music.Game.Hushwatch.GH_Grimh_Hushmere",
                     "Music.Game.Win.GH_Grimh_Victory_Jingle", "Music.Game.Lose.GH_Grimh_Fail_Jingle",
                     "SFX.UI.GameManager.TimerTick.PF_SFX_UI_Timer" })
            yield return [path, Sample];
        foreach (string path in new[] { "SFX.UI.GameManager.GotHim", "SFX.UI.GameManager.TimerOut", "SFX.UI.Tally.HighScore",
                     "SFX.UI.Tally.NumberFlip", "SFX.UI.Tally.StarPop", "SFX.UI.Tally.XPBar",
                     "SFX.Game.Voices.StartBrine.VO_GVPL_08_Brine_Getset", "SFX.Game.Pudge.RidingPudgeScoreEffect" })
            yield return [path, Either];
    }

    /// <summary>The scene sound paths of the content plan, played through scene components.</summary>
    public static IEnumerable<object[]> ScenePaths()
    {
        // These need only lead to something playable, so a path may name a group or a sample; 9 +
        // 12 + 4 + 3 + 5 + 11 + 3 gives 47 cases.
        var paths = new List<string>();
        paths.AddRange(new[] { "Jump", "Slide", "Impact", "Tumble", "Brake", "Ending", "RunLoop", "LimpRunLoop", "LimpWalkLoop" }
            .Select(n => "SFX.Game.Character." + n));
        foreach (string character in Characters)
            paths.AddRange(new[] { "Intro", "Ride", "Fall" }.Select(n => "SFX.Game." + character + ".VO." + n));
        paths.AddRange(new[] { "Squeel", "SpeedBoost", "LandReaction", "RunLoop" }.Select(n => "SFX.Game.Pudge." + n));
        paths.AddRange(new[] { "Coin", "Powerup", "Card" }.Select(n => "SFX.Game.Pickup." + n));
        paths.AddRange(new[] { "SkyFall", "LandFall", "Sting", "Inflate", "Explode" }.Select(n => "SFX.Game.Brine.Urchin." + n));
        paths.AddRange(new[] { "Librarian.Growl", "Librarian.Shush", "Student.Idle", "Student.Taunt", "Canister.Hit",
            "Canister.SteamIntro", "Canister.SteamLoop", "Obstacle.Bump", "Obstacle.Rolling", "Pickup.Coin", "Pickup.Powerup" }
            .Select(n => "SFX.Game.HW." + n));
        paths.AddRange(new[] { "SliderDown", "SliderUp", "SliderSlide" }.Select(n => "SFX.UI.Settings." + n));
        return paths.Select(p => new object[] { p });
    }

    private const string QuietScene = "AudioContentTest";

    // An empty start scene, so no scene's own music is playing.
    private static SceneHarness StartWithManager()
    {
        var host = GameHarness.Open(QuietScene, static () => { }, new HarnessOptions { Content = GameContentWithAudio });
        // The value is discarded: the read is there for what Instance does on access, before the
        // step below runs a frame.
        _ = AudioManager.Instance;
        host.Step();
        return host;
    }

    // The integrator adds the audio registration to the game's content list; until then the test adds it itself.
    private static void GameContentWithAudio()
    {
        GameContent.Register();
        // Looks for the configuration asset first, so the audio content is not registered a second
        // time when GameContent.Register already brings it.
        if (!ContentRegistry.HasAsset(AudioManager.AudioManagerResourcesPath))
            AudioContent.Register();
    }

    private static void AssertKind(AudioNode? node, string kind, string path)
    {
        Assert.True(node is not null, "missing audio node " + path);
        switch (kind)
        {
            case Sample:
                // IsType wants the exact class, so a subclass of AudioDataSample would fail too.
                var sample = Assert.IsType<AudioDataSample>(node);
                Assert.True(sample.AudioSourceRef.IsAlive(), "no reference source at " + path);
                break;
            case Group:
                Assert.IsType<AudioDataGroup>(node);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(RequiredPaths))]
    public void EveryRequiredPathExistsWithItsKind(string path, string kind)
    {
        using var host = StartWithManager();
        AssertKind(AudioManager.Instance!.GetAudioNode(path), kind, path);
    }

    [Theory]
    [MemberData(nameof(ScenePaths))]
    public void EveryScenePathPlaysAtLeastOneSample(string path)
    {
        using var host = StartWithManager();
        var node = AudioManager.Instance!.GetAudioNode(path);
        Assert.True(node is not null, "missing audio node " + path);
        var samples = new List<AudioDataSample>();
        node.TraverseGetAudioDataSamples(samples);
        // An empty group exists as a node but has nothing to play, so finding the node is not
        // enough.
        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.True(s.AudioSourceRef.IsAlive()));
    }

    [Fact]
    public void ReferenceSourcesAreSilentUniqueUnderSourcesAndLoopWhereTheyShould()
    {
        using var host = StartWithManager();
        var samples = new List<AudioDataSample>();
        AudioManager.Instance!.AudioRootNode!.TraverseGetAudioDataSamples(samples);
        // Keeps the loop below from passing on an almost empty tree: at least 81 samples must be
        // found.
        Assert.True(samples.Count > 80);
        // Names are compared without their paths, so two samples in different groups may not share
        // a name.
        Assert.Equal(samples.Count, samples.Select(s => s.SampleName).Distinct().Count());
        foreach (var sample in samples)
        {
            var source = sample.AudioSourceRef!;
            Assert.Equal("", sample.AudioSourceRefBundlePath);
            // A source set to play on set-up would start without a play call from the manager, so
            // both the setting and the present state are checked.
            Assert.False(source.PlayOnSetUp);
            Assert.False(source.IsPlaying);
            Assert.Equal(AudioManagerConfigTemplate.SourcesGroupName, source.SceneObject.Transform.Parent!.SceneObject.Name);
            var clip = source.Clip!;
            Assert.True(clip.Length > 0f, sample.SampleName);
            // Music and run loops loop; the jingles end so the music queue moves on.
            bool jingle = sample.Path is ".Music.Game.Win" or ".Music.Game.Lose";
            // Path starts with a dot and leaves out the sample's own name:
            // Music.Game.Win.GH_Grimh_Victory_Jingle has the path .Music.Game.Win. Jingles are
            // tested first, since they also begin with .Music and would otherwise be required to
            // loop. A sample that is neither music nor in a group ending in Loop has no looping
            // rule here.
            if (jingle)
                Assert.False(source.Loop, sample.FullName);
            else if (sample.Path.StartsWith(".Music", StringComparison.Ordinal) || sample.Path.EndsWith("Loop", StringComparison.Ordinal))
                Assert.True(source.Loop, sample.FullName);
        }
        // Precision 1 compares after rounding to one decimal, so a length of 3.04 passes and 3.1
        // does not.
        Assert.Equal(3f, AudioManager.Instance.GetAudioSample("Music.Game.Win.GH_Grimh_Victory_Jingle")!.Source!.Clip!.Length, 1);
        Assert.InRange(AudioManager.Instance.GetAudioSample("Music.Menu.GH_Grimh_MainMenu")!.Source!.Clip!.Length, 8f, 16f);
    }

    [Fact]
    public void TheSoundsAreAudibleAndPeakLimited()
    {
        using var host = StartWithManager();
        var samples = new List<AudioDataSample>();
        AudioManager.Instance!.AudioRootNode!.TraverseGetAudioDataSamples(samples);
        foreach (var sample in samples)
        {
            var clip = sample.AudioSourceRef!.Clip!;
            var data = new float[clip.Samples];
            Assert.True(clip.GetData(data, 0));
            float peak = data.Max(MathF.Abs);
            // The floor of 0.05 catches clips that are almost silent, and 1 is full scale for
            // float samples, above which playback can distort.
            Assert.InRange(peak, 0.05f, 1f);
        }
    }

    [Fact]
    public void MusicPlaysThroughTheManagerAndTheJingleHandsOverToTheQueue()
    {
        using var host = StartWithManager();
        var manager = AudioManager.Instance!;
        manager.PlayMusic("Music.Game.Win.GH_Grimh_Victory_Jingle");
        manager.QueueMusic("Music.Menu.GH_Grimh_MainMenu");
        host.Step(2);
        Assert.True(manager.CurrentMusicSample!.Source!.IsPlaying);
        // The clip's name marks the handover. RunUntil gives up at its limit of 400 and returns
        // false, so music that does not move on fails the test instead of hanging it.
        Assert.True(host.RunUntil(() => manager.CurrentMusicSample!.Source!.Clip!.Name == "GH_Grimh_MainMenu", 400));
        // A problem may be logged and not thrown, so an empty error log is part of the check.
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheSoundsAreMadeOnceAndSharedByLaterBuilds()
    {
        AudioClip first;
        // The first host is closed before the second opens, so getting the same clip object again
        // means it came from the cache and not from a manager still running.
        using (StartWithManager())
            first = AudioManager.Instance!.GetAudioSample("SFX.UI.Tally.StarPop.SFX_Tally_StarPop")!.Source!.Clip!;
        int made = AudioClipCache.Count;
        using var host = StartWithManager();
        // The unchanged count shows that the second build added no clip; the identity check below
        // shows that its source holds the old object and not an equal copy.
        Assert.Equal(made, AudioClipCache.Count);
        Assert.Same(first, AudioManager.Instance!.GetAudioSample("SFX.UI.Tally.StarPop.SFX_Tally_StarPop")!.Source!.Clip);
    }

    [Fact]
    public void TheListeningRoomPlaysMusicAndAnswersItsKeys()
    {
        // Opens the demo scene itself, not the empty one of StartWithManager, because the music
        // that scene starts is under test.
        using var host = GameHarness.Open(AudioDemoScene.Name, new HarnessOptions { Content = GameContentWithAudio });
        host.Step(3);
        var manager = AudioManager.Instance!;
        Assert.Equal("GH_Grimh_MainMenu", manager.CurrentMusicSample!.Source!.Clip!.Name);
        Assert.True(AudioListener.AnyEnabled);

        host.Input.KeyPress(Key.Alpha2);
        // The change of music is not expected at once, so 100 steps pass before the new clip is
        // checked.
        host.Step(100);
        Assert.Equal("GH_Grimh_Brine", manager.CurrentMusicSample!.Source!.Clip!.Name);
        Assert.True(manager.CurrentMusicSample.Source.IsPlaying);

        host.Input.KeyPress(Key.Space);
        // Both keys are pressed before the same three steps, so the pickup and the voice must
        // sound side by side, and neither may have ended by the time of the checks.
        host.Input.KeyPress(Key.V);
        host.Step(3);
        Assert.True(manager.GetAudioNode("SFX.Game.Pickup.Coin.SFX_Pickup_Coin")!.IsPlaying());
        Assert.True(manager.GetAudioNode("SFX.Game.Tobbin.VO.Select.VO_Tobbin_Select")!.IsPlaying());
        Assert.Empty(host.Log.Errors);
    }
}
