/*
 * Covers how the singleton bases find, create and guard their one instance: ManagerSingleton in
 * depth, ManagerSingletonPlugins and SingletonPattern for what they share with it. The small
 * managers count their Init calls, so a test can tell which objects were initialised. Whoever
 * claims the place first, by its set-up or through a read of Instance that creates one, stays the
 * singleton; a later one logs an error. The order in which objects are added to the scene is
 * therefore part of each test.
 */
using Zeph.Engine.Core;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class ManagerSingletonTests
{
    private sealed class AudioBoard : ManagerSingleton<AudioBoard>
    {
        public int Inits;

        protected override void Init() => Inits++;
    }

    /// <summary>Reads the manager from its own set-up, before a placed manager ran its set-up.</summary>
    private sealed class EarlyReader : Behaviour
    {
        public AudioBoard? Seen;

        /// <summary>
        /// Reading Instance creates a singleton when none has claimed the place yet, so this set-up
        /// can take it away from a manager placed in the scene.
        /// </summary>
        protected override void SetUp() => Seen = AudioBoard.Instance;
    }

    private sealed class Wrapper : ManagerSingletonPlugins<Wrapper>
    {
        public int Inits;

        protected override void Init() => Inits++;
    }

    private sealed class Pattern : SingletonPattern<Pattern>;

    /// <summary>
    /// Closed as GenericBoard&lt;int&gt; in the test, because the engine can't add a generic
    /// component by itself.
    /// </summary>
    private sealed class GenericBoard<T> : ManagerSingleton<GenericBoard<T>>;

    /// <summary>
    /// Joining the type into the string uses its ToString, which gives the full name with "+"
    /// before a nested class. The rest must match the logged text character for character.
    /// </summary>
    private static string DuplicateText(Type type) =>
        "ManagerSingleton - " + type + " - you have two singleton of this type - please disable one, currently I disable the second one automatically";

    [Fact]
    public void InstanceCreatesOneObjectNamedAfterTheType()
    {
        using var host = CoreHost.Empty();
        // Asked before Instance is read, since that read creates the object. IsValid only reports
        // and creates nothing.
        Assert.False(AudioBoard.IsValid());
        var first = AudioBoard.Instance;
        var second = AudioBoard.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, first.Inits);
        Assert.Equal(typeof(AudioBoard) + "Singleton", AudioBoard.SingletonName);
        // The suffix follows the type name with no separator, so "+AudioBoard" and "Singleton" run
        // together.
        Assert.Equal("Zeph.Game.Tests.ManagerSingletonTests+AudioBoardSingleton", first.SceneObject.Name);
        Assert.Single(SceneObject.FindAllOfType<AudioBoard>());
    }

    [Fact]
    public void ADuplicateLogsKeepsTheFirstAndStillRunsInit()
    {
        AudioBoard? placed = null;
        AudioBoard? duplicate = null;
        using var host = CoreHost.Start(() =>
        {
            placed = new SceneObject("Placed").AddComponent<AudioBoard>();
            duplicate = new SceneObject("Duplicate").AddComponent<AudioBoard>();
        });
        Assert.Same(placed, AudioBoard.Instance);
        // Comparing the whole list also proves that the first manager logged nothing.
        Assert.Equal([DuplicateText(typeof(AudioBoard))], host.Errors());
        Assert.False(duplicate!.IsTheSingleton);
        // Losing the place shows in the flag alone: the duplicate stays enabled and its Init has
        // run once, as the next check confirms.
        Assert.True(duplicate.Enabled);
        Assert.Equal(1, duplicate.Inits);
        Assert.Equal(1, placed!.Inits);
    }

    [Fact]
    public void AnAccessBeforeThePlacedManagersSetUpCreatesTheSingletonAndThePlacedOneIsTheDuplicate()
    {
        EarlyReader? reader = null;
        AudioBoard? placed = null;
        using var host = CoreHost.Start(() =>
        {
            // Added before the placed manager so that its set-up reads Instance while the place is
            // still free.
            reader = new SceneObject("Reader").AddComponent<EarlyReader>();
            placed = new SceneObject("Placed").AddComponent<AudioBoard>();
        });
        Assert.NotNull(reader!.Seen);
        Assert.NotSame(placed, reader.Seen);
        Assert.Same(reader.Seen, AudioBoard.Instance);
        Assert.Equal([DuplicateText(typeof(AudioBoard))], host.Errors());
    }

    [Fact]
    public void AManagerDestroyedWithItsSceneCountsAsNone()
    {
        // The second callback registers an empty scene named "Next", so after the change no placed
        // manager can fill the gap.
        using var host = CoreHost.Start(() => new SceneObject("Placed").AddComponent<AudioBoard>(),
            () => ContentRegistry.RegisterScene("Next", static () => { }));
        var first = AudioBoard.Instance;
        SceneDirector.Load("Next");
        host.Step();
        Assert.False(AudioBoard.IsValid());
        // The destroyed manager must not be handed out again; the read has to create a new one.
        var second = AudioBoard.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void GenericManagersCannotBeCreatedOnAccess()
    {
        using var host = CoreHost.Empty();
        // The read gives null and logs instead of throwing, and the search below, inactive objects
        // included, shows that no half-made object is left behind.
        Assert.Null(GenericBoard<int>.Instance);
        Assert.Equal(
            ["ManagerSingleton does not support generics scriptbehaviour (GenericBoard<Int32>) except if you added manually in the scene first... because Engine3D Add Component function does not support Generics Script Behaviour."],
            host.Errors());
        Assert.Empty(SceneObject.FindAllOfType<GenericBoard<int>>(includeInactive: true));
    }

    [Fact]
    public void APluginsDuplicateWhoseFlagTheSceneClearedSkipsInit()
    {
        Wrapper? placed = null;
        Wrapper? cleared = null;
        Wrapper? duplicate = null;
        using var host = CoreHost.Start(() =>
        {
            placed = new SceneObject("Placed").AddComponent<Wrapper>();
            cleared = new SceneObject("Cleared").AddComponent<Wrapper>();
            // The flag is cleared after AddComponent but still before set-up runs, as a value
            // stored in a scene would be. Set-up then finds it false and skips Init.
            cleared.IsTheSingleton = false;
            duplicate = new SceneObject("Duplicate").AddComponent<Wrapper>();
        });
        Assert.Same(placed, Wrapper.Instance);
        Assert.Equal(1, placed!.Inits);
        Assert.Equal(0, cleared!.Inits);
        Assert.Equal(1, duplicate!.Inits);
        Assert.False(duplicate.IsTheSingleton);
        // Two wrappers are not the singleton, yet there is one error: it comes from Duplicate,
        // while Cleared stays silent.
        Assert.Equal([DuplicateText(typeof(Wrapper))], host.Errors());
    }

    [Fact]
    public void TheTwinsNameTheirCreatedObjectAfterTheType()
    {
        using var host = CoreHost.Empty();
        Assert.Equal(Wrapper.SingletonName, Wrapper.Instance!.SceneObject.Name);
        Assert.Equal(Pattern.SingletonName, Pattern.Instance!.SceneObject.Name);
        Assert.Same(Pattern.Instance, Pattern.Instance);
        Assert.True(Pattern.IsValid());
    }
}
