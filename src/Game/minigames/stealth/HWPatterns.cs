using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Stealth;

/// <summary>
/// The stealth game's pattern library on the manager's object: patterns of eight lines of slots, each slot listing
/// groups of codes, and the dictionary of codes naming what to spawn.
/// </summary>
public class HWPatterns : Behaviour
{
    public const int kNumberOfLines = 8;
    public const string kPowerupCode = "p";
    public const string kNothingCode = "d";
    public const string kStackOfThreeCode = "c3";

    public class DictionaryEntry
    {
        public string Code = "";
        public string Prefab = "";
        public bool UseSlotRotation = true;
    }

    public class SlotEntryGroup
    {
        public List<string> Codes = [];
        public List<DictionaryEntry> Entries = [];
    }

    public class SlotData
    {
        public List<SlotEntryGroup> EntryGroups = [];
        public bool ContainsPowerup;

        /// <summary>One uniformly random entry per group, in group order; groups without entries are skipped.</summary>
        public IEnumerable<DictionaryEntry> GetRandomCodes()
        {
            foreach (var group in EntryGroups)
            {
                if (group.Entries.Count > 0)
                    yield return group.Entries[EngineRandom.Range(0, group.Entries.Count)];
            }
        }
    }

    public class LineData
    {
        public List<SlotData> Slots = [];

        public SlotData this[int slot] => Slots[slot];
    }

    public class Pattern
    {
        public string Name = "";
        public string PatternType = "";
        public int Difficulty;
        public List<LineData> Lines = [];

        public LineData this[int line] => Lines[line];

        public int Depth => Lines.Count > 0 ? Lines[0].Slots.Count : 0;
    }

    public class SpawnablePrefabPreload
    {
        public Template? Spawnable;
        public int NumberToPreload;
    }

    public List<Pattern> Patterns = [];
    public List<DictionaryEntry> Dictionary = [];

    /// <summary>Item templates by resource path, preloaded by the manager.</summary>
    public Dictionary<string, SpawnablePrefabPreload> PatternItemsPrefabs = new(StringComparer.Ordinal);

    protected override void SetUp()
    {
        foreach (var entry in Dictionary)
            entry.Code = entry.Code.ToLower(CultureInfo.InvariantCulture);
        foreach (var pattern in Patterns)
        {
            foreach (var line in pattern.Lines)
            {
                foreach (var slot in line.Slots)
                {
                    foreach (var group in slot.EntryGroups)
                        Resolve(slot, group);
                }
            }
        }
    }

    private void Resolve(SlotData slot, SlotEntryGroup group)
    {
        foreach (string code in group.Codes)
        {
            var entry = Dictionary.Find(e => string.Equals(e.Code, code, StringComparison.Ordinal));
            if (entry is null || entry.Code == kNothingCode)
                continue;
            if (entry.Code == kPowerupCode)
                slot.ContainsPowerup = true;
            else
                group.Entries.Add(entry);
        }
    }

    /// <summary>The patterns of the type (lower-cased) that may appear at the difficulty, in library order.</summary>
    public IEnumerable<Pattern> GetPatternsFittingBlock(int difficulty, string patternType)
    {
        string type = patternType.ToLower(CultureInfo.InvariantCulture);
        foreach (var pattern in Patterns)
        {
            if (pattern.Difficulty <= difficulty && pattern.PatternType == type)
                yield return pattern;
        }
    }

    /// <summary>The patterns fitting at least one of the types, each once, in library order.</summary>
    public IEnumerable<Pattern> GetPatternsFittingBlocks(int difficulty, IReadOnlyList<string> types)
    {
        foreach (var pattern in Patterns)
        {
            if (pattern.Difficulty > difficulty)
                continue;
            foreach (string type in types)
            {
                if (pattern.PatternType == type.ToLower(CultureInfo.InvariantCulture))
                {
                    yield return pattern;
                    break;
                }
            }
        }
    }
}
