using Zeph.Engine.Platform;
using Zeph.Game.Runner;

namespace Zeph.Game.Assets;

/// <summary>Shared tuning: the collectable-card chance and the characters' unlock levels and prices.</summary>
public class GameSettings_Data : AssetBundleJSONDataLoader<GameSettings_Data>
{
    private const int kCharacterCount = (int)GameManager.Characters.Count;

    /// <summary>Percent chance that a card may appear in a run, once the player owns at least one card.</summary>
    public float ScareCardAppearingChance = 20f;

    /// <summary>Games that must have passed since the last card before another may appear.</summary>
    public int NumberOfGamesMinimumBetweenScareCards = 3;

    public int UnlockCharacterLevel_Garrow = 6;
    public int UnlockCharacterLevel_Wemble = 20;
    public int UnlockCharacterLevel_Ferris = 40;

    /// <summary>Belongs to no playable character; nothing reads it.</summary>
    public int UnlockCharacterLevel_Vesk = 55;

    public int PriceCharacter_Garrow = 500;
    public int PriceCharacter_Wemble = 5000;
    public int PriceCharacter_Ferris = 10000;

    /// <summary>Belongs to no playable character; nothing reads it.</summary>
    public int PriceCharacter_Vesk = 20000;

    /// <summary>Derived after each load: the player level (0-based) that unlocks each character.</summary>
    public List<int> CharacterUnlockLevel = [];

    /// <summary>Derived after each load: the coin price of each character.</summary>
    public List<int> CharacterPrice = [];

    public override string? FileName => "GameSettings.json";

    public override string? ResourcesFileName => "ZephData/" + FileName;

    public override void DownloadFile(string? file, DataLoaded callback) => RegisterDownloadFile(file, callback);

    /// <summary>Builds the per-character lists from the individual keys; the first character is free from the start.</summary>
    public override void OnTestData()
    {
        CharacterUnlockLevel ??= [];
        CharacterPrice ??= [];
        while (CharacterUnlockLevel.Count < kCharacterCount)
            CharacterUnlockLevel.Add(0);
        while (CharacterPrice.Count < kCharacterCount)
            CharacterPrice.Add(0);

        CharacterUnlockLevel[0] = 0;
        CharacterUnlockLevel[1] = UnlockCharacterLevel_Garrow - 1;
        CharacterUnlockLevel[2] = UnlockCharacterLevel_Wemble - 1;
        CharacterUnlockLevel[3] = UnlockCharacterLevel_Ferris - 1;

        CharacterPrice[0] = 0;
        CharacterPrice[1] = PriceCharacter_Garrow;
        CharacterPrice[2] = PriceCharacter_Wemble;
        CharacterPrice[3] = PriceCharacter_Ferris;
    }

    /// <summary>The coin price of the character; 0, with a logged error, for a value that names no character.</summary>
    public static int GetPriceOfCharacter(GameManager.Characters character) =>
        CharacterEntry(Instance.CharacterPrice, character, nameof(CharacterPrice));

    /// <summary>The player level (0-based) that unlocks the character; 0, with a logged error, for a value that names no character.</summary>
    public static int GetUnlockedLevelOfCharacter(GameManager.Characters character) =>
        CharacterEntry(Instance.CharacterUnlockLevel, character, nameof(CharacterUnlockLevel));

    /// <summary>The first character unlocked at the level; <see cref="GameManager.Characters.Count"/> when none is.</summary>
    public static int GetUnlockedCharacterAtLevel(int level)
    {
        var levels = Instance.CharacterUnlockLevel;
        // Entries past the playable characters name no character, so they are never answered.
        int count = Math.Min(levels.Count, kCharacterCount);
        for (int i = 0; i < count; i++)
        {
            if (levels[i] == level)
                return i;
        }
        return kCharacterCount;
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
