using Zeph.Engine.Platform;
using Zeph.Game.Assets;

namespace Zeph.Game.Runner;

/// <summary>
/// The settings' lookups by the runner's choices, the character and the stage. The settings classes sit a layer
/// below the game manager that names those choices, so the lookups are extension members here and read as members
/// of the settings classes (<c>GameSettings_Data.GetPriceOfCharacter(...)</c>).
/// </summary>
public static class SettingsLookups
{
    private const int kCharacterCount = (int)GameManager.Characters.Count;

    extension(GameSettings_Data)
    {
        /// <summary>The coin price of the character; 0, with a logged error, for a value that names no character.</summary>
        public static int GetPriceOfCharacter(GameManager.Characters character) =>
            CharacterEntry(GameSettings_Data.Instance.CharacterPrice, character, nameof(GameSettings_Data.CharacterPrice));

        /// <summary>The player level (0-based) that unlocks the character; 0, with a logged error, for a value that names no character.</summary>
        public static int GetUnlockedLevelOfCharacter(GameManager.Characters character) =>
            CharacterEntry(GameSettings_Data.Instance.CharacterUnlockLevel, character, nameof(GameSettings_Data.CharacterUnlockLevel));

        /// <summary>The first character unlocked at the level; <see cref="GameManager.Characters.Count"/> when none is.</summary>
        public static int GetUnlockedCharacterAtLevel(int level)
        {
            var levels = GameSettings_Data.Instance.CharacterUnlockLevel;
            // Entries past the playable characters name no character, so they are never answered.
            int count = Math.Min(levels.Count, kCharacterCount);
            for (int i = 0; i < count; i++)
            {
                if (levels[i] == level)
                    return i;
            }
            return kCharacterCount;
        }
    }

    extension(HWGame_Data)
    {
        /// <summary>The row of the selected stage.</summary>
        public static HWGame_Data.JSONLevel? GetLevelInfo() => HWGame_Data.GetLevelInfo(GameManager.SelectedDifficulty);
    }

    private static int CharacterEntry(List<int> list, GameManager.Characters character, string listName)
    {
        int index = (int)character;
        if (index >= 0 && index < kCharacterCount && index < list.Count)
            return list[index];
        EngineLog.Error($"GameSettings_Data: {listName} has no entry for character {character}");
        return 0;
    }
}
