/*
 * Builds the hosts, the audio tree and the lookups that the audio tests share. Start clears static
 * state, registers scenes and templates, creates the manager and runs one frame; BuildConfig is
 * the template registered under the manager's resource path. Sample and Group then look nodes up
 * through the live manager, so they belong after Start. The names, clip lengths and volumes set
 * here are what the tests' paths and frame counts are worked out from.
 */
using Zeph.Engine.Audio;
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Resources;
using Zeph.Game.Services;

namespace Zeph.Game.Tests;

/// <summary>
/// Headless hosts with a small audio configuration. Frames last 1/64 s so fade steps are exact. Tree:
/// Music{Menu[MenuTune], Game[GameTune], Win[Jingle]}, SFX{UI[Beep1, Beep2, Beep3], Empty, Bundled[BundledHit
/// from a bundle], Game{Steps[Step], Tobbin/Wemble/Garrow/Ferris.VO[one line each], Voices}}.
/// </summary>
internal static class AudioHost
{
    public const string SceneName = "AudioTest";
    public const string OtherSceneName = "AudioTestOther";
    /// <summary>
    /// A power of two, so 0.5 s is exactly 32 frames and a half-second fade moves 1/32 a frame.
    /// Changing it shifts the frame counts written into the tests.
    /// </summary>
    public const double FrameTime = 1.0 / 64.0;
    public const int Frequency = 8000;
    public const float BeepVolume = 0.8f;
    public const string BundledSampleName = "BundledHit";

    /// <summary>
    /// These must match the groups made in BuildConfig, because Group throws for a path that has no
    /// group.
    /// </summary>
    public static readonly string[] VoicePaths =
        ["SFX/Game/Tobbin/VO", "SFX/Game/Wemble/VO", "SFX/Game/Garrow/VO", "SFX/Game/Ferris/VO", "SFX/Game/Voices"];

    /// <summary>A host whose start scene runs the builder, with the audio manager created after it (unless told not to).</summary>
    public static HeadlessHost Start(Action? scene = null, bool withManager = true, bool withConfig = true,
        string[]? languagesWithoutVoices = null, bool development = false, Action? moreContent = null)
    {
        // Statics outlive a host within the test process, so they are cleared before the new host
        // can read them.
        GameStatics.ResetAll();
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = FrameTime,
            Seed = 4242,
            IsDevelopmentBuild = development,
            RegisterContent = () =>
            {
                ContentRegistry.RegisterScene(SceneName, () => scene?.Invoke());
                ContentRegistry.RegisterScene(OtherSceneName, static () => { });
                // Leaving the template out is how a test reaches the manager's
                // missing-configuration path.
                if (withConfig)
                    ContentRegistry.RegisterTemplate(AudioManager.AudioManagerResourcesPath, BuildConfig);
                ContentRegistry.RegisterTemplate(QeltLocalization.kLocalizationResourcePath, () => BuildLocalization(languagesWithoutVoices ?? []));
                moreContent?.Invoke();
            },
        });
        // Reading Instance is enough to create the manager, so the result can be discarded.
        if (withManager)
            _ = AudioManager.Instance;
        // One frame, so every component's first-frame step has run and its frame steps are live.
        host.Step();
        return host;
    }

    public static AudioManager Manager => AudioManager.Instance ?? throw new InvalidOperationException("no audio manager");

    /// <summary>
    /// A group fails the cast just as a missing node does, so both throw here instead of giving a
    /// null later.
    /// </summary>
    public static AudioDataSample Sample(string path) =>
        Manager.GetAudioNode(path) as AudioDataSample ?? throw new InvalidOperationException("no sample at " + path);

    public static AudioDataGroup Group(string path) =>
        Manager.GetAudioGroup(path) ?? throw new InvalidOperationException("no group at " + path);

    /// <summary>
    /// The length in samples is seconds times 8000, cut to a whole number: 0.2 s gives 1600 mono
    /// samples.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * Frequency), 1, Frequency, null);

    /// <summary>A reference-like source on a new object: clip, loop and volume as given, never playing on set-up.</summary>
    public static AudioSource Source(string name, float seconds, bool loop, float volume = 1f, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnSetUp = false;
        source.Clip = Clip(name, seconds);
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    public static SceneObject BuildConfig()
    {
        var root = new SceneObject("TestAudioConfig");
        root.AddComponent<AudioManagerData>();
        // The references sit in a branch of their own; a group is tied to one only through the
        // AudioSourceRef that Declare sets.
        var sources = Child(root, "_Sources");
        var music = Child(root, "Music");
        Declare(Child(music, "Menu"), Source("MenuTune", 2f, true, 1f, sources));
        Declare(Child(music, "Game"), Source("GameTune", 2f, true, 1f, sources));
        Declare(Child(music, "Win"), Source("Jingle", 0.5f, false, 1f, sources));
        var sfx = Child(root, "SFX");
        var ui = Child(sfx, "UI");
        // Three behaviours go on the one UI object, giving three sibling samples named after their
        // sources, as in SFX.UI.Beep1.
        for (int i = 1; i <= 3; i++)
            Declare(ui, Source("Beep" + i, 0.2f, false, BeepVolume, sources));
        Child(sfx, "Empty");
        Child(sfx, "Bundled").AddComponent<AudioDataSampleBehaviour>().AudioSourceRefBundlePath = "Audio/" + BundledSampleName + ".prefab";
        var game = Child(sfx, "Game");
        Declare(Child(game, "Steps"), Source("Step", 0.1f, false, 1f, sources));
        foreach (string character in new[] { "Tobbin", "Wemble", "Garrow", "Ferris" })
            Declare(Child(Child(game, character), "VO"), Source(character + "Line", 0.3f, false, 1f, sources));
        Child(game, "Voices");
        return root;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public static void Declare(SceneObject group, AudioSource reference) =>
        group.AddComponent<AudioDataSampleBehaviour>().AudioSourceRef = reference;

    private static SceneObject BuildLocalization(string[] languagesWithoutVoices)
    {
        var obj = new SceneObject("Localization");
        var localization = obj.AddComponent<QeltLocalization>();
        // English comes first and is the language the tests find current at start.
        localization.Languages = [new TextAsset("English", "Hello = Hello\n"), new TextAsset("French", "Hello = Bonjour\n")];
        localization.mediaNotSupportedLanguages = [.. languagesWithoutVoices];
        return obj;
    }

    public static List<string> WarningTexts(this HeadlessHost host) => host.Log.Warnings.Select(e => e.Text).ToList();
}
