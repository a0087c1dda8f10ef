using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Particles;
using Zeph.Engine.Physics;
using Zeph.Engine.Rendering;
using Zeph.Game.Runner;
using Zeph.Game.Stealth;

namespace Zeph.Content;

/// <summary>
/// The stealth patterns: the dictionary of codes and the pattern items built so far (the coin), and coin patterns
/// for every difficulty band. Lines 1 to 3 stack at 2.9, 1.94 and 0.92 above the floor; slots run 2.5 apart.
/// </summary>
public static class StealthPatterns
{
    public const string CoinPath = "ObstaclesREF/HW/Coin";

    public static readonly string[] SupportedTypes = ["coins", "students", "obstacles", "canister", "mixed"];

    public const int SlotsPerLine = 8;
    public const float SlotSpacing = 2.5f;

    /// <summary>Heights of lines 1 to 8 above the floor.</summary>
    public static readonly float[] LineHeights = [2.9f, 1.94f, 0.92f, 3f, 3f, 3f, 3f, 3f];

    /// <summary>Lines whose anchors are active on the floor blocks (1 to 3; the others wait for their items).</summary>
    public const int ActiveLines = 3;

    public static void Register() => ContentRegistry.RegisterTemplate(CoinPath, BuildCoin);

    /// <summary>The slot anchors of a floor block under "Slots": every line 1 to 8, every slot.</summary>
    public static SceneObject AddSlots(Transform root)
    {
        var slots = TrackPalette.AddEmpty(root, "Slots", Vector3.Zero, Quaternion.Identity);
        for (int line = 1; line <= HWPatterns.kNumberOfLines; line++)
        {
            for (int slot = 1; slot <= SlotsPerLine; slot++)
            {
                var anchor = TrackPalette.AddEmpty(slots.Transform, HWPatternLoader.kSlotNameRoot + line + "_" + slot,
                    new Vector3(SlotSpacing * (slot - 0.5f), LineHeights[line - 1], 0f), Quaternion.Identity);
                anchor.SetActive(line <= ActiveLines);
            }
        }
        return slots;
    }

    public static void Fill(HWPatterns patterns)
    {
        patterns.Dictionary =
        [
            new HWPatterns.DictionaryEntry { Code = HWPatterns.kPowerupCode, Prefab = "" },
            new HWPatterns.DictionaryEntry { Code = HWPatterns.kNothingCode, Prefab = "" },
            new HWPatterns.DictionaryEntry { Code = "c", Prefab = CoinPath },
            new HWPatterns.DictionaryEntry { Code = HWPatterns.kStackOfThreeCode, Prefab = CoinPath, UseSlotRotation = false },
        ];
        var list = new List<HWPatterns.Pattern>();
        foreach (var (suffix, difficulty) in new[] { ("_easy", 0), ("_med", 10), ("_hard", 20) })
        {
            // A low row to sneak under, a stack of three to jump for, and an arc over a powerup slot.
            list.Add(Pattern("CoinsRow" + suffix, "coins" + suffix, difficulty, ("3", "c c c c d c c c")));
            list.Add(Pattern("CoinsStack" + suffix, "coins" + suffix, difficulty, ("3", "d d c3 d d c3 d d")));
            list.Add(Pattern("CoinsArc" + suffix, "mixed" + suffix, difficulty, ("1", "d d d p d d d d"), ("2", "d d c d c d d d"), ("3", "d c d d d c d d")));
        }
        patterns.Patterns = list;
    }

    // A pattern from rows of space-separated codes, one entry group per slot, keyed by line number.
    private static HWPatterns.Pattern Pattern(string name, string type, int difficulty, params (string Line, string Codes)[] rows)
    {
        var pattern = new HWPatterns.Pattern { Name = name, PatternType = type, Difficulty = difficulty };
        for (int line = 1; line <= HWPatterns.kNumberOfLines; line++)
        {
            var data = new HWPatterns.LineData();
            var row = rows.FirstOrDefault(r => r.Line == line.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string[] codes = row.Codes?.Split(' ') ?? [];
            foreach (string code in codes)
                data.Slots.Add(new HWPatterns.SlotData { EntryGroups = [new HWPatterns.SlotEntryGroup { Codes = [code] }] });
            pattern.Lines.Add(data);
        }
        return pattern;
    }

    private static SceneObject BuildCoin()
    {
        var root = new SceneObject("HW_Coin") { Layer = GameLayers.Trigger };
        root.AddComponent<SimpleObjectSpawnable>().OwnItemType = ItemType.Coin;
        var coin = LaneRunnerCharacters.Child(root.Transform, "Coin", Vector3.Zero);
        coin.Layer = GameLayers.Trigger;
        var body = coin.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        LaneRunnerCharacters.Shape(coin.Transform, "Model", Primitives.Cylinder(0.3f, 0.06f), StealthPalette.Flat("Coin", TrackPalette.Coins),
            Vector3.Zero, Vector3.One).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var sparkle = LaneRunnerCharacters.Child(coin.Transform, "Sparkle", Vector3.Zero).AddComponent<ParticleSystem>();
        sparkle.PlayOnSetUp = false;
        sparkle.Looping = false;
        sparkle.Duration = 0.3f;
        sparkle.StartColor = StealthPalette.LampGlow;
        sparkle.StartSpeed = 2f;
        sparkle.StartLifetime = 0.3f;
        sparkle.EmissionRate = 40f;
        coin.AddComponent<HWCoin>().Collider = trigger;
        return root;
    }
}
