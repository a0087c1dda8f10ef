namespace Zeph.Game.Assets;

/// <summary>
/// Shared tuning: the collectable-card chance and the characters' unlock levels and prices. The lookups by
/// character are the runner's (<c>SettingsLookups</c>), where the characters are named.
/// </summary>
public class GameSettings_Data : AssetBundleJSONDataLoader<GameSettings_Data>
{
    /// <summary>The characters the file has keys for: the free first one, Garrow, Wemble and Ferris.</summary>
    private const int kCharacterKeyCount = 4;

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
        while (CharacterUnlockLevel.Count < kCharacterKeyCount)
            CharacterUnlockLevel.Add(0);
        while (CharacterPrice.Count < kCharacterKeyCount)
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
}
