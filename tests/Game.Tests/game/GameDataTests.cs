/*
 * Pins down how GameData makes, loads, repairs, saves and replaces its record, and how scores,
 * cards and levels change it. Most tests start a SaveDataHost, which supplies the save path and
 * collects the log; the first read of GameData.Instance then loads the file or makes a default
 * record, so a file under test has to be written before that read. Restart stands for a new start
 * of the game: the next Instance comes from the file, counts one more launch, and the log begins
 * again. The tests on levels start with a small store file, because boosts and free second chances
 * depend on its unlock levels and prices. The merge and best-record tests need no host, since they
 * work on plain objects.
 */
using System.Xml.Linq;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class GameDataTests
{
    /// <summary>
    /// Element order under CurrentPlayerData in the written file. The sequences are compared
    /// position by position, so adding, removing or moving a serialized field fails the XML form
    /// test even when its value survives a load.
    /// </summary>
    private static readonly string[] PlayerFieldOrder =
    [
        "TotalCoins", "Coins", "TotalMoney", "Money", "SecondChanceCount", "LaunchCount", "CurrentMovie",
        "CurrentCharacter", "MiniGamesUnlockDifficultyLevel", "RunsBestData", "CharacterLockStatus",
        "UnlockedScareCards", "NewUnlockedScareCards", "NewUnlockedCharacters", "NewUnlockedBoostLevel",
        "NumberOfGamesSinceLastCard", "BoostUnlockLevel", "HasNewCharacterUnlocked", "HasNewPowerUpUnlocked",
        "HasNewScareCardUnlocked", "TotalCatchPudgeScore", "HighestCatchPudgeScore", "TotalFallOffOfPudge",
        "TotalCatchPudgeObstacleDodged", "TotalBrineScore", "HighestBrineScore", "TotalBrineLaneChanges",
        "TotalBrineUrchins", "TotalHWScore", "HighestHWScore", "TotalDistractedPupils",
    ];

    /// <summary>
    /// Compared with CurrentRunData alone; the runs inside LevelData are counted there, but their
    /// element order is not checked.
    /// </summary>
    private static readonly string[] RunFieldOrder =
    [
        "Played", "Win", "Coins", "TotalScore", "CoinScore", "DistanceScore", "DifficultyBonus", "TimeBonus",
        "Money", "HasLevelledUp", "StarCount", "ScareCardWon",
    ];

    [Fact]
    public void TheFirstStartMakesTheDefaultRecordAndWritesItAtOnce()
    {
        using var save = SaveDataHost.Start();
        Assert.False(File.Exists(save.SavePath));

        var data = GameData.Instance;
        var player = data.CurrentPlayerData;

        Assert.True(GameData.firstLaunch);
        Assert.Equal(1, player.LaunchCount);
        Assert.Equal(GameManager.Characters.Tobbin, player.CurrentCharacter);
        Assert.Equal([0, 0, 0, 0, 0, 0], player.MiniGamesUnlockDifficultyLevel);
        // A new record opens the first three entries and locks the other three. These flags matter
        // for old files too, because padding has to supply the ones a short file lacks.
        Assert.Equal([true, true, true, false, false, false], player.RunsBestData.Select(b => b.IsUnlocked));
        // Entry 0 is the tutorial and entries 1 to 30 are the levels, which makes 31.
        Assert.All(player.RunsBestData, best => Assert.Equal(31, best.LevelData.Count));
        Assert.Equal([true, false, false, false], player.CharacterLockStatus);
        Assert.Equal([-1, -1, -1, -1, -1, -1], player.BoostUnlockLevel);
        Assert.Empty(player.UnlockedScareCards);
        Assert.Equal(ScareCard.NONE, data.CurrentRunData.ScareCardWon);
        Assert.Equal(0, data.PlayerLevel);

        // Nothing here called Save, so reading Instance wrote the file. The next start depends on
        // this: without the file it would make a default record again and the launch count would
        // stay at 1.
        Assert.True(File.Exists(save.SavePath));
        Assert.Contains("Pemba2 : GameData Save() path : " + GameData.SavePath, save.Infos());
        Assert.Contains("Pemba : GameData Save", save.Infos());
        Assert.Empty(save.Host.Errors());
        // A second read hands back the same object, so changes made through one reference are seen
        // through the other and no extra launch is counted.
        Assert.Same(data, GameData.Instance);
    }

    [Fact]
    public void ASecondStartCountsTheLaunchAndWritesNothing()
    {
        using var save = SaveDataHost.Start();
        _ = GameData.Instance;
        // Taken after the first start, when the file holds a launch count of 1.
        byte[] written = File.ReadAllBytes(save.SavePath);

        save.Restart();
        var data = GameData.Instance;

        Assert.False(GameData.firstLaunch);
        // The stored 1 plus one for this load. The 2 lives in memory until something saves, which
        // is why the file is still byte for byte the same below.
        Assert.Equal(2, data.CurrentPlayerData.LaunchCount);
        Assert.DoesNotContain(save.Infos(), text => text.StartsWith("Pemba2 : GameData Save() path", StringComparison.Ordinal));
        Assert.Equal(written, File.ReadAllBytes(save.SavePath));
    }

    [Fact]
    public void AShortFileGainsOnlyTheMissingTailAndReloadingNeverDoublesAList()
    {
        using var save = SaveDataHost.Start();
        var old = new GameData();
        old.CurrentPlayerData.LaunchCount = 5;
        // Each list is shorter than the game expects, as in a file from before entries were added.
        // The values differ from the fillers, so a list rebuilt from defaults instead of extended
        // would show.
        old.CurrentPlayerData.MiniGamesUnlockDifficultyLevel = [7, 3];
        old.CurrentPlayerData.CharacterLockStatus = [true, true];
        old.CurrentPlayerData.BoostUnlockLevel = [2];
        for (int i = 0; i < 4; i++)
            old.CurrentPlayerData.RunsBestData.Add(new GameData.PlayerData.MiniGameBestData { IsUnlocked = true });
        // One played run in an otherwise empty LevelData, so the inner list has to be padded as
        // well as the outer one: 1 stored run plus 30 added ones.
        old.CurrentPlayerData.RunsBestData[2].LevelData.Add(new GameData.RunData { TotalScore = 1234, Win = true });
        File.WriteAllBytes(save.SavePath, XmlSaveFile.Serialize(old));

        var player = GameData.Instance.CurrentPlayerData;

        Assert.Equal([7, 3, 0, 0, 0, 0], player.MiniGamesUnlockDifficultyLevel);
        // The fourth entry is locked in a new record but unlocked in this file, so the file's
        // value wins. Entries five and six are added with the locked default.
        Assert.Equal([true, true, true, true, false, false], player.RunsBestData.Select(b => b.IsUnlocked));
        Assert.All(player.RunsBestData, best => Assert.Equal(31, best.LevelData.Count));
        // The stored run is still at index 0, because padding goes behind the existing entries.
        // Padding in front would move every result to another level.
        Assert.Equal(1234, player.RunsBestData[2].LevelData[0].TotalScore);
        Assert.True(player.RunsBestData[2].LevelData[0].Win);
        Assert.All(player.RunsBestData[5].LevelData, run => Assert.Equal(ScareCard.NONE, run.ScareCardWon));
        Assert.Equal([true, true, false, false], player.CharacterLockStatus);
        // The filler belongs to the list: 0 for difficulty levels, false for character locks and
        // -1 for boosts, where 0 already means the first boost level is owned.
        Assert.Equal([2, -1, -1, -1, -1, -1], player.BoostUnlockLevel);

        // The saved file now holds full lists. If a load put its entries behind prefilled ones, or
        // padding added a whole set, the counts would grow to 12 entries and 62 runs.
        GameData.Save();
        save.Restart();
        save.Restart();
        player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(6, player.MiniGamesUnlockDifficultyLevel.Count);
        Assert.Equal(6, player.RunsBestData.Count);
        Assert.All(player.RunsBestData, best => Assert.Equal(31, best.LevelData.Count));
        Assert.Equal(4, player.CharacterLockStatus.Count);
        Assert.Equal(6, player.BoostUnlockLevel.Count);
        Assert.Empty(save.Host.Errors());
    }

    [Fact]
    public void EveryFieldSurvivesASaveAndALoadInTheStatedXmlForm()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        // Must come after Instance has padded the lists, since the helper writes to fixed
        // positions in them.
        FillEveryField(data);
        GameData.Save();
        string written = File.ReadAllText(save.SavePath);

        save.Restart();
        var loaded = GameData.Instance;
        // Loading counts a launch, so 41 in the file becomes 42 here. The step is taken back on
        // the next line because the text comparison would otherwise fail on this one element.
        Assert.Equal(data.CurrentPlayerData.LaunchCount + 1, loaded.CurrentPlayerData.LaunchCount);
        loaded.CurrentPlayerData.LaunchCount--;
        // Serializing the loaded record and comparing the whole text covers the fields that have
        // no assertion of their own: one that is written but not read back would return to its
        // default and change the text.
        Assert.Equal(written, System.Text.Encoding.UTF8.GetString(XmlSaveFile.Serialize(loaded)));
        Assert.Equal(0.1f, loaded.CurrentPlayerData.TotalHWScore);
        // This float needs eight significant digits. Written with seven it would be 123456.8,
        // which reads back as a different float.
        Assert.Equal(123456.79f, loaded.CurrentRunData.DistanceScore);
        // Above int.MaxValue, 2147483647, so the total has to stay a long in the record and in the
        // file.
        Assert.Equal(5_000_000_000L, loaded.CurrentCharacterLevelProgression.CumulativeScore);

        var root = XDocument.Parse(written).Root!;
        XNamespace xsi = "http://www.w3.org/2001/XMLSchema-instance";
        XNamespace xsd = "http://www.w3.org/2001/XMLSchema";
        Assert.Equal("GameData", root.Name.LocalName);
        Assert.Equal(xsi.NamespaceName, root.Attribute(XNamespace.Xmlns + "xsi")?.Value);
        Assert.Equal(xsd.NamespaceName, root.Attribute(XNamespace.Xmlns + "xsd")?.Value);
        Assert.Equal(["CurrentPlayerData", "CurrentRunData", "CurrentCharacterLevelProgression", "Preferences"],
            root.Elements().Select(e => e.Name.LocalName));
        var player = root.Element("CurrentPlayerData")!;
        Assert.Equal(PlayerFieldOrder, player.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(RunFieldOrder, root.Element("CurrentRunData")!.Elements().Select(e => e.Name.LocalName));
        // Enum values are stored by name, not by number. Renaming a member therefore makes files
        // that contain the old name unreadable, as the Nobody case in BadFiles shows.
        Assert.Equal("Garrow", player.Element("CurrentCharacter")!.Value);
        Assert.Equal("PipHarrowby", root.Element("CurrentRunData")!.Element("ScareCardWon")!.Value);
        // List items carry the XML schema type names, so a bool is written as boolean rather than
        // bool. A reader that expects other item names would find these lists empty.
        Assert.All(player.Element("CharacterLockStatus")!.Elements(), e => Assert.Equal("boolean", e.Name.LocalName));
        Assert.Equal(["true", "false", "true", "false"], player.Element("CharacterLockStatus")!.Elements().Select(e => e.Value));
        Assert.All(player.Element("MiniGamesUnlockDifficultyLevel")!.Elements(), e => Assert.Equal("int", e.Name.LocalName));
        Assert.All(player.Element("NewUnlockedBoostLevel")!.Elements(), e => Assert.Equal("string", e.Name.LocalName));
        Assert.Equal(["NettaBramwell", "KipTellory"], player.Element("UnlockedScareCards")!.Elements("ScareCard").Select(e => e.Value));
        var best = player.Element("RunsBestData")!.Elements().ToList();
        Assert.Equal(6, best.Count);
        Assert.All(best, e => Assert.Equal("MiniGameBestData", e.Name.LocalName));
        // A full set of 31 runs is written even though only one of them was played, and it was not
        // in this entry.
        Assert.Equal(31, best[0].Element("LevelData")!.Elements("RunData").Count());
        // LevelData stands before IsUnlocked.
        Assert.Equal(["LevelData", "IsUnlocked"], best[0].Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["Level", "CumulativeScore"], root.Element("CurrentCharacterLevelProgression")!.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["RateMeAlreadyShowed", "PushNotificationPromptAlreadyShown", "ArePushNotificationsEnabled", "GivenFreeCoins"],
            root.Element("Preferences")!.Elements().Select(e => e.Name.LocalName));
        Assert.Empty(save.Host.Errors());
    }

    [Fact]
    public void MissingElementsKeepTheirDefaultsAndUnknownElementsAreIgnored()
    {
        using var save = SaveDataHost.Start();
        // Only Coins is given, beside two elements that the record does not have, one inside
        // CurrentPlayerData and one at the top level.
        File.WriteAllText(save.SavePath,
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameData><CurrentPlayerData><Coins>42</Coins><Gems>9</Gems>"
            + "</CurrentPlayerData><Unknown>1</Unknown></GameData>");

        var data = GameData.Instance;

        Assert.Equal(42, data.CurrentPlayerData.Coins);
        // The missing launch count starts from 0 and this load adds one. The result equals that of
        // a new record, so Coins is what proves that the file was used.
        Assert.Equal(1, data.CurrentPlayerData.LaunchCount);
        Assert.Equal(ScareCard.NONE, data.CurrentRunData.ScareCardWon);
        // The file has no Preferences element, yet callers may use the object without a null
        // check.
        Assert.NotNull(data.Preferences);
        Assert.False(data.Preferences.GivenFreeCoins);
        // An absent list is padded like a short one, including the first character being unlocked.
        Assert.Equal([true, false, false, false], data.CurrentPlayerData.CharacterLockStatus);
        Assert.Empty(save.Host.Errors());
    }

    /// <summary>
    /// Each text fails for its own reason: no XML, an empty file, a cut-off file, a wrong root, a
    /// number that does not parse and an unknown enum name. The last two are well-formed, so one
    /// bad value rejects the whole file and not just its field.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "this is no save data",
        "",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameData><CurrentPlayerData><Coins>12</Coi",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><Other />",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameData><CurrentPlayerData><Coins>many</Coins></CurrentPlayerData></GameData>",
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameData><CurrentPlayerData><CurrentCharacter>Nobody</CurrentCharacter></CurrentPlayerData></GameData>",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsKeptAsBadAndAFreshRecordReplacesIt(string content)
    {
        using var save = SaveDataHost.Start();
        File.WriteAllText(save.SavePath, content);

        var data = GameData.Instance;

        Assert.Equal(1, data.CurrentPlayerData.LaunchCount);
        // One of the texts breaks off just after 12 coins. Zero shows that nothing read before the
        // failure leaks into the fresh record.
        Assert.Equal(0, data.CurrentPlayerData.Coins);
        // The content must be unchanged, because this copy is what remains of the player's data
        // once a fresh file takes the save path.
        Assert.Equal(content, File.ReadAllText(save.SavePath + ".bad"));
        Assert.Contains(save.Host.Errors(), text => text.Contains("GameData could not read", StringComparison.Ordinal));
        Assert.Contains(save.Host.Errors(), text => text.Contains("kept the unreadable file", StringComparison.Ordinal));

        // The fresh file reads back.
        save.Restart();
        // A failed load would have made another default record with a count of 1, so 2 proves that
        // the replacement was read.
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.LaunchCount);
        Assert.Empty(save.Host.Errors());
    }

    [Fact]
    public void AStaleTemporaryFileDoesNotDisturbLoadingOrSaving()
    {
        using var save = SaveDataHost.Start();
        GameData.Instance.AddCoins(300, false);
        GameData.Save();
        // Looks like a write that stopped before its move. Its 99 coins differ from the saved 300,
        // so the next load reveals which of the two files it took.
        File.WriteAllText(save.SavePath + ".tmp", "<GameData><CurrentPlayerData><Coins>99");

        save.Restart();
        var data = GameData.Instance;
        Assert.Equal(300, data.CurrentPlayerData.Coins);
        data.AddCoins(5, false);
        GameData.Save();

        Assert.Contains("Pemba : GameData Save", save.Infos());
        // The save writes over the leftover and moves it onto the save path, so the name is free
        // again.
        Assert.False(File.Exists(save.SavePath + ".tmp"));
        save.Restart();
        // 300 from the first save plus 5 from the second, read from the file after the move.
        Assert.Equal(305, GameData.Instance.CurrentPlayerData.Coins);
        Assert.Empty(save.Host.Errors());
    }

    [Fact]
    public void AWriteThatCannotFinishLeavesTheOldFileAndReportsNoSuccess()
    {
        using var save = SaveDataHost.Start();
        GameData.Instance.AddCoins(300, false);
        GameData.Save();
        byte[] old = File.ReadAllBytes(save.SavePath);
        // A folder where the temporary file should go makes the write fail before the move.
        Directory.CreateDirectory(save.SavePath + ".tmp");
        // Earlier saves have already logged this text, so the test compares counts before and
        // after; checking that the text is absent would fail at once.
        int successes = save.Infos().Count(text => text == "Pemba : GameData Save");

        GameData.Instance.AddCoins(1000, false);
        GameData.Save();

        // The new content goes to the temporary name first, so a failure there leaves the last
        // good save untouched. Writing straight to the save path would lose both versions.
        Assert.Equal(old, File.ReadAllBytes(save.SavePath));
        Assert.Equal(successes, save.Infos().Count(text => text == "Pemba : GameData Save"));
        Assert.Contains(save.Host.Errors(), text => text.Contains("GameData could not write", StringComparison.Ordinal));
        // The failed write does not roll back the record: 300 + 1000 stay in memory for a later
        // save to write.
        Assert.Equal(1300, GameData.Instance.CurrentPlayerData.Coins);
        Assert.Contains(save.Infos(), text => text.StartsWith("Pemba2 : In  UpdateCloudData", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveWithoutARecordWritesNothingAndResetSaveReplacesTheFile()
    {
        using var save = SaveDataHost.Start();
        // No record exists yet, because Instance has not been read. Save does not make one, unlike
        // Instance, so no file appears.
        GameData.Save();
        Assert.False(File.Exists(save.SavePath));

        GameData.Instance.AddCoins(800, true);
        // A count other than 1 lets the check after the reset tell a new record from the old one.
        GameData.Instance.CurrentPlayerData.LaunchCount = 9;
        GameData.Save();
        var before = GameData.Instance;

        GameData.ResetSave();

        // The reset puts a new object in place of the old one, so a reference taken earlier, such
        // as before, no longer points to the current record.
        Assert.NotSame(before, GameData.Instance);
        Assert.Equal(1, GameData.Instance.CurrentPlayerData.LaunchCount);
        Assert.True(GameData.firstLaunch);
        save.Restart();
        Assert.Equal(0, GameData.Instance.CurrentPlayerData.Coins);
        // ResetSave stored the new record with a count of 1 and this load made it 2. If it had
        // only deleted the file, the count here would be 1.
        Assert.Equal(2, GameData.Instance.CurrentPlayerData.LaunchCount);
    }

    [Fact]
    public void TheCloudLogNamesTheFlagAndBothTotals()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        data.AddScoreToCatchPudge(12.5f);
        data.AddScoreToBrine(3f);
        GameData.Save();

        Assert.Equal(12.5f, GameData.TotalCatchPudgeScore);
        Assert.Equal(3f, GameData.TotalBrineScore);
        var infos = save.Infos();
        // The text is compared whole, with its uneven spaces around the colons. The flag is True
        // because no file existed at the start. LastIndexOf picks the latest match, so the line
        // after it belongs to the same update.
        int last = infos.LastIndexOf("Pemba2 : In  UpdateCloudData firstLaunch : True, TotalCatchPudgeScore :12.5, TotalBrineScore: 3");
        Assert.True(last >= 0);
        Assert.Equal("Pemba2 : end  UpdateCloudData", infos[last + 1]);
    }

    [Fact]
    public void UpdateLocalDataReplacesTheSaveOnlyWithALongValidSaveText()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        data.AddCoins(10, false);
        GameData.Save();
        byte[] original = File.ReadAllBytes(save.SavePath);

        // This record has one best entry and a launch count of 4, so the checks at the end can
        // tell whether it was padded and whether its count was changed.
        var cloud = new GameData();
        cloud.CurrentPlayerData.Coins = 777;
        cloud.CurrentPlayerData.LaunchCount = 4;
        cloud.CurrentPlayerData.RunsBestData.Add(new GameData.PlayerData.MiniGameBestData { IsUnlocked = true });
        // Spaces after the root element are legal XML, so they lengthen the text without making it
        // invalid.
        string valid = System.Text.Encoding.UTF8.GetString(XmlSaveFile.Serialize(cloud)) + new string(' ', 1000);
        // The first text is good XML but only 76 characters long. The other three are long enough
        // and fail on content: no XML, XML cut off at 1200 characters, which has to fall inside
        // the elements and not in the trailing spaces, and a wrong root.
        string[] rejected =
        [
            "<GameData><CurrentPlayerData><Coins>5</Coins></CurrentPlayerData></GameData>",
            new string('x', 1500),
            valid[..1200],
            "<Other>" + new string(' ', 1200) + "</Other>",
        ];

        foreach (string text in rejected)
        {
            PreferenceStore.SetString(GameData.kCloudSaveKey, text);
            GameData.UpdateLocalData();
            Assert.Equal(original, File.ReadAllBytes(save.SavePath));
            // The same object, not just equal coins: a refused text must not even cause a reload,
            // which would drop unsaved changes.
            Assert.Same(data, GameData.Instance);
            Assert.Equal(10, GameData.Instance.CurrentPlayerData.Coins);
        }
        // Four texts are refused but three errors are logged, because the short one is passed over
        // without this message.
        Assert.Equal(3, save.Host.Errors().Count(text => text.Contains("is not save data", StringComparison.Ordinal)));

        PreferenceStore.SetString(GameData.kCloudSaveKey, valid);
        GameData.UpdateLocalData();

        // The text is stored as it came, with its trailing spaces, and is not parsed and written
        // out again.
        Assert.Equal(valid, File.ReadAllText(save.SavePath));
        var replaced = GameData.Instance;
        Assert.Equal(777, replaced.CurrentPlayerData.Coins);
        // The count is still 4, so taking over this save does not count as a launch, unlike a load
        // after a restart.
        Assert.Equal(4, replaced.CurrentPlayerData.LaunchCount);
        // The replacement goes through the same padding as a file: one stored entry becomes six.
        Assert.Equal(6, replaced.CurrentPlayerData.RunsBestData.Count);
        Assert.All(replaced.CurrentPlayerData.RunsBestData, best => Assert.Equal(31, best.LevelData.Count));
    }

    /// <summary>
    /// The sum is limited, not the increase: 2 - 5 = -3 is stored as 0, while 3 - 1 = 2 is stored
    /// as it is. Ignoring negative increases would give 3 in the third case.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(2, -5, 0)]
    [InlineData(3, -1, 2)]
    [InlineData(0, 4, 4)]
    public void DodgedObstaclesNeverGoBelowZero(int total, int increase, int expected)
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        data.CurrentPlayerData.TotalCatchPudgeObstacleDodged = total;
        data.IncreaseCatchPudgeObstacleDodged(increase);
        Assert.Equal(expected, data.CurrentPlayerData.TotalCatchPudgeObstacleDodged);
    }

    [Fact]
    public void CountsAndTotalsStayAtZeroOrAbove()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        data.AddCoins(300, true);
        // Spending more than the 300 held empties the purse instead of going to -200. TotalCoins
        // keeps counting what was earned, so spending leaves it at 300.
        data.SpendCoins(500);
        Assert.Equal(0, player.Coins);
        Assert.Equal(300, player.TotalCoins);

        data.AddScoreToBrine(20f);
        // 20 - 50 is held at 0, while the highest score keeps the 20 from the first call.
        data.AddScoreToBrine(-50f);
        data.AddScoreToCatchPudge(-1f);
        // NaN is neither below nor above zero, so a plain check for negative numbers would let it
        // through, and each later sum would be NaN as well.
        data.AddScoreToHushwatch(float.NaN);
        data.AddSecondChances(-3);
        data.AddMoney(-2);
        Assert.Equal(0f, player.TotalBrineScore);
        Assert.Equal(20f, player.HighestBrineScore);
        Assert.Equal(0f, GameData.TotalBrineScore);
        Assert.Equal(0f, player.TotalCatchPudgeScore);
        Assert.Equal(0f, player.TotalHWScore);
        Assert.Equal(0, player.SecondChanceCount);
        Assert.Equal(0, player.Money);
        // Money is kept in the player's data and in the current run, so both places need the lower
        // limit.
        Assert.Equal(0, data.CurrentRunData.Money);

        data.IncreaseBrineLaneChange();
        data.IncreaseBrineUrchins();
        data.IncreaseFallOffOfPudge();
        data.IncreaseHWDistractedPupils();
        Assert.Equal([1, 1, 1, 1], new[] { player.TotalBrineLaneChanges, player.TotalBrineUrchins, player.TotalFallOffOfPudge, player.TotalDistractedPupils });
    }

    [Fact]
    public void ValuesOutOfRangeInTheFileAreBroughtBackWithALoggedError()
    {
        using var save = SaveDataHost.Start();
        var old = new GameData();
        old.CurrentPlayerData.LaunchCount = 3;
        // Count is a member of the enum, so it can be written and read by name. The range check
        // catches it after parsing, not the parser.
        old.CurrentPlayerData.CurrentCharacter = GameManager.Characters.Count;
        // Too high, too low and in range, in a list that is also too short: 40 becomes 30, -3
        // becomes 0, 12 stays, and three zeros are added.
        old.CurrentPlayerData.MiniGamesUnlockDifficultyLevel = [40, -3, 12];
        old.CurrentPlayerData.BoostUnlockLevel = [-7, 1];
        old.CurrentPlayerData.UnlockedScareCards = [ScareCard.EdnaPilcrow, ScareCard.NONE];
        old.CurrentPlayerData.TotalBrineUrchins = -4;
        old.CurrentPlayerData.HighestHWScore = -2f;
        old.CurrentCharacterLevelProgression.Level = 60;
        old.CurrentCharacterLevelProgression.CumulativeScore = -5;
        File.WriteAllBytes(save.SavePath, XmlSaveFile.Serialize(old));

        var data = GameData.Instance;
        var player = data.CurrentPlayerData;

        Assert.Equal(GameManager.Characters.Tobbin, player.CurrentCharacter);
        Assert.Equal([30, 0, 12, 0, 0, 0], player.MiniGamesUnlockDifficultyLevel);
        Assert.Equal([-1, 1, -1, -1, -1, -1], player.BoostUnlockLevel);
        // NONE is removed rather than replaced, since there is no card to put in its place.
        Assert.Equal([ScareCard.EdnaPilcrow], player.UnlockedScareCards);
        Assert.Equal(0, player.TotalBrineUrchins);
        Assert.Equal(0f, player.HighestHWScore);
        // 49 is the highest level, so 60 comes back to it even though the experience is repaired
        // to 0; the repair does not work the level out from the experience.
        Assert.Equal(49, data.PlayerLevel);
        Assert.Equal(0, data.CurrentCharacterLevelProgression.CumulativeScore);
        // Nine values are out of range but seven messages are expected, so messages and values do
        // not match one to one. A new repair that logs, or a change in how they are grouped,
        // changes this number.
        Assert.Equal(7, save.Host.Errors().Count);
    }

    [Fact]
    public void OneCardPerRunJoinsTheOwnedCardsInOrder()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        player.UnlockedScareCards.AddRange([ScareCard.NettaBramwell, ScareCard.KipTellory]);
        for (int run = 0; run < 6; run++)
        {
            // Clears the card of the previous run. Without this step the next draw would be taken
            // as a second one in the same run and do nothing.
            data.ResetMinigameData();
            int owned = player.UnlockedScareCards.Count;
            data.AddRandomScareCard();
            var card = data.CurrentRunData.ScareCardWon;
            Assert.InRange((int)card, 0, 19);
            // Measured before the second call, so it speaks of the first draw only. That second
            // call must change neither the run's card nor the owned list.
            bool wasNew = player.UnlockedScareCards.Count > owned;
            data.AddRandomScareCard();

            Assert.Equal(card, data.CurrentRunData.ScareCardWon);
            Assert.Contains(card, player.UnlockedScareCards);
            // The owned cards stay sorted by enum value and free of duplicates, wherever a new
            // card falls between the others.
            Assert.Equal(player.UnlockedScareCards.Order(), player.UnlockedScareCards);
            Assert.Equal(player.UnlockedScareCards.Count, player.UnlockedScareCards.Distinct().Count());
            // The list of new cards, by contrast, grows at its end, so the latest card is the last
            // entry and not the highest one.
            if (wasNew)
                Assert.Equal(card, player.NewUnlockedScareCards[^1]);
        }
        Assert.True(player.HasNewScareCardUnlocked);
        // The two cards placed in the list at the beginning were not won, so they do not count as
        // new. Every other owned card has exactly one entry in the new list.
        Assert.Equal(player.UnlockedScareCards.Count - 2, player.NewUnlockedScareCards.Count);
    }

    [Fact]
    public void ACardAlreadyOwnedIsTheRunsCardAndChangesNothingElse()
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        // With all 20 cards owned, whichever card is drawn is a duplicate, so the outcome does not
        // depend on chance.
        player.UnlockedScareCards.AddRange(Enumerable.Range(0, 20).Select(i => (ScareCard)i));

        data.AddRandomScareCard();

        Assert.True(data.CurrentRunData.ScareCardWon < ScareCard.COUNT);
        Assert.Equal(20, player.UnlockedScareCards.Count);
        Assert.Empty(player.NewUnlockedScareCards);
        Assert.False(player.HasNewScareCardUnlocked);
    }

    [Fact]
    public void MergingALostRunIntoAWonRecordKeepsTheWinAndTheBetterScores()
    {
        var best = new GameData.RunData
        {
            Win = true, Played = true, Coins = 10, TotalScore = 5000, CoinScore = 5500, DistanceScore = 120.5f,
            DifficultyBonus = 5000, TimeBonus = 0, Money = 3, StarCount = 3, ScareCardWon = ScareCard.DevShandor,
        };
        // Better than the record in coins, coin score and time bonus and worse in the other
        // numbers, so taking either run as a whole would fail the check.
        var run = new GameData.RunData
        {
            Win = false, Played = true, Coins = 12, TotalScore = 4000, CoinScore = 6600, DistanceScore = 99f,
            DifficultyBonus = 0, TimeBonus = 2000, Money = 1, StarCount = 1, HasLevelledUp = true, ScareCardWon = ScareCard.PipHarrowby,
        };

        best.MergeBestData(run);

        Assert.True(best.Win);
        Assert.True(best.HasLevelledUp);
        // Each number is the larger of the two on its own: 12 coins come from the new run and the
        // total of 5000 from the old one. A merged record can therefore mix runs, and its total
        // need not be the sum of its parts.
        Assert.Equal((12, 5000, 6600, 120.5f, 5000, 2000, 3, 3), (best.Coins, best.TotalScore, best.CoinScore,
            best.DistanceScore, best.DifficultyBonus, best.TimeBonus, best.Money, best.StarCount));
        // The card already in the record stays, although the merged run brought another.
        Assert.Equal(ScareCard.DevShandor, best.ScareCardWon);

        var lost = new GameData.RunData { Played = true };
        lost.MergeBestData(new GameData.RunData { Win = true, Played = false });
        Assert.True(lost.Win);
        // Win becomes true when either run has it, but Played does not work that way: true merged
        // with false gives false.
        Assert.False(lost.Played);
    }

    [Fact]
    public void BestRecordSumsLeaveTheTutorialOut()
    {
        var best = new GameData.PlayerData.MiniGameBestData();
        best.Init();
        best.LevelData[0].TotalScore = 100000;
        best.LevelData[0].StarCount = 3;
        best.LevelData[1].TotalScore = 700;
        best.LevelData[1].StarCount = 2;
        best.LevelData[30].TotalScore = 50;
        best.LevelData[30].StarCount = 3;

        // 700 + 50 = 750; the 100000 in entry 0 belongs to the tutorial and is left out, like its
        // 3 stars in the next sum.
        Assert.Equal(750, best.GetTotalHighScore());
        Assert.Equal(5, best.GetTotalStarCount());
        // 30 levels with 3 stars each. An empty list has to give 0, where a plain (count - 1) * 3
        // would give -3.
        Assert.Equal(90, best.GetMaximumStarCount());
        Assert.Equal(0, new GameData.PlayerData.MiniGameBestData().GetMaximumStarCount());
    }

    /// <summary>
    /// 100.7 + 1 + 2 + 3 = 106.7 becomes 106. 16777216 is 2 to the power 24, where a float can no
    /// longer hold the next odd number, so adding 1 is lost; an integer sum would give 16777217.
    /// For -0.5 the result is 0, where rounding down would give -1.
    /// </summary>
    [Theory]
    [InlineData(100.7f, 1, 2, 3, 106)]
    [InlineData(16777216f, 1, 0, 0, 16777216)]
    [InlineData(-0.5f, 0, 0, 0, 0)]
    [InlineData(0.25f, 5000, 5000, 5500, 15500)]
    public void TheRunTotalIsAFloatSumTruncatedTowardZero(float distance, int time, int stage, int coins, int expected)
    {
        using var save = SaveDataHost.Start();
        var data = GameData.Instance;
        data.AddDistanceScore(distance);
        data.CurrentRunData.TimeBonus = time;
        data.CurrentRunData.DifficultyBonus = stage;
        data.CurrentRunData.CoinScore = coins;
        Assert.Equal(expected, data.GetMinigameTotalScore());
    }

    /// <summary>
    /// Boosts unlock at player levels 1, 2, 3, 8, 12, 30 and 40, and none at 4 to 7; the tests on
    /// free second chances count on that gap. A price of 0 means the boost level is given on
    /// reaching the player level. The item order matches the positions in BoostUnlockLevel.
    /// </summary>
    private const string StoreJson = """
        { "TabBoosts": { "Items": [
          { "TypeName": "Magnet", "Levels": [ { "UnlockLevel": 1, "Price": 0 }, { "UnlockLevel": 8, "Price": 1500 } ] },
          { "TypeName": "Invulnerability", "Levels": [ { "UnlockLevel": 2, "Price": 0 } ] },
          { "TypeName": "BigCoin", "Levels": [ { "UnlockLevel": 3, "Price": 250 } ] },
          { "TypeName": "TimeBonus", "Levels": [ { "UnlockLevel": 12, "Price": 0 } ] },
          { "TypeName": "CoinMultiplier", "Levels": [ { "UnlockLevel": 30, "Price": 0 } ] },
          { "TypeName": "SpeedBoost", "Levels": [ { "UnlockLevel": 40, "Price": 0 } ] } ] } }
        """;

    // Cumulative experience of player levels 1 to 8 (the first entries of the level table summed).
    private const long Level1 = 60000, Level2 = 225000, Level3 = 395000, Level7 = 1265000, Level8 = 1515000;
    /// <summary>
    /// Experience at the highest level. More can be added beyond it, but the level stays at 49.
    /// </summary>
    private const long Level49 = 156365000;

    private static SaveDataHost StartWithStore() => SaveDataHost.Start(null, ("ZephData/StoreSettings.json", StoreJson));

    [Fact]
    public void OneScoreCrossingSeveralLevelsGivesEachLevelsBadgeAndFreeBoost()
    {
        using var save = StartWithStore();
        var data = GameData.Instance;
        data.ResetMinigameData();

        // A single call has to walk through all seven levels. Looking only at the level reached
        // would miss the character at 6 and the boosts at 1 and 2.
        data.AddScore(Level7);

        var player = data.CurrentPlayerData;
        Assert.Equal(7, data.PlayerLevel);
        Assert.True(data.CurrentRunData.HasLevelledUp);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], data.LevelsReachedInRun);
        // Garrow unlocks at level 6, crossed on the way to 7.
        Assert.True(player.HasNewCharacterUnlocked);
        // Magnet (level 1) and invulnerability (level 2) are free; the big coin (level 3) costs coins.
        Assert.Equal([0, 0, -1, -1, -1, -1], player.BoostUnlockLevel);
        // Neither the two free boosts nor the priced one at level 3 raises this flag.
        Assert.False(player.HasNewPowerUpUnlocked);

        data.AddScore(Level8 - Level7);
        Assert.Equal(8, data.PlayerLevel);
        // The second magnet level unlocks at player level 8 but costs 1500, so the boost stays at
        // its first level, index 0, until it is bought.
        Assert.Equal(0, player.BoostUnlockLevel[0]);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], data.LevelsReachedInRun);
    }

    [Fact]
    public void AScoreWithinALevelOrAtTheCapFlagsNothing()
    {
        using var save = StartWithStore();
        var data = GameData.Instance;
        // One point short of level 1: 59999 of 60000.
        data.AddScore(Level1 - 1);
        Assert.Equal(0, data.PlayerLevel);
        Assert.False(data.CurrentRunData.HasLevelledUp);

        data.CurrentCharacterLevelProgression.CumulativeScore = Level49 + 10;
        // Setting the experience directly does not change the level, so it has to be worked out
        // again before the test goes on.
        data.RefreshLevel();
        Assert.Equal(49, data.PlayerLevel);
        data.ResetMinigameData();
        data.AddScore(50_000_000);

        Assert.Equal(49, data.PlayerLevel);
        // At the top level the score is still added; only the level and its rewards stop.
        Assert.Equal(Level49 + 10 + 50_000_000, data.CurrentCharacterLevelProgression.CumulativeScore);
        Assert.False(data.CurrentRunData.HasLevelledUp);
        Assert.Empty(data.LevelsReachedInRun);
        Assert.False(data.CurrentPlayerData.HasNewCharacterUnlocked);
    }

    [Fact]
    public void ExperienceNeverGoesBelowZero()
    {
        using var save = StartWithStore();
        var data = GameData.Instance;
        data.AddScore(Level2);
        data.ResetMinigameData();
        // Takes away 2250000 from 225000. Experience stops at 0 and the level falls from 2 to 0
        // with it, and a fall must not be flagged as a level-up.
        data.AddScore(-10 * Level2);
        Assert.Equal(0, data.CurrentCharacterLevelProgression.CumulativeScore);
        Assert.Equal(0, data.PlayerLevel);
        Assert.False(data.CurrentRunData.HasLevelledUp);
    }

    /// <summary>
    /// Columns: the score parts of one run, the level reached, and the second chances expected on
    /// top of those held. Level 3 counts as a boost level although its boost costs 250, so it is
    /// the unlock and not the gift that rules out a chance.
    /// </summary>
    public static TheoryData<long[], int, int> EndGameCases => new()
    {
        // One score to level 7: levels 4 to 7 unlock no boost.
        { [Level7], 7, 4 },
        // The run's score parts reach levels 1, 2 and 3, each of which unlocks a boost level.
        { [Level1, Level2 - Level1, Level3 - Level2], 3, 0 },
        // Levels 3 (boost) and 4 (none) in two parts.
        { [Level2], 2, 0 },
        { [Level3 + 10, 575000 - Level3 - 10], 4, 1 },
        // No level-up at all.
        { [Level1 - 1], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EndGameCases))]
    public void EndGameGivesAFreeSecondChanceForEachLevelReachedWithoutABoost(long[] parts, int level, int expectedChances)
    {
        using var save = StartWithStore();
        var data = GameData.Instance;
        // Starting with two shows that EndGame adds its chances to the stock and does not
        // overwrite it.
        data.AddSecondChances(2);
        var manager = GameManager.Instance!;
        data.ResetMinigameData();
        // The levels crossed are gathered over all parts of the run. EndGame must look at the
        // whole list, not just at the levels of the last part.
        foreach (long part in parts)
            data.AddScore(part);

        manager.EndGame(win: true);

        Assert.Equal(level, data.PlayerLevel);
        Assert.Equal(2 + expectedChances, data.CurrentPlayerData.SecondChanceCount);
        Assert.Equal(1, data.CurrentPlayerData.NumberOfGamesSinceLastCard);
    }

    [Fact]
    public void TheNextRunDoesNotCountTheLevelsOfTheLastOne()
    {
        using var save = StartWithStore();
        var data = GameData.Instance;
        var manager = GameManager.Instance!;
        data.ResetMinigameData();
        data.AddScore(Level7);
        manager.EndGame(win: false);
        // Levels 4, 5, 6 and 7 unlock no boost, so they give one chance each. The run was lost, so
        // the chances do not depend on winning.
        Assert.Equal(4, data.CurrentPlayerData.SecondChanceCount);

        data.ResetMinigameData();
        // 1265000 + 1000 is still short of level 8 at 1515000, so this run reaches no level. If
        // the reset kept the old list, EndGame would pay the same four chances again and the stock
        // would be 8.
        data.AddScore(1000);
        manager.EndGame(win: false);

        Assert.Empty(data.LevelsReachedInRun);
        Assert.Equal(4, data.CurrentPlayerData.SecondChanceCount);
    }

    /// <summary>
    /// Changes the record in place and does not save it. The values must stay within the ranges
    /// that a load accepts and the lists at full length, or the load would repair them and the text
    /// comparison would fail. Among the floats are very small and very large ones, 1e-7 and
    /// float.MaxValue, which test how numbers are written.
    /// </summary>
    private static void FillEveryField(GameData data)
    {
        var p = data.CurrentPlayerData;
        (p.TotalCoins, p.Coins, p.TotalMoney, p.Money, p.SecondChanceCount, p.LaunchCount, p.CurrentMovie) = (9001, 800, 70, 60, 5, 41, 3);
        p.CurrentCharacter = GameManager.Characters.Garrow;
        p.MiniGamesUnlockDifficultyLevel = [30, 4, 1, 0, 0, 2];
        // A run in the middle of the list, at level 7 of the second entry, so a load that lost the
        // order or skipped untouched runs would show.
        p.RunsBestData[1].LevelData[7] = new GameData.RunData
        {
            Played = true, Win = true, Coins = 17, TotalScore = 65432, CoinScore = 9350, DistanceScore = 4321.125f,
            DifficultyBonus = 35000, TimeBonus = 16000, Money = 2, HasLevelledUp = true, StarCount = 2, ScareCardWon = ScareCard.ReneeVashti,
        };
        p.RunsBestData[4].IsUnlocked = true;
        p.CharacterLockStatus = [true, false, true, false];
        p.UnlockedScareCards = [ScareCard.NettaBramwell, ScareCard.KipTellory];
        p.NewUnlockedScareCards = [ScareCard.KipTellory];
        p.NewUnlockedCharacters = [2];
        p.NewUnlockedBoostLevel = ["4_2", "0_1"];
        p.NumberOfGamesSinceLastCard = 6;
        // Includes -1 and 0, the values for no boost level and for the first one, which a load
        // must keep apart.
        p.BoostUnlockLevel = [0, 2, -1, 1, -1, 0];
        (p.HasNewCharacterUnlocked, p.HasNewPowerUpUnlocked, p.HasNewScareCardUnlocked) = (true, true, true);
        (p.TotalCatchPudgeScore, p.HighestCatchPudgeScore, p.TotalFallOffOfPudge, p.TotalCatchPudgeObstacleDodged) = (98765.43f, 12345.6f, 7, 88);
        (p.TotalBrineScore, p.HighestBrineScore, p.TotalBrineLaneChanges, p.TotalBrineUrchins) = (3.3333333f, 1e-7f, 120, 14);
        (p.TotalHWScore, p.HighestHWScore, p.TotalDistractedPupils) = (0.1f, float.MaxValue, 9);
        data.CurrentRunData = new GameData.RunData
        {
            Played = true, Win = false, Coins = 3, TotalScore = 77, CoinScore = 1650, DistanceScore = 123456.79f,
            DifficultyBonus = 0, TimeBonus = 0, Money = 1, HasLevelledUp = false, StarCount = 1, ScareCardWon = ScareCard.PipHarrowby,
        };
        // Does not match the experience below, which lies far above the 156365000 of level 49. The
        // round trip still expects 33, so loading keeps the stored level and does not derive it
        // from the experience.
        data.CurrentCharacterLevelProgression.Level = 33;
        data.CurrentCharacterLevelProgression.CumulativeScore = 5_000_000_000L;
        data.Preferences = new GameData.PlayerPreferences
        {
            RateMeAlreadyShowed = true, PushNotificationPromptAlreadyShown = false, ArePushNotificationsEnabled = true, GivenFreeCoins = true,
        };
    }
}
