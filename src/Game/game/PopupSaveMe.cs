/*
 * Runs the offer from ShowPopup to an accept or decline callback. ShowPopup reuses or builds the
 * one registered instance, resets its timer, layout and callbacks, then opens it. While the timer
 * layout is up, FrameStep counts down and declines at zero; a save-me click either accepts at once
 * or switches to the buy layout, where no countdown applies. Button, back-key and timeout paths
 * end in Accept or Decline, which call the stored handler before Close clears both. The instance
 * and the active flag are static, so they are shared by all callers.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// The second-chance offer shown when a run is lost: a real-time countdown (it runs while the game is paused), a
/// save-me button that uses an owned second chance, or a buy layout that sells one for coins.
/// </summary>
public class PopupSaveMe : UIWindow
{
    public delegate void AcceptSavesMeHandler();

    public delegate void DeclineSavesMeHandler();

    public enum LayoutType
    {
        Timer = 0,
        BuySecondChance = 1,
    }

    public const float TimeToRespond = 5.0f;
    public const string kPopupResourcePath = "UIWindow/PopupSaveMe";
    public const string kInstanceName = "PopupSaveMeSingleton";
    public const string kStealthGameUIName = "HW_GameUI";
    public const string kAnchorName = "Anchor_Center";
    public const string kSecondChanceTypeName = "SecondChance";

    private static PopupSaveMe? _instance;
    private static bool _popupActive;

    public UiLabel? LabelTimerContent;
    public UiLabel? LabelTimer;
    public UiLabel? LabelSecondChanceContent;
    public UiLabel? LabelSecondChanceCost;
    public SceneObject? LayoutTimer;
    public SceneObject? LayoutBuySecondChance;

    /// <summary>The buy button of the buy layout: hidden when there is nothing to buy, disabled when it is too dear.</summary>
    public UiButton? BuyButton;

    /// <summary>The object shown or hidden with the buy button; the button's own object when none.</summary>
    public SceneObject? BuyButtonRoot;

    private AcceptSavesMeHandler? _onAcceptSavesMe;
    private DeclineSavesMeHandler? _onDeclineSavesMe;
    private readonly SystemTimer _timer = new();
    /// <summary>
    /// Whole second last written to the label; -1 means nothing has been written for this showing.
    /// </summary>
    private int _lastTimerTextValue = -1;
    private LayoutType _layoutType = LayoutType.Timer;
    private Store_Data.JSONTabItems.JSONItem? _oneSecondChanceData;

    public static bool PopupActive => _popupActive;

    public static bool IsValid => _instance.IsAlive();

    /// <summary>
    /// Builds the popup when none is alive, for example after the previous one was destroyed. A
    /// failed build gives a plain null, which callers must handle; ShowPopup then returns without
    /// calling either handler.
    /// </summary>
    public static PopupSaveMe? Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Build();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    public LayoutType CurrentLayout => _layoutType;

    /// <summary>The store item offered in the buy layout; none until the player asks to buy, or when the store has none.</summary>
    public Store_Data.JSONTabItems.JSONItem? OfferedItem => _oneSecondChanceData;

    public float TimeLeft => _timer.GetTimeLeft();

    public static void ShowPopup(float timeout, AcceptSavesMeHandler? onAccept, DeclineSavesMeHandler? onDecline)
    {
        var popup = Instance;
        if (popup is null)
            return;
        // Handlers are assigned, not added, so a new showing replaces those of an earlier one that
        // is still open.
        popup._onAcceptSavesMe = onAccept;
        popup._onDeclineSavesMe = onDecline;
        popup._timer.Start(timeout);
        popup._layoutType = LayoutType.Timer;
        // Dropping the earlier offer makes the next save-me click look up the store item again.
        popup._oneSecondChanceData = null;
        popup.BuildInterface();
        popup.Open();

        var parent = popup.Transform.Parent;
        // When the grandparent is the object named by kStealthGameUIName, the centre anchor is
        // given the camera found on the popup's direct parent. Under any other hierarchy the
        // anchor keeps the camera it has.
        if (parent is not null && parent.Parent is { } grandParent && grandParent.SceneObject.Name == kStealthGameUIName)
        {
            var anchor = popup.Transform.Find(kAnchorName)?.SceneObject.GetComponent<UiAnchor>();
            if (anchor.IsAlive())
                anchor.UiCamera = parent.SceneObject.GetComponent<UiCamera>();
        }
    }

    public override void Open()
    {
        base.Open();
        _popupActive = true;
    }

    public override void Close()
    {
        base.Close();
        _popupActive = false;
        _onAcceptSavesMe = null;
        _onDeclineSavesMe = null;
    }

    /// <summary>
    /// Owning one or more second chances accepts immediately and leaves the count unchanged here.
    /// With none, the buy layout replaces the timer, even when the store has no matching item.
    /// </summary>
    public void OnSaveMeClicked()
    {
        if (GameData.Instance.CurrentPlayerData.SecondChanceCount >= 1)
        {
            Accept();
            return;
        }
        _oneSecondChanceData = FindSecondChanceItem();
        if (_oneSecondChanceData is null)
            EngineLog.Warning("PopupSaveMe - the store has no " + kSecondChanceTypeName + " item of quantity 1, only declining is offered");
        _layoutType = LayoutType.BuySecondChance;
        BuildInterface();
    }

    public void OnBuySecondChanceClicked()
    {
        var item = _oneSecondChanceData;
        // Ignores clicks outside the buy layout or without an offered item, so the cost and
        // quantity read below exist.
        if (_layoutType != LayoutType.BuySecondChance || item is null)
            return;
        var data = GameData.Instance;
        // The button's enabled state dates from when the layout was built, so the balance is
        // checked again at the click. A balance equal to the cost is enough.
        if (data.CurrentPlayerData.Coins < item.CoinCost)
            return;
        data.AddSecondChances(item.ItemQuantity);
        data.SpendCoins(item.CoinCost);
        // Coins is read after SpendCoins, so the event carries the balance following the purchase.
        AnalyticsEvent.SendInAppCurrencyAction(item.CoinCost, "saves purchase", item.TypeName ?? "", 1,
            data.CurrentPlayerData.Coins, "SavesMePopup", GameManager.SelectedDifficulty);
        Accept();
    }

    public void OnBuySecondChanceDeclineClicked() => Decline();

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back declines the offer once the popup is open.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition)
            Decline();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        // Leaving the timer layout stops the timeout check, so a player deciding whether to buy is
        // not declined by the clock.
        if (!IsOpenedOrOpening || _layoutType != LayoutType.Timer)
            return;
        if (_timer.IsDone())
        {
            Decline();
            return;
        }
        // Rounding up shows a started second in full: 4.2 seconds left reads 5, and 0.3 reads 1.
        // The label is written when that number changes, not on every frame.
        int seconds = (int)MathF.Ceiling(_timer.GetTimeLeft());
        if (seconds != _lastTimerTextValue)
        {
            _lastTimerTextValue = seconds;
            if (LabelTimer.IsAlive())
                LabelTimer.Text = seconds.ToString(QeltLocalization.Instance.CurrentNumberFormatInfo);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // A popup destroyed after another has been registered must not clear the newer one's
        // registration or active flag.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            _popupActive = false;
        }
    }

    /// <summary>
    /// Fills the texts of the current layout and shows its group while hiding the other. Call it
    /// after changing _layoutType or the offered item, since nothing else refreshes them.
    /// </summary>
    private void BuildInterface()
    {
        var localization = QeltLocalization.Instance;
        if (_layoutType == LayoutType.Timer)
        {
            if (LabelTimerContent.IsAlive())
                LabelTimerContent.Text = localization.GetValue("Popup_SaveMe_ContentTimer");
            // Forces the next frame step to write the label, even if the new countdown starts on
            // the number shown last time.
            _lastTimerTextValue = -1;
        }
        else
        {
            var item = _oneSecondChanceData;
            if (LabelSecondChanceContent.IsAlive())
                LabelSecondChanceContent.Text = localization.GetValue("Popup_SaveMe_BuySecondChance");
            if (LabelSecondChanceCost.IsAlive())
                LabelSecondChanceCost.Text = item is null ? "" : localization.GetFormattedInt(item.CoinCost);
            // Prefers the assigned root, then the button's own object; with neither alive there is
            // nothing to show or hide.
            var buyRoot = BuyButtonRoot.IsAlive() ? BuyButtonRoot : BuyButton.IsAlive() ? BuyButton.SceneObject : null;
            buyRoot?.SetActive(item is not null);
            // For a cost of 100, a player with 99 coins sees a disabled button and one with 100
            // can press it; without an item it is disabled too.
            if (BuyButton.IsAlive())
                BuyButton.IsEnabled = item is not null && GameData.Instance.CurrentPlayerData.Coins >= item.CoinCost;
        }
        if (LayoutTimer.IsAlive())
            LayoutTimer.SetActive(_layoutType == LayoutType.Timer);
        if (LayoutBuySecondChance.IsAlive())
            LayoutBuySecondChance.SetActive(_layoutType == LayoutType.BuySecondChance);
    }

    private void Accept()
    {
        // The handler runs before Close because Close sets both handler fields to null.
        var accept = _onAcceptSavesMe;
        accept?.Invoke();
        Close();
    }

    private void Decline()
    {
        var decline = _onDeclineSavesMe;
        decline?.Invoke();
        Close();
    }

    /// <summary>The first store item of the second-chance kind sold one at a time, or none.</summary>
    private static Store_Data.JSONTabItems.JSONItem? FindSecondChanceItem()
    {
        var items = Store_Data.Instance.TabItems?.Items;
        if (items is null)
            return null;
        foreach (var item in items)
        {
            // Bundles are skipped: an item of the right type with quantity 3 does not match, and
            // the first match in store order wins.
            if (item is not null && item.TypeName == kSecondChanceTypeName && item.ItemQuantity == 1)
                return item;
        }
        return null;
    }

    private static PopupSaveMe? Build()
    {
        var popup = GameObjectTools.InstanciateFromRessource<PopupSaveMe>(kPopupResourcePath);
        if (!popup.IsAlive())
            return null;
        popup.SceneObject.Name = kInstanceName;
        // Reparenting keeps the template's local position, rotation and scale; without a live
        // window manager the popup stays where it was created.
        PopupMenu.ParentUnderWindowManager(popup.Transform);
        return popup;
    }

    /// <summary>
    /// Forgets the instance and the active flag without closing or destroying an existing popup.
    /// </summary>
    internal static void ResetPopupStatics()
    {
        _instance = null;
        _popupActive = false;
    }
}
