/*
 * Turns short strings into the spawn patterns the lane runner lays along its blocks. Fill writes
 * two tables into the BWPatterns component it is given: a dictionary from one-letter codes to
 * prefabs, and the patterns themselves, whose lane strings use those letters. Entry and Pattern
 * build the rows; Pattern expands each string into a spline of exactly SlotsPerLane slots.
 * LaneRunnerScene.Build calls Fill while it assembles the manager object, so a malformed lane
 * string stops the scene from being built.
 */
using Zeph.Game.LaneRunner;

namespace Zeph.Content;

/// <summary>
/// The pattern library: the code dictionary and the patterns of the five types, each with the lowest stage it may
/// appear at. Early stages get open rows and coin lines; urchins come from stage 2, first on the outer lanes, and
/// from stage 5 anywhere; thrown urchins from stage 4.
/// </summary>
public static class LaneRunnerPatterns
{
    /// <summary>
    /// Only the length of this prefix is used: Fill cuts that many characters, 13, off the barrier
    /// and bar paths without comparing them. Those paths must therefore begin with exactly this
    /// text, or the dictionary gets a mangled prefab name.
    /// </summary>
    public const string ItemRoot = "ObstaclesREF/";

    /// <summary>
    /// Upper limit for a lane string and the slot count of every spline Pattern builds, whatever
    /// the length of its string.
    /// </summary>
    public const int SlotsPerLane = 8;

    /// <summary>
    /// Fill repeats these names as literals and nothing compares the two, so rename a type in both
    /// places. The tutorial blocks also select "coins" by this spelling.
    /// </summary>
    public static readonly string[] PatternTypes = ["coins", "jump", "slide", "urchin", "mixed"];

    /// <summary>The lowest stage urchins appear at.</summary>
    public const int FirstUrchinStage = 2;

    /// <summary>
    /// Assigns both lists anew, so whatever the component held before is dropped.
    /// </summary>
    public static void Fill(BWPatterns patterns)
    {
        // A code must be a single character, because Pattern reads lane strings one character at a
        // time. The urchin rows index UrchinResourcePaths by the numeric value of UrchinType, so
        // reordering either one would pair a code with the wrong prefab.
        patterns.Dictionary =
        [
            Entry("c", "PF_BW_CoinBrine", 30),
            Entry("j", LaneRunnerObstacles.JumpPath[ItemRoot.Length..], 8),
            Entry("s", LaneRunnerObstacles.SlidePath[ItemRoot.Length..], 8),
            Entry("u", LaneRunnerScene.UrchinResourcePaths[(int)UrchinType.Static], 0),
            Entry("h", LaneRunnerScene.UrchinResourcePaths[(int)UrchinType.Hanging], 0),
            Entry("t", LaneRunnerScene.UrchinResourcePaths[(int)UrchinType.Thrown], 0),
            Entry("g", LaneRunnerScene.UrchinResourcePaths[(int)UrchinType.ThrownGround], 0),
        ];
        // Each row gives name, type, lowest stage, then five lane strings. A letter missing from
        // the dictionary above is not caught here.
        patterns.Patterns =
        [
            // Coins.
            Pattern("coins_middle", "coins", 0, "", "", "cccccccc", "", ""),
            Pattern("coins_inner", "coins", 0, "", "cccccccc", "", "cccccccc", ""),
            Pattern("coins_sides", "coins", 0, "cccccccc", "", "", "", "cccccccc"),
            Pattern("coins_zigzag", "coins", 1, "cc", "  cc", "    cc", "      cc", ""),
            Pattern("coins_wide", "coins", 1, "c c c c", " c c c c", "c c c c", " c c c c", "c c c c"),
            Pattern("coins_swerve", "coins", 3, "      cc", "    cc", "cccc", "    cc", "      cc"),

            // Barriers to jump.
            Pattern("jump_all", "jump", 0, "   j", "   j", "   j", "   j", "   j"),
            Pattern("jump_middle", "jump", 0, "", "  j", "  j", "  j", ""),
            Pattern("jump_coins", "jump", 1, "  j", "  j", "ccjcc", "  j", "  j"),
            Pattern("jump_gap", "jump", 2, "   j", "   j", " ccc", "   j", "   j"),
            Pattern("jump_twice", "jump", 3, " j    j", " j    j", " j    j", " j    j", " j    j"),
            Pattern("jump_stagger", "jump", 5, " j", "     j", " j", "     j", " j"),

            // Bars to slide under.
            Pattern("slide_all", "slide", 0, "   s", "   s", "   s", "   s", "   s"),
            Pattern("slide_middle", "slide", 0, "", "  s", "  s", "  s", ""),
            Pattern("slide_coins", "slide", 1, "  s", "ccscc", "  s", "ccscc", "  s"),
            Pattern("slide_gap", "slide", 2, "   s", "   s", " ccc", "   s", "   s"),
            Pattern("slide_twice", "slide", 3, " s    s", " s    s", " s    s", " s    s", " s    s"),
            Pattern("slide_stagger", "slide", 5, "     s", " s", "     s", " s", "     s"),

            // Barriers and bars together.
            Pattern("mixed_split", "mixed", 0, "  j", "  j", "  s", "  s", "  s"),
            Pattern("mixed_split_back", "mixed", 0, "  s", "  s", "  j", "  j", "  j"),
            Pattern("mixed_rows", "mixed", 2, " j   s", " j   s", " j   s", " j   s", " j   s"),
            Pattern("mixed_checker", "mixed", 4, " cj cs", " cs cj", " cj cs", " cs cj", " cj cs"),
            Pattern("mixed_urchin_sides", "mixed", 5, "   u", " j   s", " j   s", " j   s", "   u"),
            Pattern("mixed_urchin_lane", "mixed", 7, "  j  s", "  s  j", "  u  u", "  s  j", "  j  s"),

            // Urchins: first on the outer lanes, with the middle free.
            Pattern("urchin_sides", "urchin", 2, "   u", "", " cccc", "", "   u"),
            Pattern("urchin_outer_pairs", "urchin", 2, " u", " u", "", "     u", "     u"),
            Pattern("urchin_hanging_inner", "urchin", 3, "", "    h", "  ccc", "    h", ""),
            Pattern("urchin_thrown_side", "urchin", 4, "     t", "", "cccccc", "", "  g"),
            Pattern("urchin_middle", "urchin", 5, "", "cccccc", "   u", "cccccc", ""),
            Pattern("urchin_slalom", "urchin", 6, " u", "     u", " u", "     u", " u"),
            Pattern("urchin_hanging_row", "urchin", 7, "   h", "   h", "   h", "   h", "   h"),
            Pattern("urchin_thrown_middle", "urchin", 8, "  g", "", "     t", "", "  g"),
            Pattern("urchin_field", "urchin", 10, " u   u", "   u", " u   u", "   u", " u   u"),
        ];
    }

    /// <summary>
    /// The count becomes NumberToPreload: 30 for coins, 8 for barriers and bars, 0 for the four
    /// urchin kinds.
    /// </summary>
    private static BWPatterns.DictionaryEntry Entry(string code, string prefab, int count) =>
        new() { Code = code, Prefab = prefab, UseSlotRotation = true, NumberToPreload = count };

    // Each lane is a row of slots (one code each, space = empty), slot 1 first.
    private static BWPatterns.Pattern Pattern(string name, string type, int difficulty, params string[] lanes)
    {
        // Splines are added in the order of the strings, so a lane without items still needs its
        // "" to keep the later ones in place.
        var pattern = new BWPatterns.Pattern { Name = name, PatternType = type, Difficulty = difficulty };
        foreach (var lane in lanes)
        {
            // Without this check the loop below would silently drop everything past the eighth
            // character.
            if (lane.Length > SlotsPerLane)
                throw new ArgumentException("Pattern " + name + " has a lane longer than " + SlotsPerLane + " slots.", nameof(lanes));
            var spline = new BWPatterns.SplineData();
            // Runs over all eight slots rather than the string's length, padding short strings. In
            // coins_zigzag, "  cc" gives coins at indexes 2 and 3 and empty slots at 0, 1 and 4 to
            // 7.
            for (int slot = 0; slot < SlotsPerLane; slot++)
            {
                var data = new BWPatterns.SlotData();
                // The length test must come first, since it keeps the index inside short and empty
                // strings.
                if (slot < lane.Length && lane[slot] != ' ')
                    data.EntryGroups.Add(new BWPatterns.SlotEntryGroup { Codes = [lane[slot].ToString()] });
                // Empty slots are added too, so a slot's index in the spline stays equal to its
                // character's position in the string.
                spline.Slots.Add(data);
            }
            pattern.Splines.Add(spline);
        }
        return pattern;
    }
}
