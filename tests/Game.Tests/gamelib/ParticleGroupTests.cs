/*
 * Checks how particle effects are driven as one unit and how finished effects remove themselves.
 * Build assembles an effect of a root system, a child system, a child trail and the group over
 * them, and AssertState then compares the playing and enabled flags of all of them with one
 * expected value. The dictionary test goes a level up: named templates become groups under a
 * character, are played by name and are moved onto bones. The remaining tests step a started host
 * and watch whether objects destroy themselves. Each test starts its own host before it creates
 * scene objects.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class ParticleGroupTests
{
    private sealed class Effect
    {
        /// <summary>
        /// Build fills all five fields before it returns, so the null! initialisers are never seen
        /// by a test.
        /// </summary>
        public SceneObject Root = null!;
        public ParticleSystem Own = null!;
        public ParticleSystem Child = null!;
        public TrailRenderer Trail = null!;
        public ParticleGroup Group = null!;
    }

    // The group comes after the system of its own object, so its enable choice wins over that system's own;
    // a child's system is enabled after its parent's components, so the child does not play by itself.
    private static Effect Build(bool playOnAwake, string name = "Effect")
    {
        // The root stays inactive while components are added, so set-up runs only at the final
        // SetActive(true), when _playOnAwake and PlayOnSetUp already hold their values. Activating
        // earlier would let the group apply its default choice instead of the one under test.
        var effect = new Effect { Root = new SceneObject(name) };
        effect.Root.SetActive(false);
        effect.Own = effect.Root.AddComponent<ParticleSystem>();
        var child = ToolsHost.Object("Child", effect.Root.Transform);
        effect.Child = child.AddComponent<ParticleSystem>();
        effect.Child.PlayOnSetUp = false;
        effect.Trail = child.AddComponent<TrailRenderer>();
        effect.Group = effect.Root.AddComponent<ParticleGroup>();
        effect.Group._playOnAwake = playOnAwake;
        effect.Root.SetActive(true);
        return effect;
    }

    /// <summary>
    /// The group's own flag could be right while it drives nothing, so the playing and emission
    /// flags of both systems and the trail's Enabled are compared as well. All of them must agree;
    /// a half-stopped effect fails.
    /// </summary>
    private static void AssertState(Effect effect, bool playing)
    {
        Assert.Equal(playing, effect.Group.IsPlaying);
        Assert.Equal(playing, effect.Own.IsPlaying);
        Assert.Equal(playing, effect.Child.IsPlaying);
        Assert.Equal(playing, effect.Own.EmissionEnabled);
        Assert.Equal(playing, effect.Child.EmissionEnabled);
        Assert.Equal(playing, effect.Trail.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetUpAndEveryEnableApplyThePlayOnAwakeChoice(bool playOnAwake)
    {
        using var host = ToolsHost.Start();
        var effect = Build(playOnAwake);
        AssertState(effect, playOnAwake);

        // Moves the effect into the opposite state by hand, so the re-enable below has something
        // to undo. With playOnAwake true the group is stopped here and must be playing again
        // afterwards.
        if (playOnAwake)
            effect.Group.Stop();
        else
            effect.Group.Play();
        AssertState(effect, !playOnAwake);

        // Switching the root off and on must apply the awake choice again, not resume the state
        // that Play or Stop left behind.
        effect.Root.SetActive(false);
        effect.Root.SetActive(true);
        AssertState(effect, playOnAwake);
    }

    [Fact]
    public void PlayAndStopDriveEverySystemAndTrail()
    {
        using var host = ToolsHost.Start();
        var effect = Build(false);
        effect.Group.Play();
        // Ten steps give the child time to emit, so its particle count shows real emission and not
        // just a flag.
        host.Step(10);
        Assert.True(effect.Child.ParticleCount > 0);
        AssertState(effect, true);
        effect.Group.Stop();
        AssertState(effect, false);
    }

    [Fact]
    public void ThePrefabDictionaryCreatesNamedGroupsAndMovesThemOntoSnapPoints()
    {
        using var host = ToolsHost.Start();
        var spark = Template.FromBuilder("Spark", () => Build(false, "Spark").Root).As<ParticleGroup>();
        var character = new SceneObject("Character");
        character.SetActive(false);
        var dictionary = character.AddComponent<ParticlePrefabDictionary>();
        // Both names share one template. A count of 2 below, and Feet staying silent while Hands
        // plays, show that each name gets its own instance.
        dictionary._editorDictionary =
        [
            new ParticlePrefabDictionary.Pair { _name = "Hands", _item = spark },
            new ParticlePrefabDictionary.Pair { _name = "Feet", _item = spark },
        ];
        character.SetActive(true);

        var hands = dictionary.GeneratedDictionary["Hands"];
        Assert.Equal(2, dictionary.GeneratedDictionary.Count);
        Assert.Same(character.Transform, hands.Transform.Parent);
        Assert.False(hands.IsPlaying);

        dictionary.Play("Hands");
        // Wings is not in the dictionary. Play and Stop with an unknown name must neither throw
        // nor log, which the empty error list at the end confirms.
        dictionary.Play("Wings");
        dictionary.Stop("Wings");
        Assert.True(hands.IsPlaying);
        Assert.False(dictionary.GeneratedDictionary["Feet"].IsPlaying);
        dictionary.Stop("Hands");
        Assert.False(hands.IsPlaying);

        var hand = ToolsHost.Object("HandBone", character.Transform);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        // The two sets of names overlap only in Hands: Tail has no group and must be ignored,
        // while Feet has no snap point and must stay under the character.
        var snapPoints = new Dictionary<string, Transform> { ["Hands"] = hand.Transform, ["Tail"] = character.Transform };
        dictionary.SetSnapPoints(snapPoints);
        Assert.Same(hand.Transform, hands.Transform.Parent);
        // The group lands exactly on the bone; keeping its world position on reparenting would
        // leave a local offset of (-0.5, -1, 0).
        Assert.Equal(Vector3.Zero, hands.Transform.LocalPosition);
        Assert.Same(character.Transform, dictionary.GeneratedDictionary["Feet"].Transform.Parent);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void CindersGoOnceTheirParticlesAreGone()
    {
        using var host = ToolsHost.Start();
        var own = new SceneObject("Own");
        var ownSystem = own.AddComponent<ParticleSystem>();
        // One burst of 0.1 s with particles living 0.2 s is over after roughly 0.3 s. The object
        // must therefore outlive the first two steps and be gone well before the limit of 120
        // given to RunUntil.
        ownSystem.Looping = false;
        ownSystem.Duration = 0.1f;
        ownSystem.StartLifetime = 0.2f;
        own.AddComponent<AutoDestructCindrel>();

        var watcher = new SceneObject("Watcher");
        var watched = ToolsHost.Object("Watched").AddComponent<ParticleSystem>();
        // A stopped system without particles counts as finished, so the watcher goes within two
        // steps although the system sits on another object.
        watched.Stop();
        watcher.AddComponent<CindrelAutodestruct>().mo_ParticleSystem = watched;

        var unset = new SceneObject("Unset");
        unset.AddComponent<CindrelAutodestruct>();

        host.Step(2);
        Assert.True(own.IsAlive());
        Assert.False(watcher.IsAlive());
        Assert.True(host.RunUntil(() => !own.IsAlive(), 120));
        // With no system assigned, CindrelAutodestruct waits for good and logs nothing, unlike
        // AutoDestructCindrel on a bare object, which reports an error.
        Assert.True(unset.IsAlive());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ACinderWithoutAParticleSystemAssertsAndStays()
    {
        using var host = ToolsHost.Start();
        var bare = new SceneObject("Bare");
        bare.AddComponent<AutoDestructCindrel>();
        // Three steps with exactly one error expected: the missing system is reported once, not
        // again in every step.
        host.Step(3);
        Assert.True(bare.IsAlive());
        Assert.Equal(["AutoDestructCindrel Bare has no mo_ParticleSystem\n"], host.Errors());
    }

    [Fact]
    public void AnObjectWaitingForItsChildrenGoesWithTheLastOne()
    {
        using var host = ToolsHost.Start();
        var holder = new SceneObject("Holder");
        // Both children are attached before the component is added, so it never sees an empty
        // holder at the start.
        var first = ToolsHost.Object("First", holder.Transform);
        var second = ToolsHost.Object("Second", holder.Transform);
        holder.AddComponent<AutoDestructWhenNoChildren>();
        host.Step(2);
        EngineObject.Destroy(first);
        host.Step(2);
        Assert.True(holder.IsAlive());
        EngineObject.Destroy(second);
        host.Step(3);
        Assert.False(holder.IsAlive());
    }
}
