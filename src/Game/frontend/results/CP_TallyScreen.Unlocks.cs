/*
 * Fills the rows of the level-up face and remembers which boost level was unlocked. ShowUnlocks,
 * run when the Unlocks state starts, asks the running manager what the current level brings, looks
 * the boost up in the store table through FindBoostLevel and writes each line with SetUnlockRow.
 * The unlocked boost stays in three fields, which Open clears for the next showing and
 * NewUnlockLevelData reads back as a table entry.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

// The level-up face's unlock rows: the new level, the boost it unlocked and the next boost to come.
public partial class CP_TallyScreen
{
    /// <summary>
    /// These three are set together, and only when the manager names a boost and the table holds
    /// its level; otherwise they keep the None, 0 and null that Open gave them.
    /// </summary>
    private PowerupType _newUnlocked = PowerupType.None;
    private int _newUnlockLevel;
    private Store_Data.JSONTabBoost.JSONItem? _newUnlockData;

    private void ShowUnlocks()
    {
        var data = GameData.Instance;
        var localization = QeltLocalization.Instance;
        // Zero-based: the texts add 1, so a stored level of 4 is shown as 5.
        int level = data.CurrentCharacterLevelProgression.Level;
        var manager = RunningManager;
        int nextRow = 0;
        if (data.CurrentRunData.HasLevelledUp)
        {
            SetUnlockRow(0, localization.FormatText(localization.GetValue("CP_LevelUp_Description"), level + 1), "Icon_LevelUp");
            // The second-chance line is the default for row 1 and stays when there is no manager,
            // no boost at this level or no table entry for it.
            string text = localization.GetValue("Unlocked_SecondChance");
            string icon = "TallyBox_saves";
            if (manager is not null && manager.GetUnlockedPowerUpAtLevel(level, out var type, out int boostLevel)
                && FindBoostLevel(type, boostLevel, out var item, out var levelData))
            {
                _newUnlocked = type;
                _newUnlockLevel = boostLevel;
                _newUnlockData = item;
                string name = BoostName(levelData, boostLevel);
                // A boost level with a price is announced as available, one that costs 0 as
                // unlocked.
                string key = manager.GetPowerUpPrice(type, boostLevel) != 0f ? "Boost_Available" : "Boost_Unlocked";
                text = localization.FormatText(localization.GetValue(key), name);
                icon = TempGetPowerupSpriteName(type);
            }
            SetUnlockRow(1, text, icon);
            // Rows 0 and 1 are taken after a level-up, so the next boost goes to row 2; without
            // one it moves up to row 0.
            nextRow = 2;
        }
        if (manager is not null && manager.GetNextUnlockablePowerUpAtLevel(level + 1, out var nextType, out int nextLevel))
        {
            // The unlock level is zero-based too: a boost that unlocks at 6 is announced for level
            // 7.
            string text = localization.FormatText(localization.GetValue("BoostNextBoostAt"), manager.GetPowerupUnlockLevel(nextType, nextLevel) + 1);
            SetUnlockRow(nextRow, text, TempGetPowerupSpriteName(nextType));
        }
    }

    /// <summary>
    /// A row beyond the scene's lists, or one whose label or icon is gone, is skipped without
    /// error, and text and icon are checked separately. Enabling is needed because Open turns all
    /// rows off.
    /// </summary>
    private void SetUnlockRow(int row, string text, string icon)
    {
        if (row < _unlockTextLabels.Count && _unlockTextLabels[row].IsAlive())
        {
            var label = _unlockTextLabels[row]!;
            label.Text = text;
            QeltLocalize.AutoFitLabel(label);
            label.Enabled = true;
        }
        if (row < _unlockIconSprites.Count && _unlockIconSprites[row].IsAlive())
        {
            var sprite = _unlockIconSprites[row]!;
            sprite.SpriteName = icon;
            sprite.Enabled = true;
        }
    }

    /// <summary>The boost table's row of the type and its level; false (logged) when the table lacks them.</summary>
    private static bool FindBoostLevel(PowerupType type, int boostLevel, out Store_Data.JSONTabBoost.JSONItem? item, out Store_Data.JSONLevels? level)
    {
        // The table is matched on the enum member's name, so renaming a PowerupType member without
        // changing the table's TypeName breaks the lookup.
        string typeName = type.ToString();
        item = Store_Data.Instance.TabBoosts?.Items?.Find(i => i?.TypeName == typeName);
        // An index outside the list gives null rather than an exception. The item can still be set
        // when the result is false, namely when the type exists but the level does not.
        level = item?.Levels is { } levels && boostLevel >= 0 && boostLevel < levels.Count ? levels[boostLevel] : null;
        if (level is not null)
            return true;
        EngineLog.Error("TallyScreen - the boost table has no level " + boostLevel + " for " + typeName);
        return false;
    }

    private static string BoostTitle(Store_Data.JSONLevels? level) => QeltLocalization.Instance.GetValue(level?.TitleKey);

    /// <summary>
    /// The boost level counts from 0 and the numeral from 1, so level 1 of a boost gets the numeral
    /// for 2.
    /// </summary>
    private static string BoostName(Store_Data.JSONLevels? level, int boostLevel) =>
        BoostTitle(level) + " " + QeltLocalization.IntToRomanString(boostLevel + 1);

    /// <summary>
    /// Looked up again on each read; null while no unlock is recorded or when the index lies
    /// outside the item's levels.
    /// </summary>
    private Store_Data.JSONLevels? NewUnlockLevelData =>
        _newUnlockData?.Levels is { } levels && _newUnlockLevel >= 0 && _newUnlockLevel < levels.Count ? levels[_newUnlockLevel] : null;

    /// <summary>The unlock icon of a boost type; empty for anything else.</summary>
    public static string TempGetPowerupSpriteName(PowerupType type) => type switch
    {
        PowerupType.Magnet => "TallyBox_Magnet",
        PowerupType.Invulnerability => "TallyBox_Invulnerability",
        PowerupType.BigCoin => "Icon_Big_Coin",
        PowerupType.TimeBonus => "TallyBox_Time",
        PowerupType.CoinMultiplier => "TallyBox_2X",
        PowerupType.SpeedBoost => "TallyBox_Speed",
        _ => "",
    };
}
