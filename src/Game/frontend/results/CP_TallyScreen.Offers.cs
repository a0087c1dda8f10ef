/*
 * Offers what a level-up unlocked and flies in a card won during the run. StartOffers picks a
 * boost or a character; the chosen offer opens a dialog whose answer handler makes the purchase,
 * and the paths through the offers end in the FinalResult state. The card runs separately:
 * StartScareCard records both ends of the flight and starts loading the picture, and
 * MoveScareCard, stepped with the frame time, moves the card in, holds it, moves it out and hides
 * it.
 */
using System.Collections;
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend.Results;

// The boost or character offer after a level-up, and the flight of a card won during the run.
public partial class CP_TallyScreen
{
    public const float _kScareCardMoveTime = 1f;
    public const float _kScareCardStayTime = 5f;

    private const int kScareCardCount = (int)ScareCard.COUNT;

    /// <summary>
    /// The start is taken from _scareCardGotoTransform and the goal from the picture's own place,
    /// the reverse of what the transform's name suggests.
    /// </summary>
    private Vector3 _scareCardStartingPosition;
    private Vector3 _scareCardGotoPosition;
    /// <summary>
    /// Seconds since the flight began, not a ratio from 0 to 1: it grows by dt and runs past 7.
    /// </summary>
    private float _scareCardMoveRatio;

    private ScareCardsData? _data;

    private void StartOffers()
    {
        // A newly unlocked boost takes precedence, so a showing makes one offer at most.
        if (_newUnlocked == PowerupType.None)
            OfferCharacter();
        else
            OfferBoost();
    }

    private void OfferCharacter()
    {
        var data = GameData.Instance;
        var player = data.CurrentPlayerData;
        int character = GameSettings_Data.GetUnlockedCharacterAtLevel(_currentXPLevel);
        // A character beyond the end of the list counts as not owned.
        bool owned = character >= 0 && character < player.CharacterLockStatus.Count && player.CharacterLockStatus[character];
        // No offer is made when the level unlocks no character, the index is out of range, the
        // level is below 2, the run brought no level-up, or the player already owns the character.
        // The state must still advance, or the screen would wait for an answer that never comes.
        if (character < 0 || character >= (int)GameManager.Characters.Count || _currentXPLevel < 2 || !data.CurrentRunData.HasLevelledUp || owned)
        {
            SetState(State.FinalResult);
            return;
        }
        // The list keeps a character once, even if the offer is made again after being declined.
        if (!player.NewUnlockedCharacters.Contains(character))
            player.NewUnlockedCharacters.Add(character);
        var who = (GameManager.Characters)character;
        var localization = QeltLocalization.Instance;
        int price = GameSettings_Data.GetPriceOfCharacter(who);
        bool shown = PopupDialogBuyMonster.ShowPopup(localization.GetValue("monster_unlocked_title"), who,
            localization.FormatText(localization.GetValue("monster_unlocked"), GameManager.GetCharacterName(who)),
            price.ToString(CultureInfo.InvariantCulture), isYes => OnCharacterOfferAnswered(isYes, who, price));
        // No dialog means no answer, so the state is advanced here instead of in the handler.
        if (!shown)
            SetState(State.FinalResult);
    }

    /// <summary>
    /// Charges the price and unlocks the character on a yes the player can afford. A no or too few
    /// coins changes no data.
    /// </summary>
    private void OnCharacterOfferAnswered(bool isYes, GameManager.Characters character, int price)
    {
        if (isYes)
        {
            var data = GameData.Instance;
            var player = data.CurrentPlayerData;
            if (player.Coins < price)
            {
                ShowNotEnoughCoins();
            }
            else
            {
                data.SpendCoins(price);
                player.CharacterLockStatus[(int)character] = true;
                AnalyticsEvent.SendInAppCurrencyAction(price, "Monster purchase", GameManager.GetAnalyticsCharacterName(character), 1,
                    player.Coins, "Tally", 1);
            }
        }
        // The final state saves at once, so a purchase reaches the file with this showing's save.
        SetState(State.FinalResult);
    }

    private void OfferBoost()
    {
        var player = GameData.Instance.CurrentPlayerData;
        // The entry joins the boost's number and its level: type 3 at level 1 becomes "3_1".
        player.NewUnlockedBoostLevel.Add(((int)_newUnlocked).ToString(CultureInfo.InvariantCulture) + "_"
            + _newUnlockLevel.ToString(CultureInfo.InvariantCulture));
        player.HasNewPowerUpUnlocked = true;

        var localization = QeltLocalization.Instance;
        var level = NewUnlockLevelData;
        string title = BoostTitle(level);
        // Boost levels count from zero, so level 0 is shown as the numeral for 1.
        string numeral = QeltLocalization.IntToRomanString(_newUnlockLevel + 1);
        var manager = RunningManager;
        float price = manager?.GetPowerUpPrice(_newUnlocked, _newUnlockLevel) ?? 0f;
        bool shown;
        // This price only chooses the dialog; the amount shown and charged is the level data's
        // Price. Zero, which is also the result without a running manager, gives a plain
        // congratulation with nothing to buy.
        if (price != 0f)
        {
            int cost = level?.Price ?? 0;
            shown = PopupDialogBuy.ShowPopup(localization.GetValue("Boost_Available_Title"), _newUnlocked,
                localization.FormatText(localization.GetValue("Boost_Available_Content"), title, numeral),
                cost.ToString(CultureInfo.InvariantCulture), isYes => OnBoostOfferAnswered(isYes, title, numeral, cost));
        }
        else
        {
            shown = PopupDialogBuy.ShowPopup(localization.GetValue("tally_congratulation"), _newUnlocked,
                localization.FormatText(localization.GetValue("Boost_Unlocked"), title + " " + numeral), _ => SetState(State.FinalResult));
        }
        if (!shown)
            SetState(State.FinalResult);
    }

    private void OnBoostOfferAnswered(bool isYes, string title, string numeral, int price)
    {
        if (isYes)
        {
            var data = GameData.Instance;
            var player = data.CurrentPlayerData;
            if (player.Coins < price)
            {
                ShowNotEnoughCoins();
            }
            else
            {
                string typeName = _newUnlockData?.TypeName ?? "";
                // TryParse also accepts any number written as text, so IsDefined is needed to turn
                // away values that name no boost.
                if (Enum.TryParse(typeName, out PowerupType type) && Enum.IsDefined(type))
                    data.IncreaseBoostItemLevel(type, _newUnlockLevel);
                else
                    EngineLog.Error("TallyScreen - the boost type " + typeName + " is not a powerup type");
                data.SpendCoins(price);
                // Sent after the coins are spent, so the reported balance is the one left after
                // the purchase.
                AnalyticsEvent.SendInAppCurrencyAction(price, "boost purchase", typeName, 1, player.Coins, "Tally", _newUnlockLevel);
                var localization = QeltLocalization.Instance;
                string unlocked = localization.FormatText(localization.GetValue("Boost_Unlocked"), title + " " + numeral);
                foreach (var label in _unlockTextLabels)
                {
                    // Every text contains an empty title, so without the length check a missing
                    // title would overwrite all the labels.
                    if (label.IsAlive() && title.Length > 0 && label.Text.Contains(title, StringComparison.Ordinal))
                        label.Text = unlocked;
                }
            }
        }
        SetState(State.FinalResult);
    }

    private static void ShowNotEnoughCoins() => PopupMenu.ShowPopup("StoreNoEnoughCoinTitle", "StoreNoEnoughCoinDescription");

    // ----- scare card -----

    private void StartScareCard(GameData.RunData run)
    {
        // StartTotalScore calls this while setting up the count, so a failure here is logged and
        // costs only the card, not the results.
        try
        {
            var card = run.ScareCardWon;
            if (card < 0 || card >= ScareCard.COUNT)
                return;
            if (_data is null)
            {
                EngineLog.Error("Scarecards data is null (could not be init?): bypassing scare card code");
                return;
            }
            var info = _data.GetScareCard(card);
            if (info is null || !_scareCardUITexture.IsAlive() || !_scareCardGotoTransform.IsAlive())
                return;
            _scareCardMoveRatio = 0f;
            _scareCardStartingPosition = _scareCardGotoTransform.Position;
            // Read before the next line moves the picture to the start, or both ends of the flight
            // would be the same point.
            _scareCardGotoPosition = _scareCardUITexture.Transform.Position;
            _scareCardUITexture.Transform.Position = _scareCardStartingPosition;
            var setter = new CDNUITextureSetter(info.ThumbnailAssetName, SceneObject.Name, _scareCardUITexture, _scareCardUITexture.SceneObject);
            StartRoutine(LoadScareCardPicture(setter));
        }
        catch (Exception e)
        {
            EngineLog.Warning("Caught an exception: " + e);
        }
    }

    /// <summary>
    /// Requests the picture once the bundle library has read its packaged dictionaries: in a scene that has not
    /// used bundles yet, the library starts with this request and a name asked for earlier is not found.
    /// </summary>
    private static IEnumerator LoadScareCardPicture(CDNUITextureSetter setter)
    {
        while (!BundleLibrary.Instance.LocalBundleDictionaryLoaded)
            yield return null;
        yield return setter.LoadTextureAsync();
    }

    private void MoveScareCard(float dt)
    {
        if (!_scareCardUITexture.IsAlive() || !_scareCardUITexture.SceneObject.ActiveSelf)
            return;
        var card = _scareCardUITexture.Transform;
        _scareCardMoveRatio += dt;
        float r = _scareCardMoveRatio;
        // The flight lasts 7 seconds: in from 0 to 1, still until 6, out until 7.
        float flyOutStart = _kScareCardMoveTime + _kScareCardStayTime;
        if (r < _kScareCardMoveTime)
        {
            // Squaring makes the card start slowly and speed up: at 0.5 seconds it has covered a
            // quarter of the way. The time serves directly as the fraction because the move takes
            // exactly one second.
            card.Position = Vector3.Lerp(_scareCardStartingPosition, _scareCardGotoPosition, r * r);
        }
        else if (r < flyOutStart)
        {
            card.Position = _scareCardGotoPosition;
        }
        else if (r < flyOutStart + _kScareCardMoveTime)
        {
            // Time since the way out began, from 0 to 1: at 6.5 seconds u is 0.5 and the card is a
            // quarter of the way back.
            float u = r - flyOutStart;
            card.Position = Vector3.Lerp(_scareCardGotoPosition, _scareCardStartingPosition, u * u);
        }
        else
        {
            card.Position = _scareCardStartingPosition;
            // Deactivating the picture also ends the flight, since the check at the top then
            // returns at once.
            _scareCardUITexture.SceneObject.SetActive(false);
        }
    }
}
