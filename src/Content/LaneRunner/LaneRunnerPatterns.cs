using Zeph.Game;

namespace Zeph.Content;

/// <summary>The pattern library's dictionary and a first set of patterns (coins, jumps, slides, mixed, urchins).</summary>
public static class LaneRunnerPatterns
{
    public static void Fill(BWPatterns patterns)
    {
        patterns.Dictionary =
        [
            Entry("c", "PF_BW_CoinBrine", 30),
            Entry("j", LaneRunnerObstacles.JumpPath["ObstaclesREF/".Length..], 8),
            Entry("s", LaneRunnerObstacles.SlidePath["ObstaclesREF/".Length..], 8),
            Entry("u", LaneRunnerScene.UrchinResourcePaths[0], 0),
            Entry("h", LaneRunnerScene.UrchinResourcePaths[1], 0),
            Entry("t", LaneRunnerScene.UrchinResourcePaths[2], 0),
            Entry("g", LaneRunnerScene.UrchinResourcePaths[3], 0),
        ];
        patterns.Patterns =
        [
            Pattern("coins_middle", "coins", 0, "", "", "cccccccc", "", ""),
            Pattern("coins_sides", "coins", 0, "cccc", "", "", "", "cccc"),
            Pattern("coins_zigzag", "coins", 0, "cc", " cc", "   cc", "     cc", ""),
            Pattern("coins_wide", "coins", 1, "c c c", "c c c", "c c c", "c c c", "c c c"),
            Pattern("jump_all", "jump", 0, "   j", "   j", "   j", "   j", "   j"),
            Pattern("jump_middle", "jump", 0, "", "  j", "  j", "  j", ""),
            Pattern("jump_coins", "jump", 1, "", "", "ccjcc", "", ""),
            Pattern("jump_twice", "jump", 3, "  j   j", "  j   j", "  j   j", "  j   j", "  j   j"),
            Pattern("slide_all", "slide", 0, "   s", "   s", "   s", "   s", "   s"),
            Pattern("slide_middle", "slide", 0, "", "  s", "  s", "  s", ""),
            Pattern("slide_coins", "slide", 1, "", "ccscc", "", "ccscc", ""),
            Pattern("slide_twice", "slide", 3, "  s   s", "  s   s", "  s   s", "  s   s", "  s   s"),
            Pattern("mixed_1", "mixed", 0, "  j", "  j", "  s", "  s", "  s"),
            Pattern("mixed_2", "mixed", 0, "  s", "  s", "  j", "  j", "  j"),
            Pattern("mixed_3", "mixed", 2, "  j  s", "  j  s", "  j  s", "  j  s", "  j  s"),
            Pattern("mixed_4", "mixed", 4, " cj cs", " cs cj", " cj cs", " cs cj", " cj cs"),
            Pattern("urchin_lanes", "urchin", 2, "   u", "", "   u", "", "   u"),
            Pattern("urchin_middle", "urchin", 2, "", "", "  u   u", "", ""),
            Pattern("urchin_hanging", "urchin", 3, "", "   h", "", "   h", ""),
            Pattern("urchin_thrown", "urchin", 5, "", "", "     t", "", "   g"),
        ];
    }

    private static BWPatterns.DictionaryEntry Entry(string code, string prefab, int count) =>
        new() { Code = code, Prefab = prefab, UseSlotRotation = true, NumberToPreload = count };

    // Each lane is a row of slots (one character each, space = empty): slot 1 first.
    private static BWPatterns.Pattern Pattern(string name, string type, int difficulty, params string[] lanes)
    {
        var pattern = new BWPatterns.Pattern { Name = name, PatternType = type, Difficulty = difficulty };
        foreach (var lane in lanes)
        {
            var spline = new BWPatterns.SplineData();
            for (int slot = 0; slot < 8; slot++)
            {
                var data = new BWPatterns.SlotData();
                if (slot < lane.Length && lane[slot] != ' ')
                    data.EntryGroups.Add(new BWPatterns.SlotEntryGroup { Codes = [lane[slot].ToString()] });
                spline.Slots.Add(data);
            }
            pattern.Splines.Add(spline);
        }
        return pattern;
    }
}
