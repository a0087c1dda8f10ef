/*
 * Fills a capsule from a second-chance pack and sells that pack for coins. SetValues keeps the row
 * and writes its texts and icon; OnBuyClicked checks the coins, books the pack, saves and then
 * raises the buy event.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A pack of second chances sold for coins.</summary>
public class StoreItemCapsule : StoreGenericCapsule
{
    private Store_Data.JSONTabItems.JSONItem? _data;

    public Store_Data.JSONTabItems.JSONItem? Data => _data;

    public override void SetValues(object? data, int level, StoreMenu store)
    {
        base.SetValues(data, level, store);
        _data = data as Store_Data.JSONTabItems.JSONItem;
        try
        {
            // The exception is caught below and logged. _data stays null, so a later click on the
            // button is announced but buys nothing.
            if (_data is null)
                throw new InvalidOperationException("no second-chance pack");
            var localization = QeltLocalization.Instance;
            if (LabelTitle.IsAlive())
            {
                LabelTitle.Text = localization.GetValue(_data.TitleStringKey);
                QeltLocalize.AutoFitLabel(LabelTitle);
            }
            if (LabelQuantity.IsAlive())
                LabelQuantity.Text = localization.GetFormattedInt(_data.ItemQuantity) + " ";
            if (LabelPrice.IsAlive())
                LabelPrice.Text = localization.GetFormattedInt(_data.CoinCost);
            if (SpriteIcon.IsAlive())
                SpriteIcon.SpriteName = _data.Icon ?? "";
        }
        catch (Exception e)
        {
            EngineLog.Error(GetType().Name + " error :" + e.Message);
        }
    }

    /// <summary>Buys the pack when the coins allow it; otherwise the not-enough-coins popup, nothing spent.</summary>
    public override void OnBuyClicked()
    {
        RaiseClick();
        if (_data is null)
            return;
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        // Coins equal to the cost are enough: 500 coins buy a pack costing 500 and leave 0.
        if (player.Coins < _data.CoinCost)
        {
            ShowNotEnoughCoins();
            return;
        }
        // Chances and coins change before the one save, so both are stored together, and listeners
        // of Buy run after the save.
        data.AddSecondChances(_data.ItemQuantity);
        data.SpendCoins(_data.CoinCost);
        GameData.Save();
        Buy();
        AnalyticsEvent.SendInAppCurrencyAction(_data.CoinCost, "saves purchase", _data.TypeName ?? "", 1, player.Coins, "Store", 0);
    }
}
