/*
 * Builds the store menu's object tree and the two capsule templates it fills its carousel with.
 * Register stores the three builders, and Build later loads both templates by path, so they must
 * be registered before the scene opens. Build wires every label, anchor and click handler into a
 * StoreMenu, while the capsule builders do the same for StoreBoostCapsule and StoreItemCapsule.
 * Labels created with an empty text get their content from those components, so the layout here
 * and the fields assigned here have to change together.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;

namespace Zeph.Content;

/// <summary>
/// "Store": the boost and second-chance tabs over a carousel of capsules with their page dots, the player's level,
/// coins and second chances, the back button and the hidden debug button; and the two capsule templates.
/// </summary>
public static class StoreScene
{
    public const string Name = MenuScenes.Store;
    public const string BoostCapsulePath = "Templates/FE/StoreBoostCapsule";
    public const string ItemCapsulePath = "Templates/FE/StoreItemCapsule";
    /// <summary>
    /// Both capsule builders lay out their parts around the panel's centre, so this size limits
    /// their offsets: half the height is 220, and a buy button at y -150 that is 80 high reaches
    /// down to -190.
    /// </summary>
    private static readonly Vector2 CapsuleSize = new(340f, 440f);

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(BoostCapsulePath, BuildBoostCapsule);
        ContentRegistry.RegisterTemplate(ItemCapsulePath, BuildItemCapsule);
        ContentRegistry.RegisterScene(Name, Build);
    }

    private static void Build()
    {
        var scene = FrontendKit.Begin(nameof(StoreMenu));
        var window = FrontendKit.Window<StoreMenu>(scene, nameof(StoreMenu));
        var root = window.Transform;
        window.SwipeInputControl = FrontendKit.SwipeZone(root);
        // The strip starts at the screen's left third, so the wanted capsule and the next ones show.
        var strip = InGameUiWidgets.Child("CapsulesAnchor", root, new Vector3(-380f, -30f, 0f));
        // The capsules get a holder of their own at local zero, so the holder can be moved for
        // scrolling while the strip's anchor keeps the screen position.
        window.CapsuleObject = InGameUiWidgets.Child("Capsules", strip.Transform, Vector3.Zero);
        // The boost template comes first and the item template second, the same order in which the
        // tabs are added below.
        window.CapsulePrefabs = [PackagedResources.Load<Template>(BoostCapsulePath), PackagedResources.Load<Template>(ItemCapsulePath)];
        window._capsuleXSpacingOffset = 40f;
        window.SelectDotObject = InGameUiWidgets.Child("Dots", root, new Vector3(0f, -300f, -1f));
        window.SelectDotPrefab = FrontendKit.SelectDotTemplate();
        window.DistanceBetweenSelectedDots = 35f;
        window.TabButtonSelectedSpriteName = "tab_on";
        window.TabButtonUnselectedSpriteName = "tab_off";
        window.TabSelectedLabelColor = UiSkin.BackgroundBottom;
        window.TabUnselectedLabelColor = UiSkin.Text;
        window.SelectedYOffset = 12f;
        // The tabs stand at x -120 and 120, so their centres are 240 apart. With backgrounds 220
        // wide that leaves a gap of 20; a wider background needs new positions.
        window.Tabs.Add(new StoreMenu.Tab { TabObject = TabButton(root, scene, "TabBoosts", "Store_TabBoosts", -120f, window.OnTabBoostsClicked), Type = StoreMenu.TabType.Boost });
        window.Tabs.Add(new StoreMenu.Tab { TabObject = TabButton(root, scene, "TabItems", "Store_TabItems", 120f, window.OnTabSecondChancesClicked), Type = StoreMenu.TabType.Item });

        FrontendKit.Label(root, "LevelCaption", "Tally_Level", new Vector3(-420f, 300f, -1f), UiSkin.BodySize);
        window.LabelLevel = FrontendKit.Label(root, "Level", "", new Vector3(-330f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        InGameUiWidgets.Sprite<UiSprite>(root, "CoinIcon", scene.Skin, "icon_coin", new Vector3(330f, 300f, -1f), new Vector2(44f, 44f), 5);
        window.LabelCoinCount = FrontendKit.Label(root, "Coins", "", new Vector3(430f, 300f, -1f), UiSkin.TitleSize, UiSkin.Coin);
        InGameUiWidgets.Sprite<UiSprite>(root, "SecondChanceIcon", scene.Skin, "TallyBox_saves", new Vector3(330f, 245f, -1f), new Vector2(44f, 44f), 5);
        window.LabelSecondChanceCount = FrontendKit.Label(root, "SecondChances", "", new Vector3(430f, 245f, -1f), UiSkin.TitleSize);
        // The menu receives the button's root object, so it can switch the whole button through
        // one reference. Nothing in this method hides it.
        window.DebugMenu = InGameUiWidgets.Button(root, "ButtonDebugCoins", scene.Skin, "", new Vector3(560f, -300f, -1f), window.OnDebugGiveMoneyClicked,
            new Vector2(84f, 84f), "icon_coin").Root;
        FrontendKit.BackButton(root, scene.Skin, window.OnBackClicked);
    }

    /// <summary>
    /// Makes one tab as a holder with an inner object and returns the inner one. The holder carries
    /// the screen position, so the inner object starts at local zero and any shift applied to it is
    /// an offset: raised by 12, it would stand at y 312 in the window.
    /// </summary>
    private static SceneObject TabButton(Transform parent, FrontendKit.MenuScene scene, string name, string key, float x, Action onClick)
    {
        var tab = InGameUiWidgets.Child(name, parent, new Vector3(x, 300f, -1f));
        var inner = InGameUiWidgets.Child("Button", tab.Transform, Vector3.Zero);
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(inner.Transform, "Background", scene.Frontend, "tab_off", Vector3.Zero, new Vector2(220f, 70f), 3);
        // The hit area and the button share the background's object, so the clickable part follows
        // the sprite when the inner object moves.
        background.SceneObject.AddComponent<UiHitArea>();
        background.SceneObject.AddComponent<UiButton>().OnClick.Add(onClick);
        var label = FrontendKit.Label(inner.Transform, "Label", key, new Vector3(0f, 2f, -1f), UiSkin.BodySize);
        // Depth 5 draws the caption over the background's depth 3.
        label.Depth = 5;
        return inner;
    }

    /// <summary>
    /// Builds the boost capsule with all of its possible bottom sections in place. The magnet icon
    /// and text are only starting content, there so that the sprite and the localised label exist
    /// before a boost is assigned.
    /// </summary>
    private static SceneObject BuildBoostCapsule()
    {
        var skin = InGameUiWidgets.Atlas();
        var capsuleObject = InGameUiWidgets.Child("StoreBoostCapsule", null, Vector3.Zero);
        var capsule = capsuleObject.AddComponent<StoreBoostCapsule>();
        var root = capsuleObject.Transform;
        InGameUiWidgets.Panel(root, skin, CapsuleSize);
        capsule.LabelTitle = FrontendKit.Label(root, "LabelTitle", "", new Vector3(0f, 180f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        // A line width of 300 in a panel 340 wide leaves 20 on each side, and a single line keeps
        // a long title from running down into the icon.
        capsule.LabelTitle.LineWidth = 300;
        capsule.LabelTitle.MaxLineCount = 1;
        capsule.SpriteIcon = InGameUiWidgets.Sprite<UiSprite>(root, "Icon", skin, "store_magnet", new Vector3(0f, 90f, -1f), new Vector2(64f, 64f), 4);
        var description = FrontendKit.Label(root, "LabelDescription", "Boost_Magnet_Desc1", new Vector3(0f, 10f, -1f), UiSkin.BodySize * 0.8f);
        description.LineWidth = 300;
        description.MaxLineCount = 3;
        // The capsule holds the localisation component and not the label, so it can switch to
        // another text key. This depends on FrontendKit.Label putting that component on the
        // label's own object.
        capsule.LabelDescription = description.SceneObject.GetComponent<Game.Services.QeltLocalize>();
        capsule.NewBannerObject = InGameUiWidgets.Sprite<UiSprite>(root, "NewBanner", skin, "star_filled", new Vector3(140f, 190f, -2f), new Vector2(60f, 60f), 7).SceneObject;

        // Four sections share this position: locked by player level, locked by item level, for
        // sale, and owned. None is hidden here, and showing two at once would draw them over each
        // other.
        var bottom = new Vector3(0f, -150f, -1f);
        capsule.LockedPlayerLevelObject = InGameUiWidgets.Child("LockedPlayerLevel", root, bottom);
        InGameUiWidgets.Sprite<UiSprite>(capsule.LockedPlayerLevelObject.Transform, "Lock", skin, "icon_lock", new Vector3(0f, 50f, 0f), new Vector2(56f, 56f), 5);
        var unlockAt = FrontendKit.Label(capsule.LockedPlayerLevelObject.Transform, "LabelUnlockLevel", "BoostCapsuleUnlockedAt", new Vector3(0f, -10f, 0f), UiSkin.BodySize);
        unlockAt.LineWidth = 300;
        unlockAt.MaxLineCount = 1;
        capsule.LabelUnlockLevel = unlockAt.SceneObject.GetComponent<Game.Services.QeltLocalize>();

        capsule.LockedItemLevelObject = InGameUiWidgets.Child("LockedItemLevel", root, bottom);
        InGameUiWidgets.Sprite<UiSprite>(capsule.LockedItemLevelObject.Transform, "Lock", skin, "icon_lock", new Vector3(0f, 50f, 0f), new Vector2(56f, 56f), 5);
        capsule.LabelUnlockBoost = FrontendKit.Label(capsule.LockedItemLevelObject.Transform, "LabelUnlockBoost", "", new Vector3(0f, -10f, 0f), UiSkin.BodySize);
        capsule.LabelUnlockBoost.LineWidth = 300;
        capsule.LabelUnlockBoost.MaxLineCount = 1;

        capsule.LockedCoinsObject = InGameUiWidgets.Child("LockedCoins", root, bottom);
        // The button's own caption stays empty because the price is a separate label, created
        // further down as a child of the same section.
        InGameUiWidgets.Button(capsule.LockedCoinsObject.Transform, "ButtonBuy", skin, "", Vector3.Zero, capsule.OnBuyClicked, new Vector2(260f, 80f), "icon_coin");
        capsule.UnlockedObject = InGameUiWidgets.Child("Unlocked", root, bottom);
        InGameUiWidgets.Sprite<UiSprite>(capsule.UnlockedObject.Transform, "Owned", skin, "star_filled", new Vector3(0f, 50f, 0f), new Vector2(56f, 56f), 5);
        FrontendKit.Label(capsule.UnlockedObject.Transform, "LabelMaxed", "IAP_AllreadyMaxed", new Vector3(0f, -10f, 0f), UiSkin.BodySize);

        // The price shows on the buy button, so only while the level is for sale.
        capsule.LabelPrice = FrontendKit.Label(capsule.LockedCoinsObject.Transform, "LabelPrice", "", new Vector3(20f, 2f, -1f), UiSkin.BodySize, UiSkin.BackgroundBottom);
        capsule.LabelPrice.LineWidth = 200;
        capsule.LabelPrice.MaxLineCount = 1;
        // Depth 6 and the local z of -1 bring the price in front of the buy button.
        capsule.LabelPrice.Depth = 6;
        return capsuleObject;
    }

    /// <summary>
    /// Builds the capsule for items that are bought by quantity. It has no locked or owned
    /// sections, so its buy button and price hang directly on the capsule's root.
    /// </summary>
    private static SceneObject BuildItemCapsule()
    {
        var skin = InGameUiWidgets.Atlas();
        var capsuleObject = InGameUiWidgets.Child("StoreItemCapsule", null, Vector3.Zero);
        var capsule = capsuleObject.AddComponent<StoreItemCapsule>();
        var root = capsuleObject.Transform;
        InGameUiWidgets.Panel(root, skin, CapsuleSize);
        capsule.LabelTitle = FrontendKit.Label(root, "LabelTitle", "", new Vector3(0f, 180f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        capsule.LabelTitle.LineWidth = 300;
        capsule.LabelTitle.MaxLineCount = 1;
        capsule.SpriteIcon = InGameUiWidgets.Sprite<UiSprite>(root, "Icon", skin, "store_save1", new Vector3(0f, 60f, -1f), new Vector2(120f, 120f), 4);
        capsule.LabelQuantity = FrontendKit.Label(root, "LabelQuantity", "", new Vector3(0f, -40f, -1f), UiSkin.CounterSize, UiSkin.Text);
        InGameUiWidgets.Button(root, "ButtonBuy", skin, "", new Vector3(0f, -150f, -1f), capsule.OnBuyClicked, new Vector2(260f, 80f), "icon_coin");
        // Lands on the same spot as the boost capsule's price: there the section's (0, -150, -1)
        // plus the label's (20, 2, -1) also gives (20, -148, -2).
        capsule.LabelPrice = FrontendKit.Label(root, "LabelPrice", "", new Vector3(20f, -148f, -2f), UiSkin.BodySize, UiSkin.BackgroundBottom);
        capsule.LabelPrice.Depth = 6;
        return capsuleObject;
    }
}
