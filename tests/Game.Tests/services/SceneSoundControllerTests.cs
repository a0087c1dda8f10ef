/*
 * Exercises sounds that are played by instantiating a template for each play. SoundTemplate builds
 * an object with an AudioSource and a SoundScript, and Controller registers such templates by name
 * in a SoundController. PlaySound makes a copy and adds an entry to AudioPlayingList, the script
 * picks clip and pitch, and the entry goes when the sound ends or is stopped. Looping sounds fade
 * in and out, while others start and stop at once. Tests step the host wherever a fade or a
 * destruction needs frames to finish.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>The older per-play sound templates: <see cref="SoundController"/> and <see cref="SoundScript"/>.</summary>
public sealed class SceneSoundControllerTests
{
    private static Template SoundTemplate(string name, bool loop, bool killable = true, float minPitch = 1f, float maxPitch = 1f,
        params (string Clip, float Seconds, float Weight)[] clips)
    {
        return Template.FromBuilder(name, () =>
        {
            var obj = new SceneObject(name);
            var source = obj.AddComponent<AudioSource>();
            // Leaves the start to the SoundScript, which has to choose a clip before the source
            // can play it.
            source.PlayOnSetUp = false;
            source.Loop = loop;
            // The level that a looping sound's fade-in has to reach; the fade test compares
            // against the same 0.6.
            source.Volume = 0.6f;
            var script = obj.AddComponent<SoundScript>();
            script.Killable = killable;
            script.MinPitch = minPitch;
            script.MaxPitch = maxPitch;
            // The cast to a nullable element type lets a test put null entries in the array, which
            // the script must skip.
            script.AudioClips = clips
                .Select(c => (RandomAudioClip?)new RandomAudioClip { Sound = AudioHost.Clip(c.Clip, c.Seconds), Percentage = c.Weight })
                .ToArray();
            return obj;
        });
    }

    private static SoundController Controller(params SoundClip[] sounds)
    {
        var controller = new SceneObject("Controller").AddComponent<SoundController>();
        controller.Sounds = [.. sounds];
        return controller;
    }

    /// <summary>
    /// New entries go to the end of the list, so the index is the play order among the sounds still
    /// listed.
    /// </summary>
    private static SoundScript ScriptOf(SoundController controller, int index) =>
        controller.AudioPlayingList[index].Sound!.GetComponent<SoundScript>()!;

    [Fact]
    public void PlaySoundPlacesTheCopyAndItRemovesItselfWhenTheClipEnds()
    {
        using var host = AudioHost.Start();
        var controller = Controller(new SoundClip { Name = "Hit", Clip = SoundTemplate("HitSound", false, clips: ("Hit", 0.25f, 1f)) });
        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = new Vector3(3f, 1f, -2f);

        // The fourth argument makes the copy a child of the anchor, and the 7 comes back as the
        // entry's AnimationID.
        controller.PlaySound("Hit", anchor.Transform, 7, true, 1f);

        var entry = Assert.Single(controller.AudioPlayingList);
        Assert.Equal((7, "Hit", false), (entry.AnimationID, entry.SoundName, entry.Looping));
        var copy = entry.Sound!;
        Assert.Equal(new Vector3(3f, 1f, -2f), copy.Transform.Position);
        Assert.Same(anchor.Transform, copy.Transform.Parent);
        var script = copy.GetComponent<SoundScript>()!;
        Assert.True(script.Source!.IsPlaying);
        Assert.Equal("Hit", script.Source.Clip!.Name);

        // No stop is called: the clip running out must both destroy the copy and clear its entry.
        Assert.True(host.RunUntil(() => !copy.IsAlive(), 40));
        Assert.Empty(controller.AudioPlayingList);
        // At sixty frames a second 0.25 s is 15 frames, so the window rejects a copy cut short and
        // leaves a few frames for start and removal.
        Assert.InRange(host.FrameCount, 17, 22);
    }

    [Fact]
    public void UnknownNamesTemplatesWithoutScriptsAndEmptyNamesDoNothing()
    {
        using var host = AudioHost.Start();
        var bare = Template.FromBuilder("Bare", () => new SceneObject("Bare"));
        var controller = Controller(new SoundClip { Name = "Bare", Clip = bare }, new SoundClip { Name = "None" });
        controller.PlaySound("Missing", controller.Transform, 0, false, 1f);
        controller.PlaySound("None", controller.Transform, 0, false, 1f);
        controller.PlaySound("Bare", controller.Transform, 0, false, 1f);
        Assert.Empty(controller.AudioPlayingList);
        // The template without a script is still instantiated; it just gets no entry in the list.
        Assert.NotNull(SceneObject.Find("Bare"));
        // Neither call has anything to stop, and index 3 lies beyond the empty list; the test
        // passes if they return without throwing.
        controller.StopSoundByName("");
        controller.StopSoundByPlayingIndex(3);
    }

    [Fact]
    public void TwoEquallyWeightedClipsNeverRepeatOnConsecutiveActivations()
    {
        using var host = AudioHost.Start();
        var copy = SoundTemplate("Pair", false, clips: [("A", 1f, 1f), ("B", 1f, 1f)]).Instantiate();
        var script = copy.GetComponent<SoundScript>()!;
        // Instantiating has already played one clip, so the list starts with that name and the
        // twenty activations give twenty pairs to compare.
        var played = new List<string> { script.LastClipPlayed!.Name };
        for (int i = 0; i < 20; i++)
        {
            script.Activate();
            played.Add(script.LastClipPlayed!.Name);
        }
        for (int i = 1; i < played.Count; i++)
            Assert.NotEqual(played[i - 1], played[i]);
    }

    [Fact]
    public void WeightsAreNormalisedAndMissingEntriesAreSkipped()
    {
        using var host = AudioHost.Start();
        var copy = SoundTemplate("Weighted", false, clips: [("A", 1f, 3f), ("B", 1f, 0f)]).Instantiate();
        var script = copy.GetComponent<SoundScript>()!;
        // Puts a null entry and an entry without a sound in front, which moves the two real clips
        // to indices 2 and 3.
        script.AudioClips = [null, new RandomAudioClip { Sound = null }, .. script.AudioClips];
        script.Activate();
        var a = script.AudioClips[2]!;
        var b = script.AudioClips[3]!;
        // One of the two was played last and got weight 0; the other holds all the weight.
        Assert.Equal(1f, a.Percentage + b.Percentage, 5);
        Assert.True(a.Percentage == 0f || b.Percentage == 0f);
        Assert.NotNull(script.Source!.Clip);
    }

    [Fact]
    public void ThePitchLiesInTheModifiedRange()
    {
        using var host = AudioHost.Start();
        var template = SoundTemplate("Pitched", false, minPitch: 0.8f, maxPitch: 1.2f, clips: ("P", 1f, 1f));
        var controller = Controller(new SoundClip { Name = "P", Clip = template });
        for (int i = 0; i < 10; i++)
        {
            controller.PlaySound("P", controller.Transform, 0, false, 2f);
            // No frame passes inside the loop, so no sound can end and entry i is the one just
            // played.
            float pitch = ScriptOf(controller, i).Source!.Pitch;
            // The template's range times the last PlaySound argument: 0.8 * 2 = 1.6 and 1.2 * 2 =
            // 2.4.
            Assert.InRange(pitch, 1.6f, 2.4f);
        }
    }

    [Fact]
    public void ALoopingSoundStoppedByNameFadesOutOverATenthOfASecondThenGoes()
    {
        using var host = AudioHost.Start();
        var controller = Controller(new SoundClip { Name = "Hum", Clip = SoundTemplate("HumSound", true, clips: ("Hum", 1f, 1f)) });
        controller.PlaySound("Hum", controller.Transform, 0, false, 1f);
        var script = ScriptOf(controller, 0);
        // Kept in a local because stopping drops the list entry while the object lives on to fade.
        var copy = script.SceneObject;
        Assert.True(script.FadeEffect);
        // A looping sound begins silent and climbs to its template volume, here within ten frames.
        Assert.Equal(0f, script.Source!.Volume);
        host.Step(10);
        Assert.Equal(0.6f, script.Source.Volume, 5);

        controller.StopSoundByName("Hum");
        // The entry leaves the list when the fade begins, not when it ends, so the controller no
        // longer tracks a sound that is still audible.
        Assert.Empty(controller.AudioPlayingList);
        // At sixty frames a second the fade takes 6 frames: after 3 the volume is in between, and
        // after 8 in total the copy is gone.
        host.Step(3);
        Assert.True(copy.IsAlive());
        Assert.InRange(script.Source.Volume, 0.01f, 0.59f);
        Assert.True(script.Source.IsPlaying);
        host.Step(5);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void StopAllSoundLeavesNonKillableSoundsPlaying()
    {
        using var host = AudioHost.Start();
        var controller = Controller(
            new SoundClip { Name = "Shot", Clip = SoundTemplate("ShotSound", false, clips: ("Shot", 2f, 1f)) },
            new SoundClip { Name = "Keep", Clip = SoundTemplate("KeepSound", false, killable: false, clips: ("Keep", 2f, 1f)) });
        controller.PlaySound("Shot", controller.Transform, 0, false, 1f);
        // The non-killable sound sits between two killable ones, so removing entries must neither
        // skip the last one nor take the middle one.
        controller.PlaySound("Keep", controller.Transform, 0, false, 1f);
        controller.PlaySound("Shot", controller.Transform, 0, false, 1f);
        var kept = controller.AudioPlayingList[1].Sound!;

        controller.StopAllSound();
        host.Step();

        var entry = Assert.Single(controller.AudioPlayingList);
        Assert.Equal("Keep", entry.SoundName);
        Assert.True(kept.IsAlive());
        Assert.True(kept.GetComponent<SoundScript>()!.Source!.IsPlaying);
        // Counts scripts in the scene as well, since an emptied list alone would not show that
        // both shots were destroyed.
        Assert.Single(SceneObject.FindAllOfType<SoundScript>());
    }

    [Fact]
    public void StopByIndexOfANonLoopingSoundEndsItAtOnce()
    {
        using var host = AudioHost.Start();
        var controller = Controller(new SoundClip { Name = "Shot", Clip = SoundTemplate("ShotSound", false, clips: ("Shot", 2f, 1f)) });
        controller.PlaySound("Shot", controller.Transform, 0, false, 1f);
        var script = ScriptOf(controller, 0);
        controller.StopSoundByPlayingIndex(0);
        // Without a loop there is no fade: the sound is finished and silent before any frame runs,
        // and just the object's removal waits for the step.
        Assert.True(script.IsSoundFinished);
        Assert.False(script.Source!.IsPlaying);
        host.Step();
        Assert.False(script.IsAlive());
    }
}
