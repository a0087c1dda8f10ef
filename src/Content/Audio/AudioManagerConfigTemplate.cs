/*
 * Describes every sample of the game as data and builds the audio tree from it. Register hands
 * Build to the content registry; Build lists the entries from Samples, has AudioClipCache begin
 * the missing clips, and then gives each entry a reference source and a sample component on its
 * group's object. Group objects come into being as their dot paths are first met, through GroupAt.
 * The clips live in the cache and outlast a single build, while the objects are made anew each
 * time.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Game.Services;

namespace Zeph.Content;

/// <summary>
/// The audio configuration: its hierarchy is the audio tree. Every group is an object; each sample is an
/// <see cref="AudioDataSampleBehaviour"/> on its group's object pointing at a reference source kept under "_Sources".
/// </summary>
public static class AudioManagerConfigTemplate
{
    /// <summary>
    /// The path that AudioManager itself defines, so the two cannot drift apart. Inside this class
    /// the name hides System.IO.Path.
    /// </summary>
    public const string Path = AudioManager.AudioManagerResourcesPath;
    /// <summary>
    /// Sits directly under the root beside the top groups, so no sample's group path may begin with
    /// this name.
    /// </summary>
    public const string SourcesGroupName = "_Sources";

    /// <summary>
    /// The order is shared with the pitches in Samples, and the names become part of group paths
    /// and sample names. A new character needs a pitch there too, or the index runs past the end of
    /// that array. AudioDemoBoard steps through this list as well.
    /// </summary>
    public static readonly string[] Characters = ["Tobbin", "Garrow", "Wemble", "Ferris"];

    /// <summary>
    /// Volumes are set by kind of sample, not one by one: the helpers at the end of the class pick
    /// one of these three, with music the quietest.
    /// </summary>
    private const float kMusicVolume = 0.6f;
    private const float kEffectVolume = 0.8f;
    private const float kVoiceVolume = 0.7f;

    /// <summary>One sample: its group's path, its (template-unique) name, how its clip is made, loop flag and volume.</summary>
    public readonly record struct SampleEntry(string Group, string Name, Func<string, AudioClip> Make, bool Loop, float Volume);

    public static void Register() => ContentRegistry.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("AudioManagerConfig");
        root.AddComponent<AudioManagerData>();
        var sources = Child(root, SourcesGroupName);
        // Keyed by full dot path and kept for this build only, so samples of the same group end up
        // on one object and a later build starts with an empty map.
        var groups = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // The list is walked twice, and Samples is an iterator that would run again and create new
        // delegates on a second walk.
        var entries = Samples().ToList();
        // Must come before the loop: it puts a deferred clip in the cache for each missing name,
        // so the synthesis can run side by side. Without it, each Get below would make its clip on
        // this thread, one after another.
        AudioClipCache.MakeMissing(entries.ConvertAll(static e => (e.Name, e.Make)));
        foreach (var entry in entries)
        {
            var group = GroupAt(root, groups, entry.Group);
            var sourceObject = Child(sources, entry.Name);
            var source = sourceObject.AddComponent<AudioSource>();
            // The source is only there to be pointed at by a sample component, so it must not
            // start by itself.
            source.PlayOnSetUp = false;
            source.Loop = entry.Loop;
            source.Volume = entry.Volume;
            // Finds the clip by name alone. Should two entries share a name, both would get the
            // first one's clip, which is why names must be unique across the whole template and
            // not just within a group.
            source.Clip = AudioClipCache.Get(entry.Name, entry.Make);
            // Adds one component per sample, so a group with several variants carries several of
            // them on the same object.
            group.AddComponent<AudioDataSampleBehaviour>().AudioSourceRef = source;
        }
        return root;
    }

    /// <summary>Every sample of the configuration, in tree order.</summary>
    public static IEnumerable<SampleEntry> Samples()
    {
        // Music: loops, and jingles that end so the music queue moves on.
        yield return Music("Music.Menu", "GH_Grimh_MainMenu", AudioMusic.Menu, true);
        yield return Music("Music.Game.Brine", "GH_Grimh_Brine", AudioMusic.Brine, true);
        yield return Music("Music.Game.Run", "BackgroundMusic", AudioMusic.Run, true);
        yield return Music("Music.Game.Hushwatch", "GH_Grimh_Hushmere", AudioMusic.Hushmere, true);
        // The two jingles pass false for the loop flag; a looping jingle would never end and would
        // hold up whatever is queued behind it.
        yield return Music("Music.Game.Win", "GH_Grimh_Victory_Jingle", AudioMusic.Victory, false);
        yield return Music("Music.Game.Lose", "GH_Grimh_Fail_Jingle", AudioMusic.Fail, false);

        // Interface.
        yield return Fx("SFX.UI.GameManager.TimerTick", "PF_SFX_UI_Timer", AudioEffects.Tick);
        yield return Fx("SFX.UI.GameManager.GotHim", "SFX_GotHim", AudioEffects.Fanfare);
        yield return Fx("SFX.UI.GameManager.TimerOut", "SFX_TimerOut", AudioEffects.Buzzer);
        yield return Fx("SFX.UI.Tally.NumberFlip", "SFX_Tally_NumberFlip", n => AudioEffects.Click(n, 1200f));
        yield return Fx("SFX.UI.Tally.StarPop", "SFX_Tally_StarPop", n => AudioEffects.Glide(n, 500f, 1500f, 0.25f));
        yield return Fx("SFX.UI.Tally.XPBar", "SFX_Tally_XPBar", n => AudioEffects.Glide(n, 300f, 900f, 0.6f, Waveform.Triangle, 0.4f));
        yield return Fx("SFX.UI.Tally.HighScore", "SFX_Tally_HighScore", n => AudioEffects.Arpeggio(n, [72, 76, 79, 84, 88], 0.09f));
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each delegate captures its own value; the clips may
            // be made after the loop has moved on, when i has changed. The glides start at 900,
            // 1150 and 1400 and rise by half.
            float pitch = 900f + 250f * i;
            yield return Fx("SFX.UI.MainMenu.CharacterIdle", "SFX_CharacterIdle_0" + (i + 1), n => AudioEffects.Glide(n, pitch, pitch * 1.5f, 0.12f));
        }
        yield return Fx("SFX.UI.Settings.SliderDown", "SFX_Slider_Down", n => AudioEffects.Glide(n, 700f, 500f, 0.08f));
        yield return Fx("SFX.UI.Settings.SliderUp", "SFX_Slider_Up", n => AudioEffects.Glide(n, 500f, 700f, 0.08f));
        yield return Fx("SFX.UI.Settings.SliderSlide", "SFX_Slider_Slide", n => AudioEffects.Click(n, 900f));

        // Voices: wordless chirps at each character's own pitch.
        float[] pitches = [330f, 200f, 260f, 420f];
        // Pairs each character with the pitch at the same index: Tobbin 330, Garrow 200, Wemble
        // 260 and Ferris 420. The locals below are fresh in each round, so a delegate that runs
        // later still has its own character's pitch.
        for (int c = 0; c < Characters.Length; c++)
        {
            string character = Characters[c];
            float pitch = pitches[c];
            string vo = "SFX.Game." + character + ".VO.";
            // The contour holds factors of the character's pitch, one per syllable: Garrow's 200
            // gives 200, 250 and 300.
            yield return Voice(vo + "Select", "VO_" + character + "_Select", n => AudioEffects.Voice(n, pitch, [1f, 1.25f, 1.5f]));
            yield return Voice(vo + "Intro", "VO_" + character + "_Intro", n => AudioEffects.Voice(n, pitch, [1f, 1.12f, 1f, 1.33f]));
            // Shorter syllables, 0.1 instead of the default 0.14, make this one sound hurried; the
            // fall below uses 0.18 and a sinking contour.
            yield return Voice(vo + "Ride", "VO_" + character + "_Ride", n => AudioEffects.Voice(n, pitch, [1.5f, 1.7f, 2f], 0.1f));
            yield return Voice(vo + "Fall", "VO_" + character + "_Fall", n => AudioEffects.Voice(n, pitch, [1.5f, 1.1f, 0.7f], 0.18f));
        }
        yield return Voice("SFX.Game.Voices.StartBrine", "VO_GVPL_08_Brine_Getset", n => AudioEffects.Voice(n, 300f, [1f, 1f, 1.5f], 0.16f));

        // Characters of the runner games.
        yield return Fx("SFX.Game.Character.Jump", "SFX_Character_Jump", n => AudioEffects.Glide(n, 250f, 600f, 0.2f, Waveform.Triangle));
        yield return Fx("SFX.Game.Character.Slide", "SFX_Character_Slide", n => AudioEffects.Swoosh(n, 0.4f, 0.6f, 0.2f));
        // The lambda is needed because Thud has an optional gain; a method with a second parameter
        // does not convert to a delegate that takes only the name, as Tumble does.
        yield return Fx("SFX.Game.Character.Impact", "SFX_Character_Impact", n => AudioEffects.Thud(n));
        yield return Fx("SFX.Game.Character.Tumble", "SFX_Character_Tumble", AudioEffects.Tumble);
        yield return Fx("SFX.Game.Character.Brake", "SFX_Character_Brake", n => AudioEffects.Swoosh(n, 0.5f, 0.95f, 0.7f, 0.4f));
        yield return Fx("SFX.Game.Character.Ending", "SFX_Character_Ending", n => AudioEffects.Arpeggio(n, [67, 72, 76, 79], 0.1f));
        // The loop's period is the time between two steps, and the clip holds two of them: 0.6
        // here, 0.72 for the limping run and 1.1 for the limping walk.
        yield return Loop("SFX.Game.Character.RunLoop", "SFX_Character_RunLoop", n => AudioEffects.StepLoop(n, 0.3f, false, 0.5f));
        yield return Loop("SFX.Game.Character.LimpRunLoop", "SFX_Character_LimpRunLoop", n => AudioEffects.StepLoop(n, 0.36f, true, 0.5f));
        yield return Loop("SFX.Game.Character.LimpWalkLoop", "SFX_Character_LimpWalkLoop", n => AudioEffects.StepLoop(n, 0.55f, true, 0.4f));

        // The mascot of the chase.
        yield return Fx("SFX.Game.Pudge.RidingPudgeScoreEffect", "SFX_Pudge_RideScore", n => AudioEffects.Ding(n, 1320f));
        yield return Fx("SFX.Game.Pudge.Squeel", "SFX_Pudge_Squeel", n => AudioEffects.Glide(n, 900f, 1600f, 0.3f, Waveform.Square, 0.35f));
        yield return Fx("SFX.Game.Pudge.SpeedBoost", "SFX_Pudge_SpeedBoost", n => AudioEffects.Swoosh(n, 0.6f, 0.1f, 0.9f));
        yield return Fx("SFX.Game.Pudge.LandReaction", "SFX_Pudge_LandReaction", AudioEffects.Boing);
        yield return Loop("SFX.Game.Pudge.RunLoop", "SFX_Pudge_RunLoop", n => AudioEffects.StepLoop(n, 0.22f, false, 0.3f));

        // Pickups.
        yield return Fx("SFX.Game.Pickup.Coin", "SFX_Pickup_Coin", n => AudioEffects.Arpeggio(n, [83, 88], 0.06f, Waveform.Bell));
        yield return Fx("SFX.Game.Pickup.Powerup", "SFX_Pickup_Powerup", n => AudioEffects.Arpeggio(n, [60, 67, 72, 79, 84], 0.06f));
        yield return Fx("SFX.Game.Pickup.Card", "SFX_Pickup_Card", AudioEffects.Sparkle);

        // Urchins of the lane runner.
        yield return Fx("SFX.Game.Brine.Urchin.SkyFall", "SFX_Urchin_SkyFall", n => AudioEffects.Glide(n, 1400f, 500f, 0.6f, Waveform.Sine, 0.35f));
        yield return Fx("SFX.Game.Brine.Urchin.LandFall", "SFX_Urchin_LandFall", n => AudioEffects.Thud(n, 0.7f));
        yield return Fx("SFX.Game.Brine.Urchin.Sting", "SFX_Urchin_Sting", AudioEffects.Zap);
        yield return Fx("SFX.Game.Brine.Urchin.Inflate", "SFX_Urchin_Inflate", n => AudioEffects.Glide(n, 150f, 450f, 0.5f, Waveform.Triangle));
        yield return Fx("SFX.Game.Brine.Urchin.Explode", "SFX_Urchin_Explode", AudioEffects.Burst);

        // The library.
        yield return Fx("SFX.Game.HW.Librarian.Grab", "SFX_Librarian_Grab", n => AudioEffects.Swoosh(n, 0.45f, 0.15f, 0.85f));
        yield return Fx("SFX.Game.HW.Librarian.Growl", "SFX_Librarian_Growl", AudioEffects.Growl);
        yield return Fx("SFX.Game.HW.Librarian.Shush", "SFX_Librarian_Shush", AudioEffects.Shush);
        // Synthesized as a voice but entered as an effect, like the two student samples below, so
        // it plays at 0.8 and not at the voice volume of 0.7.
        yield return Fx("SFX.Game.HW.ObjectFall.SatStudents.Yell", "SFX_Students_Yell", n => AudioEffects.Voice(n, 520f, [1.4f, 1f], 0.16f));
        yield return Fx("SFX.Game.HW.Student.Idle", "SFX_Student_Idle", n => AudioEffects.Voice(n, 480f, [1f, 0.9f], 0.12f));
        yield return Fx("SFX.Game.HW.Student.Taunt", "SFX_Student_Taunt", n => AudioEffects.Voice(n, 480f, [1.2f, 1f, 1.2f, 1f], 0.1f));
        yield return Fx("SFX.Game.HW.Canister.Hit", "SFX_Canister_Hit", AudioEffects.Metal);
        yield return Fx("SFX.Game.HW.Canister.SteamIntro", "SFX_Canister_SteamIntro", n => AudioEffects.Steam(n, 0.6f, true));
        // Has the brightness of 0.8 on which the intro above ends, so the loop can follow it
        // without a change of tone.
        yield return Loop("SFX.Game.HW.Canister.SteamLoop", "SFX_Canister_SteamLoop", n => AudioEffects.NoiseLoop(n, 1f, 0.8f, 0.4f));
        yield return Fx("SFX.Game.HW.Obstacle.Bump", "SFX_Obstacle_Bump", n => AudioEffects.Thud(n, 0.6f));
        yield return Loop("SFX.Game.HW.Obstacle.Rolling", "SFX_Obstacle_Rolling", n => AudioEffects.NoiseLoop(n, 1f, 0.05f, 0.6f));
        yield return Fx("SFX.Game.HW.Pickup.Coin", "SFX_HW_Pickup_Coin", n => AudioEffects.Arpeggio(n, [81, 86], 0.06f, Waveform.Bell));
        yield return Fx("SFX.Game.HW.Pickup.Powerup", "SFX_HW_Pickup_Powerup", n => AudioEffects.Arpeggio(n, [62, 69, 74, 81], 0.07f));

        // Footsteps of the library: one group per floor event, three variants each.
        yield return Fx("SFX.Game.HW.Footstep.CreakyFloor", "SFX_Footstep_Creak", AudioEffects.Creak);
        // Each floor yields one landing and four stances of three variants, 13 samples in 5
        // groups, so both floors make 26. The low brightness of Carpet is what dulls its steps.
        foreach (var (floor, brightness) in new[] { ("DefaultFloor", 0.6f), ("Carpet", 0.12f) })
        {
            // Landings have a single sample. It is the heaviest step, at weight 1.4, and uses
            // variant 3, the longest scuff.
            yield return Fx("SFX.Game.HW.Footstep.Landing." + floor, "SFX_Footstep_Landing_" + floor, n => AudioEffects.Step(n, 1.4f, brightness, 3));
            foreach (var (stance, weight) in new[] { ("Jump", 1.2f), ("Crawl", 0.35f), ("Sneak", 0.5f), ("Sprint", 1f) })
            {
                // Counts from 1 because the number is also the name's suffix, _01 to _03. Step's
                // clip has room for variants up to 3.
                for (uint v = 1; v <= 3; v++)
                {
                    // A for loop has one variable for all its rounds, so a delegate that captured
                    // v could see a later value. The foreach variables around it are new in each
                    // round and need no copy.
                    uint variant = v;
                    // The variant is in the sample's name but not in its group, so all three land
                    // on one object: SFX.Game.HW.Footstep.Sneak.Carpet holds
                    // SFX_Footstep_Sneak_Carpet_01 to _03.
                    yield return Fx("SFX.Game.HW.Footstep." + stance + "." + floor, "SFX_Footstep_" + stance + "_" + floor + "_0" + v,
                        n => AudioEffects.Step(n, weight, brightness, variant));
                }
            }
        }
        yield return Fx("SFX.Game.HW.Footstep.Stair.Hand", "SFX_Footstep_Stair_Hand", n => AudioEffects.Click(n, 600f));
        yield return Fx("SFX.Game.HW.Footstep.Stair.Foot", "SFX_Footstep_Stair_Foot", n => AudioEffects.Step(n, 0.9f, 0.5f, 2));
    }

    /// <summary>
    /// Takes the loop flag from the caller because themes and jingles share a volume but only
    /// themes repeat; the other three helpers fix the flag themselves.
    /// </summary>
    private static SampleEntry Music(string group, string name, Func<string, AudioClip> make, bool loop) => new(group, name, make, loop, kMusicVolume);

    private static SampleEntry Fx(string group, string name, Func<string, AudioClip> make) => new(group, name, make, false, kEffectVolume);

    private static SampleEntry Loop(string group, string name, Func<string, AudioClip> make) => new(group, name, make, true, kEffectVolume);

    private static SampleEntry Voice(string group, string name, Func<string, AudioClip> make) => new(group, name, make, false, kVoiceVolume);

    /// <summary>The group object at a dot path below the root, creating the missing groups on the way.</summary>
    private static SceneObject GroupAt(SceneObject root, Dictionary<string, SceneObject> groups, string path)
    {
        // A known path ends the search at once, which also stops the recursion below at the
        // deepest ancestor that already exists.
        if (groups.TryGetValue(path, out var known))
            return known;
        int dot = path.LastIndexOf('.');
        // Makes the parent first by calling itself with the last part cut off. For "SFX.UI.Tally"
        // on an empty map it goes down to "SFX", which has no dot and hangs from the root, and
        // then adds "UI" and "Tally" on the way back.
        var parent = dot < 0 ? root : GroupAt(root, groups, path[..dot]);
        var group = Child(parent, dot < 0 ? path : path[(dot + 1)..]);
        // Stored under the full path, since the last part alone is not unique: "Carpet" occurs
        // below Landing, Jump, Crawl, Sneak and Sprint.
        groups[path] = group;
        return group;
    }

    /// <summary>
    /// Makes a new object on each call and does not look for one of the same name, so GroupAt has
    /// to check its map before calling this.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
