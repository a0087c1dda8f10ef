/*
 * Tests the tree of audio nodes that a configuration is turned into: path lookup, naming, volume,
 * playing, bundle loading and clean-up. A test starts a host with AudioHost.Start and holds it in
 * a using, then reaches nodes through AudioHost.Group, AudioHost.Sample or AudioHost.Manager.
 * These are static, so the host has to be running before a node is looked up. Several tests
 * compare the host's warnings or errors as a complete list, so an extra log line fails them as
 * well as a missing one.
 */
using Zeph.Engine.Core;
using Zeph.Game.Assets;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

public sealed class AudioTreeTests
{
    /// <summary>
    /// The third pair mixes both separators: "SFX/Game.Tobbin/VO" must reach the same node as
    /// "SFX.Game.Tobbin.VO", so a dot inside a slashed path still splits it.
    /// </summary>
    [Theory]
    [InlineData("SFX/Game", "SFX.Game")]
    [InlineData("Music/Menu/MenuTune", "Music.Menu.MenuTune")]
    [InlineData("SFX/Game.Tobbin/VO", "SFX.Game.Tobbin.VO")]
    public void SlashAndDotSeparatorsFindTheSameNode(string slashed, string dotted)
    {
        using var host = AudioHost.Start();
        var node = AudioHost.Manager.GetAudioNode(slashed);
        // Two failed lookups would both give null and pass Assert.Same, so the node is checked
        // first.
        Assert.NotNull(node);
        Assert.Same(node, AudioHost.Manager.GetAudioNode(dotted));
    }

    /// <summary>
    /// The cases are an empty path, an empty segment in the middle, at the end and at the start, an
    /// unknown child, and a wrong letter case. A failed lookup must not fall back to the nearest
    /// parent: "SFX.Nothing" gives null, not "SFX".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("SFX//Game")]
    [InlineData("SFX.")]
    [InlineData("SFX/Game/")]
    [InlineData(".SFX")]
    [InlineData("SFX.Nothing")]
    [InlineData("sfx")]
    public void MalformedOrUnknownPathsFindNothing(string path)
    {
        using var host = AudioHost.Start();
        Assert.Null(AudioHost.Manager.GetAudioNode(path));
    }

    [Fact]
    public void TheTreeFollowsTheHierarchyGroupsByObjectSamplesByReferenceName()
    {
        using var host = AudioHost.Start();
        var ui = AudioHost.Group("SFX.UI");
        // These are ordered comparisons, so the samples and the child keys must come out in this
        // sequence, not just be present.
        Assert.Equal(["Beep1", "Beep2", "Beep3"], ui.Samples.Select(s => s.SampleName));
        Assert.Equal(["Beep1", "Beep2", "Beep3"], ui.Childs.Keys);
        Assert.Same(AudioHost.Group("SFX"), ui.Parent);

        var sample = AudioHost.Sample("Music.Menu.MenuTune");
        // Path is the parent's address and FullName adds the sample's own name. Both start with a
        // dot, while a lookup path with a leading dot is malformed, so FullName cannot be handed
        // back to GetAudioNode as it stands.
        Assert.Equal(".Music.Menu", sample.Path);
        Assert.Equal(".Music.Menu.MenuTune", sample.FullName);
        Assert.Same(AudioHost.Group("Music.Menu"), sample.Parent);

        // A bundle-declared sample is keyed by the bundle path's file name.
        Assert.Equal(AudioHost.BundledSampleName, AudioHost.Sample("SFX.Bundled." + AudioHost.BundledSampleName).SampleName);

        // The traversal fills the caller's list and goes down through nested groups: MenuTune sits
        // under Music.Menu, not directly under Music.
        var samples = new List<AudioDataSample>();
        AudioHost.Manager.GetAudioNode("Music")!.TraverseGetAudioDataSamples(samples);
        Assert.Equal(["MenuTune", "GameTune", "Jingle"], samples.Select(s => s.SampleName));
    }

    [Fact]
    public void TwoChildrenWithOneNameKeepTheFirstAndWarn()
    {
        // The configuration is built in a callback that runs inside Start, so the component is
        // kept in a local and queried directly after the host is up.
        AudioManagerData? data = null;
        using var host = AudioHost.Start(() =>
        {
            var root = new SceneObject("Config");
            data = root.AddComponent<AudioManagerData>();
            var first = AudioHost.Child(root, "Twin");
            // The sound goes to the first twin and the second stays empty, which tells them apart:
            // one sample in the group found below means that the first was kept.
            AudioHost.Declare(first, AudioHost.Source("FirstSound", 0.1f, false, 1f, root));
            AudioHost.Child(root, "Twin");
        }, withManager: false);
        var twin = Assert.IsType<AudioDataGroup>(data!.GetAudioNode("Twin"));
        Assert.Single(twin.Samples);
        Assert.Contains(host.Warnings(), w => w.Contains("'Twin'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Out-of-range values are clamped, not rejected: 1.5 reads back as 1 and -0.2 as 0, while 0.3
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void VolumeIsLimitedToTheUnitRange(float written, float stored)
    {
        using var host = AudioHost.Start();
        var node = AudioHost.Group("SFX.UI");
        node.Volume = written;
        Assert.Equal(stored, node.Volume);
    }

    [Fact]
    public void AGroupVolumeScalesEverythingBelowAndRaisesEachSamplesEvent()
    {
        using var host = AudioHost.Start();
        // The player is fetched before the group volume changes and played after it, so the volume
        // it shows below must follow the tree's current state, not the state at its creation.
        var player = AudioHost.Manager.GetAudioSample("SFX.UI.Beep2")!;
        var raised = new List<(string Name, float Volume)>();
        // The handlers share one list, which therefore records the order of the events as well as
        // their values.
        foreach (var sample in AudioHost.Group("SFX.UI").Samples)
            sample.OnVolumeUpdated += (s, v) => raised.Add((s.SampleName, v));
        float before = AudioHost.Sample("SFX.Game.Steps.Step").AbsoluteVolume;

        AudioHost.Group("SFX").Volume = 0.5f;

        Assert.Equal(0.5f * before, AudioHost.Sample("SFX.Game.Steps.Step").AbsoluteVolume, 5);
        // The event carries the absolute volume: the samples report 0.5 although the write went to
        // SFX, two levels above them. Music lies outside that branch and keeps 1.
        Assert.Equal([("Beep1", 0.5f), ("Beep2", 0.5f), ("Beep3", 0.5f)], raised);
        Assert.Equal(1f, AudioHost.Sample("Music.Menu.MenuTune").AbsoluteVolume);

        // The default player follows: master (absolute volume) × fade × reference volume.
        player.Play();
        Assert.Equal(0.5f * AudioHost.BeepVolume, player.Source!.Volume, 5);
        AudioHost.Group("SFX.UI").Volume = 0.5f;
        // Volumes multiply down the tree, so SFX at 0.5 and SFX.UI at 0.5 leave 0.25 of the
        // reference volume, and the existing source is updated without another Play.
        Assert.Equal(0.25f * AudioHost.BeepVolume, player.Source.Volume, 5);
    }

    [Fact]
    public void GroupPlayDrawsOneOfItsOwnSamplesAndFadeOutAndStopAddressThatOne()
    {
        using var host = AudioHost.Start();
        var ui = AudioHost.Group("SFX.UI");

        // Nothing has been played yet, so there is no last sample to address, and both calls log a
        // warning instead of throwing.
        ui.FadeOut(0.5f);
        ui.Stop();
        Assert.Equal(["There is no sound to fade!", "There is no sound to stop!"], host.Warnings());
        Assert.False(ui.IsPlaying());

        ui.Play();
        var chosen = ui.LastSamplePlayer!;
        Assert.Contains(chosen, ui.Samples);
        Assert.True(chosen.IsPlaying());
        Assert.True(ui.IsPlaying());

        // One-shots must leave LastSamplePlayer alone, because the Stop below works on it and
        // would otherwise miss the sound that Play started.
        for (int i = 0; i < 10; i++)
            ui.PlayOneShot();
        Assert.Same(chosen, ui.LastSamplePlayer);

        ui.Stop();
        Assert.False(chosen.Default2DAudioSample!.Source!.IsPlaying);
        Assert.False(ui.IsPlaying());
    }

    [Fact]
    public void GroupDrawsAreUniformOverItsSamplesAndAGroupWithoutSamplesLogs()
    {
        using var host = AudioHost.Start();
        var ui = AudioHost.Group("SFX.UI");
        var counts = new Dictionary<string, int>();
        // With 300 draws over 3 samples about 100 are expected for each. The standard deviation is
        // about 8.2, so the range 60 to 140 reaches almost five deviations to either side and a
        // uniform draw very rarely leaves it.
        for (int i = 0; i < 300; i++)
        {
            string name = ui.GetRandomSample()!.SampleName;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(3, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 60, 140));

        var single = AudioHost.Group("SFX.Game.Steps");
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(single.Samples[0], single.GetRandomSample()));
        Assert.Same(single.Samples[0], single.GetFirstSample());

        // A draw from an empty group gives null without logging. The three warnings expected below
        // come from Play, PlayOneShot and FadeIn, in that order.
        var empty = AudioHost.Group("SFX.Empty");
        Assert.Null(empty.GetRandomSample());
        Assert.Null(empty.GetFirstSample());
        empty.Play();
        empty.PlayOneShot(0.5f);
        empty.FadeIn(0f, 1f);
        Assert.Equal(["There is no sound to play!", "There is no sound to play!", "There is no sound to fade!"], host.Warnings());
    }

    [Fact]
    public void ABundleSampleIsSilentUntilLoadedAndLosesItsPlayerOnUnload()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        var sample = AudioHost.Sample("SFX.Bundled." + AudioHost.BundledSampleName);

        // Playing too early logs an error and leaves no player behind, so a later Play can still
        // create one once a source exists.
        sample.Play();
        Assert.Equal(["Unable to create the audio sample for data sample '" + AudioHost.BundledSampleName
            + "', the AudioSourceRef must be null or the bundle is not loaded."], host.Errors());
        Assert.False(sample.IsPlaying());
        Assert.Null(sample.Default2DAudioSample);

        var loaded = AudioHost.Source("LoadedHit", 0.3f, false);
        // Loading looks the source up in this static table by sample name, so the entry must be in
        // place before TraverseLoad runs.
        AssetsSceneManager.AudioSamples[AudioHost.BundledSampleName] = loaded;
        manager.AudioRootNode!.TraverseLoad();
        Assert.Same(loaded, sample.AudioSourceRef);
        sample.Play();
        var player = sample.Default2DAudioSample!;
        var added = sample.Default2DAudioSource!;
        Assert.True(player.Source!.IsPlaying);
        Assert.Same(loaded.Clip, added.Clip);
        Assert.Contains(player, manager.AudioSamples);

        manager.AudioRootNode.TraverseUnload();
        host.Step();
        Assert.Null(sample.Default2DAudioSample);
        Assert.Null(sample.Default2DAudioSource);
        Assert.False(added.IsAlive());
        Assert.DoesNotContain(player, manager.AudioSamples);

        // The bundle asset goes; the next load takes the table's new source and the next play makes a new player.
        EngineObject.DestroyNow(loaded.SceneObject);
        var reloaded = AudioHost.Source("ReloadedHit", 0.3f, false);
        AssetsSceneManager.AudioSamples[AudioHost.BundledSampleName] = reloaded;
        manager.AudioRootNode.TraverseLoad();
        Assert.Same(reloaded, sample.AudioSourceRef);
        sample.Play();
        Assert.NotSame(player, sample.Default2DAudioSample);
    }

    [Fact]
    public void UnloadKeepsPlayersOfSamplesFromTheConfiguration()
    {
        using var host = AudioHost.Start();
        // Beep1 has its source from the configuration, not from a bundle, so the unload must leave
        // this very player in place.
        var player = AudioHost.Manager.GetAudioSample("SFX.UI.Beep1");
        AudioHost.Manager.AudioRootNode!.TraverseUnload();
        Assert.Same(player, AudioHost.Sample("SFX.UI.Beep1").Default2DAudioSample);
    }

    [Fact]
    public void IsPlayingCreatesNoPlayerAndDefaultPlayersAreMadeOnceAndRegistered()
    {
        using var host = AudioHost.Start();
        var sample = AudioHost.Sample("SFX.UI.Beep1");
        // Asking whether a sample plays must have no side effect; creating the player is left to
        // GetOrCreateDefault2DAudioSample.
        Assert.False(sample.IsPlaying());
        Assert.Null(sample.Default2DAudioSample);

        var player = sample.GetOrCreateDefault2DAudioSample();
        Assert.NotNull(player);
        Assert.Same(player, sample.GetOrCreateDefault2DAudioSample());
        Assert.Single(AudioHost.Manager.AudioSamples, p => ReferenceEquals(p, player));
        // The default player's source sits on the declaring group's object.
        Assert.Equal("UI", sample.Default2DAudioSource!.SceneObject.Name);
    }

    [Fact]
    public void TraverseStopStopsDefaultPlayersAndRegisteredSceneSamples()
    {
        AudioSample? component = null;
        using var host = AudioHost.Start();
        component = new SceneObject("Emitter").AddComponent<AudioSample>();
        component.Path = "SFX.Game.Steps.Step";
        var step = AudioHost.Sample("SFX.Game.Steps.Step");
        // Registering twice must keep one entry, since the single unregister at the end has to
        // leave the list empty.
        step.RegisterSamplePlayer(component);
        step.RegisterSamplePlayer(component);
        component.Play();
        step.Play();
        AudioHost.Sample("Music.Menu.MenuTune").Play();

        // The stop is given to SFX and has to reach both the sample's default player and the
        // component registered with it, while the sibling branch Music plays on.
        AudioHost.Manager.AudioRootNode!.Childs["SFX"].TraverseStop();

        Assert.False(component.IsPlaying());
        Assert.False(step.IsPlaying());
        Assert.True(AudioHost.Sample("Music.Menu.MenuTune").IsPlaying());

        step.UnregisterSamplePlayer(component);
        Assert.Empty(step.RegisteredPlayers);
    }

    [Fact]
    public void DestroyingTheConfigurationUnregistersItsDefaultPlayers()
    {
        using var host = AudioHost.Start();
        var manager = AudioHost.Manager;
        // These lookups are made for their side effect: GetAudioSample creates and registers a
        // default player, which gives the count of 2.
        manager.GetAudioSample("SFX.UI.Beep1");
        manager.GetAudioSample("Music.Menu.MenuTune");
        Assert.Equal(2, manager.AudioSamples.Count);
        EngineObject.DestroyNow(manager.AudioManagerData!.SceneObject);
        Assert.Empty(manager.AudioSamples);
    }
}
