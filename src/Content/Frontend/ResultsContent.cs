/*
 * Builds the results window, the level-up window and the buy and share dialogs in code. Register
 * stores only the dialogs as templates; the two windows are built straight under a parent by
 * BuildTallyScreen and BuildLevelUpScreen, whose callers get the component back. Each builder adds
 * the window's component first, then makes the widgets, puts them in its fields and binds the
 * buttons to its methods. The two buy dialogs share FillBuyDialog, and the small helpers at the
 * end make the rows, left-aligned labels and slides.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The results window "TallyScreen" shared by the gameplay scenes, and the front-end dialogs it opens
/// ("UIWindow/PopupDialogBuy", "UIWindow/PopupDialogBuyMonster", "UIWindow/ShareDialog"). The window has a score
/// face and a level-up face in the middle, a status bar at the top, an experience bar and the buttons at the bottom.
/// </summary>
public static class ResultsContent
{
    /// <summary>Panel depths: the results over the HUD, their dialogs under the generic popup.</summary>
    public const int TallyDepth = 15;
    /// <summary>
    /// Derived from the popup depth, so the dialogs stay three below it if that changes. The
    /// builders of the other front-end dialogs use this value too.
    /// </summary>
    public const int DialogDepth = InGameUiContent.PopupDepth - 3;

    /// <summary>
    /// Both faces share this size and place, so flipping swaps them on the spot. Centred at y 30, a
    /// face spans -210 to 270, which leaves room for the status bar above (286 to 350) and for the
    /// experience bar (-260 to -230) and the buttons (-353 to -283) below. A taller face would run
    /// into them.
    /// </summary>
    public static readonly Vector2 FaceSize = new(880f, 480f);
    public static readonly Vector3 FacePosition = new(0f, 30f, 0f);
    public const float ButtonRowY = -318f;
    public const float XPBarY = -245f;
    public const float StatusBarY = 318f;

    public static void Register()
    {
        ContentRegistry.RegisterTemplate(PopupDialogBuy.kPopupResourcePath, BuildPopupDialogBuy);
        ContentRegistry.RegisterTemplate(PopupDialogBuyMonster.kPopupResourcePath, BuildPopupDialogBuyMonster);
        ContentRegistry.RegisterTemplate(SharePopup.kPopupResourcePath, BuildShareDialog);
    }

    /// <summary>
    /// Builds the results window under the parent (a gameplay window manager's object) and returns it; the caller
    /// lists it in the manager's windows.
    /// </summary>
    public static CP_TallyScreen BuildTallyScreen(SceneObject parent)
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot(GameUIManager.kTallyScreenWindow, TallyDepth);
        // With keepWorldPose false the window keeps its local pose under the manager's object
        // instead of its former place in the world.
        root.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Added before the parts below, because each of them writes to this component's fields,
        // and the buttons are bound to its methods.
        var window = root.AddComponent<CP_TallyScreen>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.6f);

        // None of these steps reads what another one sets, so their order decides only the order
        // of the children under the root.
        BuildStatusBar(window, root.Transform, atlas);
        BuildScoreFace(window, root.Transform, atlas);
        BuildLevelUpFace(window, root.Transform, atlas);
        BuildXPBar(window, root.Transform, atlas);
        BuildScareCard(window, root.Transform);
        BuildButtons(window, root.Transform, atlas);
        return window;
    }

    private static void BuildStatusBar(CP_TallyScreen window, Transform parent, UiAtlas atlas)
    {
        var bar = InGameUiWidgets.Child("StatusBar", parent, new Vector3(0f, StatusBarY, 0f));
        // The background lies at z 1 and depth 1, behind the icons at z 0 and depth 3.
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(bar.Transform, "Background", atlas, "panel", new Vector3(0f, 0f, 1f), new Vector2(420f, 64f), 1);
        background.Color = UiSkin.Panel;
        InGameUiWidgets.Sprite<UiSprite>(bar.Transform, "CoinIcon", atlas, "icon_coin", new Vector3(-170f, 0f, 0f), new Vector2(44f, 44f), 3);
        // The number is left-aligned, so more digits grow to the right from -140. The next icon
        // begins at 48, which leaves 188 units for the coin count.
        window._statusBarCoinLabel = LeftLabel(bar.Transform, "Coins", "0", new Vector3(-140f, 0f, 0f), UiSkin.BodySize);
        InGameUiWidgets.Sprite<UiSprite>(bar.Transform, "SecondChanceIcon", atlas, "TallyBox_saves", new Vector3(70f, 0f, 0f), new Vector2(44f, 44f), 3);
        window._statusBarSecondChanceLabel = LeftLabel(bar.Transform, "SecondChances", "0", new Vector3(100f, 0f, 0f), UiSkin.BodySize);
        window._statusBarObject = bar;
        // The bar is built in its shown place, and the slide starts 110 higher. Its end must stay
        // equal to the bar's position above, or the bar would settle somewhere else after sliding.
        window._statusBarTween = SlideTween(bar, new Vector3(0f, StatusBarY + 110f, 0f), new Vector3(0f, StatusBarY, 0f));
    }

    private static void BuildScoreFace(CP_TallyScreen window, Transform parent, UiAtlas atlas)
    {
        var face = InGameUiWidgets.Child("ScorePanel", parent, FacePosition);
        InGameUiWidgets.Panel(face.Transform, atlas, FaceSize);
        window._scorePanel = face;

        // The win and fail labels lie on the same spot and both start active, so one has to be
        // hidden before the window is readable. The window therefore gets their scene objects, not
        // the labels.
        var win = InGameUiWidgets.Label(face.Transform, "WinLabel", "Tally_Win", new Vector3(0f, 196f, 0f), UiSkin.TitleSize);
        win.Color = UiSkin.Gold;
        InGameUiWidgets.Localized(win, "Tally_Win");
        window._winLabel = win.SceneObject;
        var fail = InGameUiWidgets.Label(face.Transform, "FailLabel", "Tally_Fail", new Vector3(0f, 196f, 0f), UiSkin.TitleSize);
        fail.Color = UiSkin.Warning;
        InGameUiWidgets.Localized(fail, "Tally_Fail");
        window._failLabel = fail.SceneObject;

        // The stars take the stage label's place when the total starts counting.
        window._stageLabel = InGameUiWidgets.Label(face.Transform, "StageLabel", "", new Vector3(0f, 136f, 0f), UiSkin.TitleSize);
        // The middle star sits 12 higher than the others, which makes a slight arch. Steps of 104
        // leave 16 between stars 88 wide.
        float[] starX = [-104f, 0f, 104f];
        float[] starY = [128f, 140f, 128f];
        // Every pass adds one entry to each of the four star lists, so an index means the same
        // star in all of them. Keep the additions together when changing this.
        for (int i = 0; i < 3; i++)
        {
            var position = new Vector3(starX[i], starY[i], 0f);
            var grayed = InGameUiWidgets.Sprite<UiSprite>(face.Transform, "StarGrayed" + (i + 1), atlas, "star_empty", position, new Vector2(88f, 88f), 3);
            // The filled star lies exactly over the empty one, one depth higher, so showing it
            // hides the empty star.
            var star = InGameUiWidgets.Sprite<UiSprite>(face.Transform, "Star" + (i + 1), atlas, "star_filled", position, new Vector2(88f, 88f), 4);
            var pop = star.SceneObject.AddComponent<UiTweenScale>();
            pop.From = new Vector3(150f, 150f, 1f);
            // The tween works on the transform's scale, which is also the sprite's size, so it has
            // to end at the 88 by 88 given to the sprite. The star starts at 150, about 1.7 times
            // as large, and shrinks into place.
            pop.To = new Vector3(88f, 88f, 1f);
            pop.Duration = 0.3f;
            pop.Method = UiTweenMethod.EaseOut;
            // Switched off so that the star does not pop as soon as the window appears; the window
            // holds the tween in its list to start it.
            pop.Enabled = false;
            window._starsGrayed.Add(grayed);
            window._stars.Add(star);
            window._starsTweener.Add(pop);
            // No particle effect is made here, but the empty entry keeps this list as long as the
            // others, so indexing it by star stays in range. Whoever reads it must expect null.
            window._starsParticle.Add(null);
        }

        // The first three rows are 48 apart. The total follows after a wider step of 74, as its
        // larger digits need more height.
        window._difficultyBonusLabel = ScoreRow(face.Transform, "DifficultyBonus", "Tally_DifficultyBonus", 62f, UiSkin.TitleSize, UiSkin.Text);
        window._coinsLabel = ScoreRow(face.Transform, "Coins", "Tally_Coins", 14f, UiSkin.TitleSize, UiSkin.Text);
        window._timeBonusLabel = ScoreRow(face.Transform, "TimeBonus", "Tally_TimeBonus", -34f, UiSkin.TitleSize, UiSkin.Text);
        window._totalScoreLabel = ScoreRow(face.Transform, "TotalScore", "Tally_Total", -108f, UiSkin.CounterSize, UiSkin.Gold);
        window._highScoreLabel = ScoreRow(face.Transform, "HighScore", "Tally_HighScore", -180f, UiSkin.BodySize, UiSkin.Card);

        // Sits at the same place and size as the button that flips back on the other face, so the
        // two sides can be turned without moving the pointer. It spans 356 to 428 across, inside
        // the face's edge at 440.
        var flip = InGameUiWidgets.Button(face.Transform, "ButtonFlipToLevelUp", atlas, "", new Vector3(392f, 192f, -1f), window.FlipToLevelUp,
            new Vector2(72f, 72f), "icon_play");
        window._flipToLevelUpButton = flip.Root;
    }

    private static void BuildLevelUpFace(CP_TallyScreen window, Transform parent, UiAtlas atlas)
    {
        var face = InGameUiWidgets.Child("LevelUpPanel", parent, FacePosition);
        InGameUiWidgets.Panel(face.Transform, atlas, FaceSize);
        window._levelUpPanel = face;

        var title = InGameUiWidgets.Label(face.Transform, "Title", "Tally_Level", new Vector3(0f, 186f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;
        InGameUiWidgets.Localized(title, "Tally_Level");
        // Rows 92 apart leave 16 between icons 76 high. The loop takes its count from this array,
        // so another row needs only another y here, as long as it fits the face.
        float[] rowY = [96f, 4f, -88f];
        for (int i = 0; i < rowY.Length; i++)
        {
            var icon = InGameUiWidgets.Sprite<UiSprite>(face.Transform, "UnlockIcon" + (i + 1), atlas, "Icon_LevelUp", new Vector3(-352f, rowY[i], 0f),
                new Vector2(76f, 76f), 3);
            // The text starts at -294, right of the icon's edge at -314. With a line width of 680
            // it ends at 386, short of the face's edge at 440.
            var text = LeftLabel(face.Transform, "UnlockText" + (i + 1), "", new Vector3(-294f, rowY[i], 0f), UiSkin.BodySize);
            text.LineWidth = 680;
            text.MaxLineCount = 2;
            // Icon and text are added in the same pass, so entry i in both lists belongs to the
            // same row.
            window._unlockIconSprites.Add(icon);
            window._unlockTextLabels.Add(text);
        }
        InGameUiWidgets.Button(face.Transform, "ButtonFlipToScore", atlas, "", new Vector3(392f, 192f, -1f), window.FlipToScoreCounting,
            new Vector2(72f, 72f), "icon_back");
        // Hidden from the start because it covers the same area as the score face, which stays
        // active.
        face.SetActive(false);
    }

    private static void BuildXPBar(CP_TallyScreen window, Transform parent, UiAtlas atlas)
    {
        var bar = InGameUiWidgets.Child("XPBar", parent, new Vector3(0f, XPBarY, 0f));
        // The word and the number are separate labels, so the translated caption stays as it is
        // when the window writes a new level beside it.
        var caption = LeftLabel(bar.Transform, "LevelCaption", "Tally_Level", new Vector3(-420f, 0f, 0f), UiSkin.BodySize);
        InGameUiWidgets.Localized(caption, "Tally_Level");
        var level = InGameUiWidgets.Label(bar.Transform, "LevelLabel", "1", new Vector3(-262f, 0f, 0f), UiSkin.TitleSize);
        level.Color = UiSkin.Gold;
        window._levelLabel = level;

        // The track and the fill have the same size and place, from -190 to 370 across. If one is
        // resized, the other must follow, or the fill will not match its track.
        var track = InGameUiWidgets.Sprite<UiSlicedSprite>(bar.Transform, "Slider", atlas, "progress_background", new Vector3(90f, 0f, 0f),
            new Vector2(560f, 30f), 3);
        // Half a unit nearer and one depth higher than the track, so the filled part is drawn over
        // it.
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(bar.Transform, "SliderFill", atlas, "progress_foreground", new Vector3(90f, 0f, -0.5f),
            new Vector2(560f, 30f), 4);
        var slider = track.SceneObject.AddComponent<UiSlider>();
        // No hit area: the bar shows the value and cannot be dragged.
        slider.Foreground = fill;
        window._xpBarSlider = slider;
        window._xpBarObject = bar;
        // Comes in from 160 below, the opposite direction to the status bar, and ends at the place
        // where the bar was built.
        window._xpBarTween = SlideTween(bar, new Vector3(0f, XPBarY - 160f, 0f), new Vector3(0f, XPBarY, 0f));
    }

    private static void BuildScareCard(CP_TallyScreen window, Transform parent)
    {
        var card = InGameUiWidgets.Child("ScareCard", parent, new Vector3(548f, 40f, -2f));
        // The scale is the card's size in window units, 150 by 210. At x 548 its left edge is at
        // 473, which clears the face's edge at 440.
        card.Transform.LocalScale = new Vector3(150f, 210f, 1f);
        var texture = card.AddComponent<UiTexture>();
        texture.Depth = 8;
        window._scareCardUITexture = texture;
        // An empty object that only marks a place, 272 to the right of the card at the same height
        // and z. The window is given its transform, so the place can be changed here without
        // touching the window's code.
        var from = InGameUiWidgets.Child("ScareCardFrom", parent, new Vector3(820f, 40f, -2f));
        window._scareCardGotoTransform = from.Transform;
    }

    private static void BuildButtons(CP_TallyScreen window, Transform parent, UiAtlas atlas)
    {
        // The row's z of -1 brings the buttons forward. The x positions below go with the widths:
        // Home ends at -425 and the stage button starts at -410, Restart ends at 30 and Next
        // starts at 50. Widening a button means moving its neighbours.
        var row = InGameUiWidgets.Child("Buttons", parent, new Vector3(0f, ButtonRowY, -1f));
        var small = new Vector2(190f, 70f);
        var wide = new Vector2(220f, 70f);
        window._homeIcon = InGameUiWidgets.Button(row.Transform, "ButtonHome", atlas, "Popup_HomeTitle", new Vector3(-520f, 0f, 0f), window.Home, small).Root;
        window._levelSelectIcon = InGameUiWidgets.Button(row.Transform, "ButtonLevelSelect", atlas, "Popup_StagesTitle", new Vector3(-315f, 0f, 0f),
            window.LevelSelection, small).Root;
        window._replayButton = InGameUiWidgets.Button(row.Transform, "ButtonReplay", atlas, "Popup_RestartTitle", new Vector3(-80f, 0f, 0f),
            window.Restart, wide, "icon_restart").Root;
        var next = InGameUiWidgets.Button(row.Transform, "ButtonNext", atlas, "", new Vector3(160f, 0f, 0f), window.PlayNext, wide, "icon_play").Root;
        // Both fields refer to one and the same button, so hiding it through either hides it for
        // both, and the last call to show or hide it decides.
        window._nextButton = next;
        window._nextLevelButton = next;
        // The only button in this row whose root is not given to the window, so the window has no
        // field through which to hide it.
        InGameUiWidgets.Button(row.Transform, "ButtonStore", atlas, "MainMenu_Shop", new Vector3(385f, 0f, 0f), window.Store, small, "icon_coin");
        window._shareButton = InGameUiWidgets.Button(row.Transform, "ButtonShare", atlas, "", new Vector3(560f, 0f, 0f), window.Share,
            new Vector2(70f, 70f), "icon_play").Root;
    }

    /// <summary>
    /// Builds the level-up window "LevelUpScreen" under the parent and returns it: the player's level with a
    /// segmented bar and a star, and a button going on.
    /// </summary>
    public static CP_LevelUpScreen BuildLevelUpScreen(SceneObject parent)
    {
        var atlas = InGameUiWidgets.Atlas();
        // Two above the results window, at depth 17, so that it covers the results when both are
        // open.
        var root = InGameUiWidgets.WindowRoot(GameUIManager.kLevelUpScreenWindow, TallyDepth + 2);
        root.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var window = root.AddComponent<CP_LevelUpScreen>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.6f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(640f, 420f), opaque: true);
        var title = InGameUiWidgets.Label(root.Transform, "Title", "Tally_Level", new Vector3(0f, 140f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;
        InGameUiWidgets.Localized(title, "Tally_Level");
        window._labelLevel = InGameUiWidgets.Label(root.Transform, "LevelLabel", "1", new Vector3(0f, 60f, 0f), UiSkin.CounterSize);

        var bars = InGameUiWidgets.Child("Bars", root.Transform, new Vector3(0f, -30f, 0f));
        // Five segments 52 wide in steps of 60, from -120 to 120, which leaves gaps of 8 and
        // centres the bar on its parent.
        for (int i = 0; i < 5; i++)
        {
            // The sprite hangs on an object of its own for each segment, so the direct children of
            // the bar are just the five segments in order.
            var segment = InGameUiWidgets.Child("Bar_" + i, bars.Transform, new Vector3(-120f + 60f * i, 0f, 0f));
            InGameUiWidgets.Sprite<UiSlicedSprite>(segment.Transform, "Segment", atlas, "progress_foreground", Vector3.Zero, new Vector2(52f, 24f), 4);
        }
        var skill = bars.AddComponent<SkillBar>();
        // The component is given the very object it sits on, the parent of the five segments. The
        // segments are made before it, so they are there whenever it looks for them.
        skill.Bars = bars;
        skill.WantedValue = 4;
        skill.BarsStartColor = UiSkin.Coin;
        skill.BarsEndColor = UiSkin.Warning;

        // Three sprites lie on one spot, each half a unit nearer and one depth higher: the empty
        // star, the part-filled one driven by the slider, and the full one on top.
        var starObject = InGameUiWidgets.Child("Star", root.Transform, new Vector3(220f, 60f, 0f));
        var track = InGameUiWidgets.Sprite<UiSprite>(starObject.Transform, "StarSlider", atlas, "star_empty", Vector3.Zero, new Vector2(72f, 72f), 4);
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(starObject.Transform, "StarFill", atlas, "star_filled", new Vector3(0f, 0f, -0.5f), new Vector2(72f, 72f), 5);
        var slider = track.SceneObject.AddComponent<UiSlider>();
        // The slider sits on the empty star and works through the fill sprite. As in the
        // experience bar, no hit area is added, so the player cannot drag it.
        slider.Foreground = fill;
        var filled = InGameUiWidgets.Sprite<UiSprite>(starObject.Transform, "StarFilled", atlas, "star_filled", new Vector3(0f, 0f, -1f), new Vector2(72f, 72f), 6);
        var star = starObject.AddComponent<Star>();
        star._slider = slider;
        // The full star covers the partial fill while it is active, so the component gets its
        // scene object to switch it on and off.
        star._filledSprite = filled.SceneObject;

        InGameUiWidgets.Button(root.Transform, "ButtonNext", atlas, "", new Vector3(0f, -140f, -1f), window.Next, new Vector2(120f, 80f), "icon_play");
        return window;
    }

    // ----- dialogs -----

    private static SceneObject BuildPopupDialogBuy()
    {
        var root = InGameUiWidgets.WindowRoot("PopupDialogBuy", DialogDepth);
        var popup = root.AddComponent<PopupDialogBuy>();
        var atlas = InGameUiWidgets.Atlas();
        FillBuyDialog(popup, root, atlas);
        // The item icon is what this dialog has beyond the shared layout. It spans y 22 to 118, in
        // the space the shared layout leaves between the title at 170 and the text around -20.
        popup.SpriteItemIcon = InGameUiWidgets.Sprite<UiSprite>(root.Transform, "ItemIcon", atlas, "TallyBox_Magnet", new Vector3(0f, 70f, 0f),
            new Vector2(96f, 96f), 4);
        return root;
    }

    private static SceneObject BuildPopupDialogBuyMonster()
    {
        var root = InGameUiWidgets.WindowRoot("PopupDialogBuyMonster", DialogDepth);
        var popup = root.AddComponent<PopupDialogBuyMonster>();
        // The popup component has to be on the root before this call, since the shared code binds
        // the buttons to its methods.
        FillBuyDialog(popup, root, InGameUiWidgets.Atlas());
        return root;
    }

    /// <summary>
    /// T is the concrete popup class, inferred from the popup's base class, so both dialogs can be
    /// passed without a cast although their generic bases are different types.
    /// </summary>
    private static void FillBuyDialog<T>(PopupDialogBuyBase<T> popup, SceneObject root, UiAtlas atlas) where T : PopupDialogBuyBase<T>
    {
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.5f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(760f, 460f), opaque: true);
        var title = InGameUiWidgets.Label(root.Transform, "Title", "", new Vector3(0f, 170f, 0f), UiSkin.TitleSize);
        title.Color = UiSkin.Gold;
        popup.LabelTitle = title;
        popup.LabelContent = InGameUiWidgets.Label(root.Transform, "Content", "", new Vector3(0f, -20f, 0f), UiSkin.BodySize, lineWidth: 660, maxLines: 3);

        // The coin and the price share this parent, so the popup can hide the whole price with one
        // object.
        var cash = InGameUiWidgets.Child("Cash", root.Transform, new Vector3(0f, -95f, 0f));
        InGameUiWidgets.Sprite<UiSprite>(cash.Transform, "CoinIcon", atlas, "icon_coin", new Vector3(-40f, 0f, 0f), new Vector2(44f, 44f), 4);
        // The price is left-aligned just right of the coin, which ends at -18, so a longer price
        // grows away from the icon.
        var cost = LeftLabel(cash.Transform, "Cost", "0", new Vector3(-10f, 0f, 0f), UiSkin.TitleSize);
        cost.Color = UiSkin.Coin;
        popup.CashTransform = cash;
        popup.LabelItemCost = cost;

        // Yes and No stand 150 to either side of the middle and OK on it, all in one row. The
        // popup holds the three roots, so it can choose which of them are visible.
        var buttons = new Vector3(0f, -170f, 0f);
        popup.ButtonYes = InGameUiWidgets.Button(root.Transform, "ButtonYes", atlas, "Popup_ButtonYes", buttons + new Vector3(-150f, 0f, 0f), popup.ClickOnYes).Root;
        popup.ButtonNo = InGameUiWidgets.Button(root.Transform, "ButtonNo", atlas, "Popup_ButtonNo", buttons + new Vector3(150f, 0f, 0f), popup.ClickOnNo).Root;
        popup.ButtonOk = InGameUiWidgets.Button(root.Transform, "ButtonOk", atlas, "Popup_ButtonOk", buttons, popup.ClickOnOk).Root;
    }

    private static SceneObject BuildShareDialog()
    {
        var atlas = InGameUiWidgets.Atlas();
        var root = InGameUiWidgets.WindowRoot("ShareDialog", DialogDepth);
        var popup = root.AddComponent<SharePopup>();
        InGameUiWidgets.Backdrop(root.Transform, atlas, 0.5f);
        InGameUiWidgets.Panel(root.Transform, atlas, new Vector2(520f, 240f), opaque: true);
        var size = new Vector2(96f, 96f);
        // The buttons here have empty captions, so only the icon tells them apart.
        InGameUiWidgets.Button(root.Transform, "ButtonEmail", atlas, "", new Vector3(-150f, 0f, 0f), popup.ClickEmail, size, "icon_play");
        InGameUiWidgets.Button(root.Transform, "ButtonFacebook", atlas, "", new Vector3(0f, 0f, 0f), popup.ClickFacebook, size, "dot_selected");
        InGameUiWidgets.Button(root.Transform, "ButtonTwitter", atlas, "", new Vector3(150f, 0f, 0f), popup.ClickTwitter, size, "dot_not_selected");
        // Placed over the panel's top right corner: the button reaches 262 and 132, while the
        // panel ends at 260 and 120.
        InGameUiWidgets.Button(root.Transform, "ButtonClose", atlas, "", new Vector3(230f, 100f, -1f), popup.ClickClose, new Vector2(64f, 64f), "icon_close");
        return root;
    }

    // ----- widgets -----

    /// <summary>A caption on the left of the face and its value on the right; returns the value label.</summary>
    private static UiLabel ScoreRow(Transform face, string name, string captionKey, float y, float valueSize, Color valueColor)
    {
        // The caption never gets larger than TitleSize. The total, whose value is in CounterSize,
        // gets a TitleSize caption, while the high score's caption takes the BodySize of its value
        // if that is the smaller.
        float captionSize = valueSize >= UiSkin.CounterSize ? UiSkin.TitleSize : MathF.Min(valueSize, UiSkin.TitleSize);
        var caption = LeftLabel(face, name + "Caption", captionKey, new Vector3(-390f, y, 0f), captionSize);
        InGameUiWidgets.Localized(caption, captionKey);
        var value = InGameUiWidgets.Label(face, name + "Label", "0", new Vector3(390f, y, 0f), valueSize);
        // Anchored by its right edge at 390, the value grows to the left as digits are added, so
        // the numbers of all rows end on one line. The caption mirrors it at -390.
        value.Pivot = UiPivot.Right;
        value.Alignment = UiTextAlignment.Right;
        value.Color = valueColor;
        return value;
    }

    private static UiLabel LeftLabel(Transform parent, string name, string text, Vector3 position, float size)
    {
        var label = InGameUiWidgets.Label(parent, name, text, position, size);
        // The pivot puts the left edge of the text at the given position, and the alignment sets
        // the lines within the label. Both are needed for lines of different length to start at
        // the same x.
        label.Pivot = UiPivot.Left;
        label.Alignment = UiTextAlignment.Left;
        return label;
    }

    /// <summary>A stopped slide from below or above into place, played forward to show and backward to hide.</summary>
    private static UiTweenPosition SlideTween(SceneObject target, Vector3 from, Vector3 to)
    {
        var tween = target.AddComponent<UiTweenPosition>();
        tween.From = from;
        tween.To = to;
        tween.Duration = 0.35f;
        tween.Method = UiTweenMethod.EaseOut;
        // Left switched off, so the bar rests where it was built until the window starts the
        // slide. An enabled tween could move it as soon as the window opens.
        tween.Enabled = false;
        return tween;
    }
}
