using Zeph.Engine.Core;

namespace Zeph.Game.Frontend;

/// <summary>One purchase of the coin store: filled from its data row, it raises its events when bought.</summary>
public class StoreCapsule : Behaviour
{
    public delegate void OnClickHandler(StoreCapsule capsule);

    public delegate void OnBuyHandler(StoreCapsule capsule);

    public event OnClickHandler? OnClick;

    public event OnBuyHandler? OnBuy;

    protected StoreMenu? _menu;
    private StoreMenu.TabType _tabType;

    public StoreMenu.TabType TabType { get => _tabType; set => _tabType = value; }

    /// <summary>Remembers the store; the capsules fill themselves from the row and the level.</summary>
    public virtual void SetValues(object? data, int level, StoreMenu store) => _menu = store;

    public virtual void UpdateInterface()
    {
    }

    /// <summary>The capsule's buy button.</summary>
    public virtual void OnBuyClicked() => RaiseClick();

    protected void RaiseClick() => OnClick?.Invoke(this);

    protected void Buy() => OnBuy?.Invoke(this);

    /// <summary>Opens the not-enough-coins popup; the carousel stands still until its OK.</summary>
    protected void ShowNotEnoughCoins()
    {
        if (_menu.IsAlive())
            _menu.canSweep = false;
        Runner.PopupMenu.ShowPopup("StoreNoEnoughCoinTitle", "StoreNoEnoughCoinDescription", onOneButtonPopupClosed);
    }

    protected void onOneButtonPopupClosed()
    {
        if (_menu.IsAlive())
            _menu.canSweep = true;
    }
}
