/*
 * Checks the stealth obstacles, the patterns that place them and the impact effect carried by the
 * players. Tests start the harness first, because packaged templates are loaded from the content
 * it registers. Library then builds a pattern library whose dictionary maps a short code to a
 * prefab path and whose patterns refer to those codes. The obstacle test follows a code to its
 * template and inspects the prototype, while the pattern test looks at where and in which
 * difficulty band the codes occur.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class StealthObstacleContentTests
{
    private static SceneHarness Start() => GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

    /// <summary>
    /// Fills a new HWPatterns component through a template of its own, then returns the component
    /// of an instantiated copy. Both callers open the harness beforehand.
    /// </summary>
    private static HWPatterns Library()
    {
        var template = Template.FromBuilder("Patterns", static () =>
        {
            var root = new SceneObject("Patterns");
            StealthPatterns.Fill(root.AddComponent<HWPatterns>());
            return root;
        });
        return template.Instantiate().GetComponent<HWPatterns>()!;
    }

    /// <summary>
    /// "mv" and "mr" share a type, as do "o" and "pa", so the type alone does not tell those codes
    /// apart.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "o", typeof(HWObstacle) },
        { "ca", typeof(HWObstacle_Carpet) },
        { "cf", typeof(HWObstacle_CreakyFloor) },
        { "mv", typeof(HWObstacle_Moving) },
        { "mr", typeof(HWObstacle_Moving) },
        { "mo", typeof(HWObstacle_MovingMonster) },
        { "pa", typeof(HWObstacle) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachObstacleCodeIsASpawnableObstacleWithANoiseAndATriggerForwardingToIt(string code, Type kind)
    {
        using var host = Start();
        // Single throws if the code is missing from the dictionary or listed twice.
        var entry = Library().Dictionary.Single(e => e.Code == code);
        var template = PackagedResources.Load<Template>(entry.Prefab);
        Assert.True(template is not null, entry.Prefab + " is not a packaged template");
        var root = template.Prototype;
        Assert.Equal(ItemType.Obstacle, root.GetComponent<SimpleObjectSpawnable>()!.OwnItemType);
        var obstacle = root.GetComponent<HWObstacle>()!;
        // GetComponent also finds subclasses, so the exact type is compared; otherwise a carpet
        // would pass as the plain obstacle "o".
        Assert.Equal(kind, obstacle.GetType());
        Assert.True(obstacle.TriggerSoundPower > 0f);
        Assert.Same(template, obstacle.Prefab);
        // The first collider is the trigger the obstacle fires from.
        var trigger = root.GetComponentInChildren<Collider>(true)!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal(GameLayers.Trigger, trigger.SceneObject.Layer);
        // A hit reaches the obstacle through this wrapper: it sits on the trigger collider, names
        // the obstacle as owner and must have forwarding switched on.
        var wrapper = trigger.GetComponent<Qelt_Collider>()!;
        Assert.Same(obstacle, wrapper.mo_owner);
        Assert.True(wrapper.mb_ForwardEventsToOwner);
        switch (obstacle)
        {
            case HWObstacle_MovingMonster monster:
                Assert.NotNull(monster.Input);
                Assert.Equal(GameLayers.Clickable, monster.Input.SceneObject.Layer);
                Assert.True(monster.Model!.HasParameter("Trip") && monster.Model.HasParameter("Hit"));
                break;
            // This case has to come before the general HWObstacle_Moving case, which matches it
            // too. Movers that lerp by time need a lerper and a positive time; the others need a
            // side speed, whose sign is free.
            case HWObstacle_Moving { LerpStyle: HWObstacle_Moving.LerpStyleType.LerpTime } swinging:
                Assert.NotNull(swinging.TransformLerper);
                Assert.True(swinging.LerpTime > 0f);
                break;
            case HWObstacle_Moving sliding:
                Assert.NotEqual(0f, sliding.ForwardSideSpeed);
                break;
        }
        // A patrolling obstacle has the same component type as "o", so it is recognised by its
        // code.
        if (code == "pa")
            Assert.NotEmpty(root.GetComponentInChildren<Patroller>()!._patrolPoints);
    }

    [Fact]
    public void ObstacleAndMixedPatternsOfEveryBandUseObstaclesOnTheFloorRowOnly()
    {
        using var host = Start();
        var library = Library();
        var obstacleCodes = StealthObstacles.Codes.Select(static c => c.Code).ToHashSet();
        foreach (var type in new[] { "obstacles", "mixed" })
        {
            foreach (var (suffix, difficulty) in new[] { ("_easy", 0), ("_med", 10), ("_hard", 20) })
            {
                // The name suffix and the difficulty must agree: "mixed_med", for example, counts
                // only with difficulty 10.
                var patterns = library.Patterns.Where(p => p.PatternType == type + suffix && p.Difficulty == difficulty).ToList();
                // Codes lie four levels down, from lines through slots and entry groups. One
                // obstacle code anywhere is enough to count the pattern, and it counts once.
                var withObstacles = patterns.Where(p => p.Lines.SelectMany(static l => l.Slots).SelectMany(static s => s.EntryGroups)
                    .SelectMany(static g => g.Codes).Any(obstacleCodes.Contains)).ToList();
                Assert.True(withObstacles.Count >= (type == "obstacles" ? 3 : 1), type + suffix + " has too few patterns with obstacles");
            }
        }
        // Harder bands add kinds: every obstacle code is used somewhere, the moving ones not at the easy band.
        var used = library.Patterns.SelectMany(p => p.Lines.SelectMany(static l => l.Slots).SelectMany(static s => s.EntryGroups)
            .SelectMany(static g => g.Codes).Select(c => (p.Difficulty, Code: c))).Where(u => obstacleCodes.Contains(u.Code)).ToList();
        // The used codes are already filtered to obstacles, so a difference here means that some
        // obstacle code appears in no pattern.
        Assert.Equal(obstacleCodes.Order(), used.Select(static u => u.Code).Distinct().Order());
        // The "or" parts belong to the code pattern, so the difficulty test covers all three
        // codes. "mv" is not listed and may appear in the easy band.
        Assert.DoesNotContain(used, static u => u.Difficulty == 0 && u.Code is "mo" or "mr" or "pa");
        foreach (var pattern in library.Patterns)
        {
            for (int line = 0; line < pattern.Lines.Count; line++)
            {
                // Rows count from 0, so the floor is the third line. This loop covers the whole
                // library, including patterns of other types.
                bool floorRow = line == 2;
                Assert.True(floorRow || !pattern.Lines[line].Slots.SelectMany(static s => s.EntryGroups).SelectMany(static g => g.Codes).Any(obstacleCodes.Contains),
                    pattern.Name + " has an obstacle off the floor row");
            }
        }
    }

    [Fact]
    public void EveryStealthPlayerCarriesTheObstacleImpactEffect()
    {
        using var host = Start();
        foreach (var path in StealthCharacters.PlayerPaths)
        {
            var player = PackagedResources.Load<Template>(path)!.Prototype.GetComponent<HWMainCharacter>()!;
            // Assert.Same compares references, so the player must hold the packaged template
            // itself, not an equal copy.
            Assert.Same(PackagedResources.Load<Template>(StealthObstacles.ImpactPath), player.ObstacleHitPrefab);
        }
    }
}
