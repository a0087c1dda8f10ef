/*
 * Shows one boost level as a store capsule and sells it for coins. SetValues stores the data row
 * and level, works out the powerup type and calls UpdateInterface, which derives the lock state
 * from the player's level and the owned boost level and fills the widgets. OnBuyClicked relies on
 * that lock state, so it has to be refreshed after each change of the player's data; the purchase
 * does this by raising the buy event, to which the store answers by refreshing its capsules.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>One level of one boost: locked by the player's level, by the previous level, buyable, or owned.</summary>
public class StoreBoostCapsule : StoreCapsule
{
    public enum LockStateType
    {
        LockedPlayerLevel = 0,
        LockedItemLevel = 1,
        LockedByCoins = 2,
        Unlocked = 3,
    }

    public SceneObject? LockedPlayerLevelObject;
    public SceneObject? LockedItemLevelObject;
    public SceneObject? LockedCoinsObject;
    public SceneObject? UnlockedObject;
    public SceneObject? NewBannerObject;
    public QeltLocalize? LabelUnlockLevel;
    public UiLabel? LabelUnlockBoost;
    public UiLabel? LabelTitle;
    public QeltLocalize? LabelDescription;
    public UiLabel? LabelPrice;
    public UiSprite? SpriteIcon;

    private PowerupType _boostType = PowerupType.None;
    private LockStateType _lockState;
    private int _level;
    private Store_Data.JSONTabBoost.JSONItem? _data;

    public PowerupType BoostType => _boostType;

    public LockStateType LockState => _lockState;

    public int Level => _level;

    /// <summary>
    /// Null when there is no row or the zero-based level lies outside its list; UpdateInterface
    /// turns that into a logged error and OnBuyClicked into no purchase.
    /// </summary>
    private Store_Data.JSONLevels? LevelData =>
        _data?.Levels is { } levels && _level >= 0 && _level < levels.Count ? levels[_level] : null;

    public override void SetValues(object? data, int level, StoreMenu store)
    {
        base.SetValues(data, level, store);
        _data = data as Store_Data.JSONTabBoost.JSONItem;
        _level = level;
        // Enum.TryParse also accepts numeric text and values the enum doesn't define, so the range
        // check is needed to keep the result usable as an index into BoostUnlockLevel.
        _boostType = Enum.TryParse(_data?.TypeName, out PowerupType type) && type is >= PowerupType.Magnet and < PowerupType.Count
            ? type
            : PowerupType.None;
        UpdateInterface();
    }

    public override void UpdateInterface()
    {
        // An exception here is logged and ends the refresh, so a bad row leaves the remaining
        // widgets as they were and doesn't stop the store from building its other capsules.
        try
        {
            var level = LevelData ?? throw new InvalidOperationException("no boost level " + _level + " for " + _data?.TypeName);
            if (_boostType == PowerupType.None)
                throw new InvalidOperationException("the boost type " + _data?.TypeName + " is not a powerup type");
            var data = GameData.Instance;
            var player = data.CurrentPlayerData;
            var manager = GameManager.Instance;
            int owned = player.BoostUnlockLevel[(int)_boostType];
            // Without a game manager the reachable level is -1, which locks even level 0 by player
            // level.
            int reachable = manager?.GetPowerupLevelForPlayerLevel(_boostType, data.PlayerLevel) ?? -1;
            // The order of the tests matters: the player's level wins over everything else, even
            // over an owned level. For _level 2 within reach, owned 0 gives LockedItemLevel, owned
            // 1 gives LockedByCoins and owned 2 gives Unlocked. Level 0 with nothing owned (-1)
            // can be bought at once.
            if (reachable < _level)
                _lockState = LockStateType.LockedPlayerLevel;
            else if (owned < _level - 1)
                _lockState = LockStateType.LockedItemLevel;
            else if (owned >= _level)
                _lockState = LockStateType.Unlocked;
            else
                _lockState = LockStateType.LockedByCoins;

            // The key is the type's number and the level, such as "3_1" for type 3 and level 1,
            // and must match the entries in NewUnlockedBoostLevel.
            string newText = ((int)_boostType).ToString(CultureInfo.InvariantCulture) + "_" + _level.ToString(CultureInfo.InvariantCulture);
            // Remove reports whether the key was there and deletes it too, so the banner shows for
            // this refresh and the next one hides it.
            bool isNew = player.NewUnlockedBoostLevel.Remove(newText);
            if (NewBannerObject.IsAlive())
                NewBannerObject.SetActive(isNew);

            SetActive(LockedPlayerLevelObject, _lockState == LockStateType.LockedPlayerLevel);
            SetActive(LockedItemLevelObject, _lockState == LockStateType.LockedItemLevel);
            SetActive(LockedCoinsObject, _lockState == LockStateType.LockedByCoins);
            SetActive(UnlockedObject, _lockState == LockStateType.Unlocked);

            var localization = QeltLocalization.Instance;
            string title = localization.GetValue(level.TitleKey);
            if (LabelUnlockLevel.IsAlive())
            {
                // Levels count from 0 in the data and from 1 on screen, hence the + 1.
                LabelUnlockLevel.RuntimeParams = [(manager?.GetPowerupUnlockLevel(_boostType, _level) ?? level.UnlockLevel) + 1];
                LabelUnlockLevel.Key = "BoostCapsuleUnlockedAt";
            }
            // Names the level to buy first: for _level 2 this text ends in 2, the on-screen number
            // of the level before, while the title below ends in 3.
            SetFitted(LabelUnlockBoost, localization.GetValue("BoostCapsuleUnlock") + title + " " + _level.ToString(CultureInfo.InvariantCulture));
            SetFitted(LabelTitle, title + " " + (_level + 1).ToString(CultureInfo.InvariantCulture));
            if (LabelDescription.IsAlive())
                LabelDescription.Key = level.DescriptionKey ?? "";
            SetFitted(LabelPrice, _lockState == LockStateType.LockedByCoins
                ? localization.GetFormattedInt(level.Price)
                : localization.GetValue("IAP_AllreadyMaxed"));
            if (SpriteIcon.IsAlive())
            {
                // _data can't be null here, since LevelData above was found through it.
                SpriteIcon.SpriteName = _data!.Icon ?? "";
                SpriteIcon.MakePixelPerfect();
            }
        }
        catch (Exception e)
        {
            EngineLog.Error(GetType().Name + " error :" + e.Message);
        }
    }

    /// <summary>Buys this level when it is the next one and the coins allow it; otherwise nothing is spent.</summary>
    public override void OnBuyClicked()
    {
        if (_lockState != LockStateType.LockedByCoins)
            return;
        // The click is announced before the coins are checked, so listeners also hear of attempts
        // that fail.
        RaiseClick();
        var level = LevelData;
        if (level is null)
            return;
        int price = level.Price;
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        if (player.Coins < price)
        {
            ShowNotEnoughCoins();
            return;
        }
        // The level and the coins are both changed before the save, so they are stored together.
        // Buy comes after them because its listeners recompute the lock states from the new
        // values.
        data.IncreaseBoostItemLevel(_boostType, _level);
        data.SpendCoins(price);
        GameData.Save();
        Buy();
        // player.Coins is read here after the spending, not before it.
        AnalyticsEvent.SendInAppCurrencyAction(price, "boost purchase", _boostType.ToString(), 1, player.Coins, "Store", _level);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
            obj.SetActive(active);
    }

    private static void SetFitted(UiLabel? label, string text)
    {
        if (!label.IsAlive())
            return;
        label.Text = text;
        QeltLocalize.AutoFitLabel(label);
    }
}
