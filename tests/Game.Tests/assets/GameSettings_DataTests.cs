/*
 * Checks how game settings are loaded and how the per-character unlock and price lists are derived
 * from single values. The tests start a SettingsHost first, which resets the game statics and
 * writes the given JSON as a packaged resource, and only then read GameSettings_Data, so the load
 * sees that test's file. Some results are read from Instance and others through the static
 * lookups, which answer from the same derived lists.
 */
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class GameSettings_DataTests
{
    [Fact]
    public void WithoutAPackagedCopyTheDefaultsStandAndThePerCharacterListsAreDerived()
    {
        using var env = SettingsHost.Start();

        var settings = GameSettings_Data.Instance;

        Assert.Equal(20f, settings.ScareCardAppearingChance);
        Assert.Equal(3, settings.NumberOfGamesMinimumBetweenScareCards);
        Assert.Equal([0, 5, 19, 39], settings.CharacterUnlockLevel);
        Assert.Equal([0, 500, 5000, 10000], settings.CharacterPrice);
        Assert.Empty(env.Host.Errors());
    }

    /// <summary>
    /// The default unlock list is 0, 5, 19, 39 and the answer is the index of an equal entry. Level
    /// 5 gives 1, while 6 and 55 equal no entry and give 4, the character count.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    [InlineData(6, 4)]
    [InlineData(19, 2)]
    [InlineData(39, 3)]
    [InlineData(55, 4)]
    public void GetUnlockedCharacterAtLevelAnswersTheFirstMatchOrCount(int level, int expected)
    {
        using var env = SettingsHost.Start();

        Assert.Equal(expected, GameSettings_Data.GetUnlockedCharacterAtLevel(level));
    }

    [Fact]
    public void AnUnlockKeyFromTheFileIsDerivedCountingFromOne()
    {
        using var env = SettingsHost.Start(("ZephData/GameSettings.json", """{ "UnlockCharacterLevel_Wemble": 12 }"""));

        // The file counts levels from one and the list from zero, so 12 becomes 11. The other
        // three entries keep their defaults.
        Assert.Equal([0, 5, 11, 39], GameSettings_Data.Instance.CharacterUnlockLevel);
        Assert.Equal(11, GameSettings_Data.GetUnlockedLevelOfCharacter(GameManager.Characters.Wemble));
        Assert.Equal(2, GameSettings_Data.GetUnlockedCharacterAtLevel(11));
    }

    [Fact]
    public void ListsCarriedByTheFileHaveTheirFirstFourEntriesOverwrittenAndShortListsPadded()
    {
        using var env = SettingsHost.Start(("ZephData/GameSettings.json",
            """{ "CharacterUnlockLevel": [ 9, 9, 9, 9, 9, 77 ], "CharacterPrice": [ 1 ], "PriceCharacter_Ferris": 12345 }"""));

        var settings = GameSettings_Data.Instance;

        // Entries 0 to 3 are replaced by the per-character values, so the 9s there vanish while 9
        // and 77 at indexes 4 and 5 stay. The one-entry price list grows to four.
        Assert.Equal([0, 5, 19, 39, 9, 77], settings.CharacterUnlockLevel);
        Assert.Equal([0, 500, 5000, 12345], settings.CharacterPrice);
        Assert.Equal(12345, GameSettings_Data.GetPriceOfCharacter(GameManager.Characters.Ferris));
        // An entry past the playable characters is never answered as a character.
        Assert.Equal((int)GameManager.Characters.Count, GameSettings_Data.GetUnlockedCharacterAtLevel(77));
    }

    [Fact]
    public void AValueThatNamesNoCharacterAnswersZeroWithALoggedError()
    {
        using var env = SettingsHost.Start();

        // Count and -1 lie just past either end of the valid range, and each lookup logs its own
        // error, hence two below.
        Assert.Equal(0, GameSettings_Data.GetPriceOfCharacter(GameManager.Characters.Count));
        Assert.Equal(0, GameSettings_Data.GetUnlockedLevelOfCharacter((GameManager.Characters)(-1)));
        Assert.Equal(2, env.Host.Errors().Count);
    }

    [Fact]
    public void ADeliveredCopyIsDerivedAgain()
    {
        using var env = SettingsHost.Start();
        // Loads the defaults first, so the delivered file has to replace a list that was already
        // derived.
        _ = GameSettings_Data.Instance;
        string path = env.WriteFile("GameSettings.json", """{ "UnlockCharacterLevel_Garrow": 3 }""");

        GameSettings_Data.OnDataLoadedEvent(path);

        Assert.Equal([0, 2, 19, 39], GameSettings_Data.Instance.CharacterUnlockLevel);
    }
}
