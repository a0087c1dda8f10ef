/*
 * Checks the lane runner's pattern library, the blocks that receive its patterns and the thrown
 * urchin. The first two tests take an instantiated library from Library, where the short codes in
 * the slots have been resolved to dictionary entries, and compare it with the packaged templates
 * and the stage rules. The other two read block and obstacle prototypes directly. Start must come
 * first in each test, as it resets the game's static state and registers the content that the
 * templates are loaded from.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Hosting;
using Zeph.Engine.Physics;
using Zeph.Engine.Resources;
using Zeph.Game;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;

namespace Zeph.Content.Tests;

public sealed class LaneRunnerPatternContentTests
{
    /// <summary>
    /// The order matters: each code stands at the index of its template in
    /// LaneRunnerScene.UrchinResourcePaths.
    /// </summary>
    private static readonly string[] UrchinCodes = ["u", "h", "t", "g"];

    private static HeadlessHost Start()
    {
        // Static state outlives a host, so it is cleared before a new one is made. The data folder
        // gets a fresh name each time, so no saved data from another run is read.
        GameStatics.ResetAll();
        return new HeadlessHost(new HeadlessOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "zeph-bwpatterns-" + Guid.NewGuid().ToString("N")),
            RegisterContent = GameContent.Register,
        });
    }

    // The library as the scene holds it, after its own set-up resolved the codes.
    private static BWPatterns Library()
    {
        // The codes are resolved only when the component is set up on an instance, so the template
        // is instantiated here; reading its prototype would not show the entries.
        var template = Template.FromBuilder("Patterns", static () =>
        {
            var root = new SceneObject("Patterns");
            LaneRunnerPatterns.Fill(root.AddComponent<BWPatterns>());
            return root;
        });
        return template.Instantiate().GetComponent<BWPatterns>()!;
    }

    /// <summary>
    /// Flattens lanes, slots and groups into one run of codes. A code used several times appears
    /// several times, which does not matter to the one caller, as it only asks whether any urchin
    /// code is there.
    /// </summary>
    private static IEnumerable<string> Codes(BWPatterns.Pattern pattern) =>
        pattern.Splines.SelectMany(static s => s.Slots).SelectMany(static s => s.EntryGroups).SelectMany(static g => g.Codes);

    [Fact]
    public void EveryCodeResolvesToADictionaryEntryWhoseItemIsASpawnableTemplate()
    {
        using var host = Start();
        var library = Library();
        foreach (var pattern in library.Patterns)
        {
            // An entry is expected for each code, so a code missing from the dictionary shows up
            // as a shorter Entries list.
            foreach (var group in pattern.Splines.SelectMany(static s => s.Slots).SelectMany(static s => s.EntryGroups))
                Assert.Equal(group.Codes.Count, group.Entries.Count);
            Assert.Equal(5, pattern.Splines.Count);
            Assert.All(pattern.Splines, static s => Assert.Equal(LaneRunnerPatterns.SlotsPerLane, s.Slots.Count));
        }
        // Codes are the lookup keys, so two entries with the same code would make the result
        // ambiguous.
        Assert.Equal(library.Dictionary.Count, library.Dictionary.Select(static e => e.Code).Distinct().Count());
        // Collects the item paths of the dictionary, the urchins and the coin, so that all are
        // loaded below and must have a Spawnable on their root.
        var itemPaths = library.Dictionary.Select(static e => e.Prefab).Concat(LaneRunnerScene.UrchinResourcePaths).Append("PF_BW_CoinBrine");
        foreach (var path in itemPaths)
        {
            var template = PackagedResources.Load<Template>(LaneRunnerPatterns.ItemRoot + path);
            Assert.True(template is not null, path + " is not a packaged template");
            Assert.NotNull(template.Prototype.GetComponent<Spawnable>());
        }
        Assert.All(LaneRunnerScene.UrchinResourcePaths, static p => Assert.Contains("urchin", p.ToLowerInvariant()));
        // Ties code to template by position: "t" is at index 2 of UrchinCodes, so its entry must
        // name UrchinResourcePaths[2].
        Assert.All(library.Dictionary.Where(static e => UrchinCodes.Contains(e.Code)),
            e => Assert.Equal(LaneRunnerScene.UrchinResourcePaths[Array.IndexOf(UrchinCodes, e.Code)], e.Prefab));
    }

    [Fact]
    public void EveryTypeHasFourPatternsBasicOnesFromStageZeroAndUrchinsOnlyFromStageTwo()
    {
        using var host = Start();
        var library = Library();
        Assert.All(library.Patterns, static p => Assert.Contains(p.PatternType, LaneRunnerBlocks.SupportedPatternTypes));
        foreach (var type in LaneRunnerBlocks.SupportedPatternTypes)
        {
            var ofType = library.Patterns.Where(p => p.PatternType == type).ToList();
            Assert.True(ofType.Count >= 4, type + " has fewer than 4 patterns");
            // The lowest difficulty must match exactly. Higher would leave the type without a
            // pattern in its first stages, and lower would bring urchin patterns in too early.
            int lowest = ofType.Min(static p => p.Difficulty);
            Assert.Equal(type == "urchin" ? LaneRunnerPatterns.FirstUrchinStage : 0, lowest);
        }
        // Looks at the codes and not at the type, so an urchin placed in a pattern of another type
        // is held to the same first stage.
        foreach (var pattern in library.Patterns.Where(p => Codes(p).Any(c => UrchinCodes.Contains(c))))
            Assert.True(pattern.Difficulty >= LaneRunnerPatterns.FirstUrchinStage, pattern.Name + " has urchins before stage 2");
        // Every stage from 2 on offers several urchin patterns, and later stages more of them.
        Assert.True(library.GetPatternsFittingBlock(2, "urchin").Count >= 2);
        // Stage 30 must offer strictly more than stage 2, so at least one urchin pattern needs a
        // difficulty above 2.
        Assert.True(library.GetPatternsFittingBlock(30, "urchin").Count > library.GetPatternsFittingBlock(2, "urchin").Count);
        Assert.Empty(library.GetPatternsFittingBlock(1, "urchin"));
    }

    [Fact]
    public void OrdinaryBlocksCarryParsableSlotsPickupAnchorsAndLowerCaseTypes()
    {
        using var host = Start();
        // These are the blocks that take patterns: the straight one, both curves and the two
        // hurdle blocks. A new block of this kind has to be added here to be checked.
        foreach (var path in new[] { LaneRunnerBlocks.StraightPath, LaneRunnerBlocks.CurveLeftPath, LaneRunnerBlocks.CurveRightPath,
                     LaneRunnerBlocks.JumpHurdlesPath, LaneRunnerBlocks.SlideHurdlesPath })
        {
            var root = PackagedResources.Load<Template>(path)!.Prototype;
            var loader = root.GetComponent<BWPatternLoader>();
            Assert.NotNull(loader);
            Assert.All(loader._supportedPatternTypes, static t => Assert.Equal(t.ToLowerInvariant(), t));
            // Slots are found by a part of their object name, and the count must be exact: five
            // lanes of SlotsPerLane each. The parse below then proves that each name can be read
            // back.
            var slots = root.GetComponentsInChildren<Transform>(true).Where(static t => t.SceneObject.Name.Contains(BWPatternLoader.kSlotNameRoot)).ToList();
            Assert.Equal(5 * LaneRunnerPatterns.SlotsPerLane, slots.Count);
            Assert.All(slots, static s => Assert.True(BWPatternLoader.TryParseSlotName(s.SceneObject.Name, out _, out _), s.SceneObject.Name));
            // Only anchors active in the hierarchy count, so one under a switched-off parent does
            // not help to reach the minimum of one.
            var pickups = root.GetComponentsInChildren<Transform>(true)
                .Where(static t => t.SceneObject.Name.Contains(BWPatternLoader.kCollectableTransformName) && t.SceneObject.ActiveInHierarchy).ToList();
            Assert.InRange(pickups.Count, 1, 3);
            // The kit's own pickup spawner is off: the loader places the block's powerups.
            Assert.Empty(root.GetComponentsInChildren<MultiCollectableSpawner>(false));
        }
        // The start and end blocks must have no loader, so no pattern is ever laid on them.
        foreach (var path in new[] { LaneRunnerBlocks.Start1Path, LaneRunnerBlocks.Start2Path, LaneRunnerBlocks.EndPath })
            Assert.Null(PackagedResources.Load<Template>(path)!.Prototype.GetComponent<BWPatternLoader>());
    }

    [Fact]
    public void TheThrownUrchinIsSetOffFarEnoughAheadForItsThrowAtTheTopSpeed()
    {
        using var host = Start();
        var root = PackagedResources.Load<Template>(LaneRunnerObstacles.ThrownUrchinPath)!.Prototype;
        var slingshot = root.GetComponent<BWUrchinSlingshot>();
        Assert.NotNull(slingshot);
        Assert.NotNull(root.GetComponent<RigidBody>());
        // The slingshot works through references to child objects, which have to be wired in the
        // template. Checking them first also makes it sound to use the two colliders further down.
        Assert.True(slingshot._urchinModelPositionAnimation.IsAlive());
        Assert.True(slingshot._urchinShadowPositionAnimation.IsAlive());
        Assert.True(slingshot._colliderWhenFalling.IsAlive());
        Assert.True(slingshot._colliderOnGround.IsAlive());
        Assert.True(slingshot._urchinExplosionFXInstance.IsAlive());
        Assert.Equal(LaneRunnerObstacles.SkyFallSoundPath, slingshot.SkyFallSound!.Path);
        Assert.Equal(LaneRunnerObstacles.LandFallSoundPath, slingshot.LandFallSound!.Path);
        // The hurting volumes belong to the urchin; the activation volume does not, so entering it is no hit.
        Assert.Same(slingshot, slingshot._colliderWhenFalling!.GetComponent<Qelt_Collider>()!.mo_owner);
        Assert.Same(slingshot, slingshot._colliderOnGround!.GetComponent<Qelt_Collider>()!.mo_owner);
        // Single throws when the volume is missing or there are two of that name, so the distance
        // below is measured on the right one.
        var activation = root.Transform.GetComponentsInChildren<BoxCollider>(true).Single(static b => b.SceneObject.Name == "ActivationTrigger");
        Assert.True(activation.IsTrigger);
        Assert.Null(activation.GetComponent<Qelt_Collider>());

        // Takes the fastest row of all stages, because a faster runner covers more ground during
        // the same throw and needs the longest warning.
        float topSpeed = BrineGameManager_Data.Instance.BWLevelDatas.Max(static row => row.MainCharacterTopSpeed);
        float throwTime = BWUrchinSlingshot.kShadowMoveTime + BWUrchinSlingshot.kWaitMaxTime + BWUrchinSlingshot.kFallTime;
        // The runner comes from negative Z, so this is the distance from the urchin to the end of
        // the volume closest to it. With a centre at -40 and a depth of 10, the edge is at -35 and
        // the distance 35.
        float nearEdge = -(activation.Transform.Position.Z + activation.Size.Z * 0.5f);
        // The throw must be over before the runner arrives, even if the volume is only noticed at
        // its near edge. A throw of 2 s at 15 units per second would need 30.
        Assert.True(nearEdge >= throwTime * topSpeed, "activation " + nearEdge + " ahead, the throw needs " + throwTime * topSpeed);
    }
}
