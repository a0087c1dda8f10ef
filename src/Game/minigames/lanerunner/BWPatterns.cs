using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.LaneRunner;

/// <summary>The lane runner's pattern library: patterns of item codes per lane and slot, and the code dictionary.</summary>
public class BWPatterns : Behaviour
{
    public class DictionaryEntry
    {
        public string Code = "";
        public string Prefab = "";
        public bool UseSlotRotation = true;
        public int NumberToPreload;
    }

    public class SlotEntryGroup
    {
        public List<string> Codes = [];
        public List<DictionaryEntry> Entries = [];
    }

    public class SlotData
    {
        public List<SlotEntryGroup> EntryGroups = [];

        /// <summary>One entry drawn from each group that has entries, in group order.</summary>
        public List<DictionaryEntry> GetRandomCodes()
        {
            var codes = new List<DictionaryEntry>(EntryGroups.Count);
            GetRandomCodes(codes);
            return codes;
        }

        /// <summary>The same draw, added to the given list (a loader reuses one for every slot).</summary>
        public void GetRandomCodes(List<DictionaryEntry> codes)
        {
            foreach (var group in EntryGroups)
            {
                if (group.Entries.Count == 0)
                    continue;
                codes.Add(group.Entries[EngineRandom.Range(0, group.Entries.Count)]);
            }
        }
    }

    public class SplineData
    {
        public List<SlotData> Slots = [];

        public SlotData this[int index] => Slots[index];

        /// <summary>The slot at the index; none outside the list.</summary>
        public SlotData? GetSlot(int index) => index >= 0 && index < Slots.Count ? Slots[index] : null;
    }

    public class Pattern
    {
        public string Name = "";
        public string PatternType = "";
        public int Difficulty;
        public List<SplineData> Splines = [];

        public SplineData this[int lane] => Splines[lane];

        public int Depth => Splines.Count > 0 ? Splines[0].Slots.Count : 0;

        /// <summary>The lane's slots; none outside the list.</summary>
        public SplineData? GetSpline(int lane) => lane >= 0 && lane < Splines.Count ? Splines[lane] : null;
    }

    public class SpawnablePrefabPreload
    {
        public Template? Spawnable;
        public int NumberToPreload;
    }

    public List<Pattern> Patterns = [];
    public List<DictionaryEntry> Dictionary = [];

    /// <summary>Item templates by path, filled by the manager's presort.</summary>
    public Dictionary<string, SpawnablePrefabPreload> PatternItemsPrefabs = new(StringComparer.Ordinal);

    protected override void SetUp()
    {
        foreach (var entry in Dictionary)
            entry.Code = entry.Code.ToLower(CultureInfo.InvariantCulture);
        foreach (var pattern in Patterns)
        {
            foreach (var spline in pattern.Splines)
            {
                foreach (var slot in spline.Slots)
                {
                    foreach (var group in slot.EntryGroups)
                    {
                        group.Entries.Clear();
                        foreach (var code in group.Codes)
                        {
                            var entry = Dictionary.Find(e => e.Code == code);
                            if (entry is not null)
                                group.Entries.Add(entry);
                        }
                    }
                }
            }
        }
    }

    /// <summary>The patterns allowed at the difficulty whose type is the given type lower-cased, in library order.</summary>
    public List<Pattern> GetPatternsFittingBlock(int difficulty, string type)
    {
        string key = type.ToLower(CultureInfo.InvariantCulture);
        return Patterns.FindAll(p => p.Difficulty <= difficulty && p.PatternType == key);
    }

    /// <summary>The patterns allowed at the difficulty whose type is one of the given types lower-cased, in library order.</summary>
    public List<Pattern> GetPatternsFittingBlocks(int difficulty, List<string> types)
    {
        var keys = types.Select(t => t.ToLower(CultureInfo.InvariantCulture)).ToList();
        return Patterns.FindAll(p => p.Difficulty <= difficulty && keys.Contains(p.PatternType));
    }
}
