/*
 * Builds the mini-game, stage and character selection screens as object trees and registers them
 * with the capsule templates they show. Register links paths and scene names to builder methods. A
 * scene builder creates the window, gives it containers, a capsule template, dots and layout
 * numbers, and in two of the screens a data list as well. A capsule builder makes one detached
 * capsule and stores its parts in the capsule component's fields. These methods set up starting
 * visuals and wiring only; choosing which parts of a capsule to show is left to its component.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>
/// The selection screens: "GameSelection" (one capsule per mini-game), "LevelSelection" (30 stages on three pages)
/// and "CharacterSelect" (one capsule per character), with their capsule templates.
/// </summary>
public static class SelectionScenes
{
    /// <summary>
    /// The same constant serves to register the template and to load it, which keeps the two calls
    /// on one path.
    /// </summary>
    public const string GameCapsulePath = "Templates/FE/GameCapsule";
    public const string LevelCapsulePath = "Templates/FE/LevelCapsule";
    public const string CharacterCapsulePath = "Templates/FE/CharacterCapsule";

    /// <summary>The capsules in the order the game selection shows them: the three playable mini-games, then the listed titles.</summary>
    public static readonly GameManager.Minigame[] CapsuleOrder =
    [
        GameManager.Minigame.Brineway, GameManager.Minigame.ChasePudge, GameManager.Minigame.Hushwatch,
        GameManager.Minigame.Creepaboot, GameManager.Minigame.Nightquiet, GameManager.Minigame.Frightdrill,
    ];

    public static void Register()
    {
        // The dot template is registered here once, although the card album outside this class
        // asks for a dot template through FrontendKit too.
        ContentRegistry.RegisterTemplate(FrontendKit.SelectDotPath, FrontendKit.BuildSelectDot);
        ContentRegistry.RegisterTemplate(GameCapsulePath, BuildGameCapsule);
        ContentRegistry.RegisterTemplate(LevelCapsulePath, BuildLevelCapsule);
        ContentRegistry.RegisterTemplate(CharacterCapsulePath, BuildCharacterCapsule);
        ContentRegistry.RegisterScene(MenuScenes.GameSelection, BuildGameSelection);
        ContentRegistry.RegisterScene(MenuScenes.LevelSelection, BuildLevelSelection);
        ContentRegistry.RegisterScene(MenuScenes.CharacterSelect, BuildCharacterSelect);
    }

    /// <summary>
    /// Gives the top and bottom colours of a capsule's gradient. Creepaboot, Nightquiet and
    /// Frightdrill share the last pair, and so would a newly added mini-game, without any error to
    /// point out that it has no colours of its own.
    /// </summary>
    private static (Color Top, Color Bottom) PaletteOf(GameManager.Minigame minigame) => minigame switch
    {
        GameManager.Minigame.Brineway => (Color.FromHex("#E76F51"), Color.FromHex("#264653")),
        GameManager.Minigame.ChasePudge => (Color.FromHex("#A0C4FF"), Color.FromHex("#FFD6A5")),
        GameManager.Minigame.Hushwatch => (Color.FromHex("#3D5A80"), Color.FromHex("#2B2D42")),
        _ => (Color.FromHex("#4A3768"), Color.FromHex("#1E1430")),
    };

    // ----- game selection -----

    private static void BuildGameSelection()
    {
        var scene = FrontendKit.Begin(nameof(GameSelection));
        var window = FrontendKit.Window<GameSelection>(scene, nameof(GameSelection));
        var root = window.Transform;
        window.SwipeInputController = FrontendKit.SwipeZone(root);
        window.CapsuleObject = InGameUiWidgets.Child("Capsules", root, new Vector3(0f, -10f, 0f));
        window.CapsulePrefab = PackagedResources.Load<Template>(GameCapsulePath);
        window.SelectDotObject = InGameUiWidgets.Child("Dots", root, new Vector3(0f, -300f, -1f));
        window.SelectDotPrefab = FrontendKit.SelectDotTemplate();
        // The data list takes its order from CapsuleOrder, so entry 0 is Brineway. Playability is
        // asked per mini-game and does not depend on the place in that list.
        foreach (var minigame in CapsuleOrder)
        {
            var (top, bottom) = PaletteOf(minigame);
            // A mini-game is playable once its gameplay scene is in the build.
            bool playable = MenuScenes.IsPlayable(minigame);
            window.MinigameDataList.Add(new GameSelection.MiniGameData
            {
                BaseTexture = FrontendAtlas.Gradient("Capsule_" + minigame, top, bottom),
                BundleID = "",
                MiniGame = minigame,
                HasTutorial = playable,
                Playable = playable,
            });
        }
        // Labels whose text depends on the player or on the selection are stored on the window;
        // the caption below has a fixed key and needs no reference.
        window.GameTitle = FrontendKit.Label(root, "GameTitle", "", new Vector3(0f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        FrontendKit.Label(root, "PlayerLevelCaption", "Tally_Level", new Vector3(-380f, 300f, -1f), UiSkin.BodySize);
        window.PlayerLevel = FrontendKit.Label(root, "PlayerLevel", "", new Vector3(-290f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        window.LittleCard = FrontendKit.LittleCard(root, scene, new Vector3(560f, 280f, -1f));
        FrontendKit.BackButton(root, scene.Skin, window.OnBackClicked);
    }

    /// <summary>
    /// The root has no parent, because this tree is a template. Every part that GameCapsule has to
    /// change later must be assigned to a field here.
    /// </summary>
    private static SceneObject BuildGameCapsule()
    {
        var skin = InGameUiWidgets.Atlas();
        var capsuleObject = InGameUiWidgets.Child("GameCapsule", null, Vector3.Zero);
        var capsule = capsuleObject.AddComponent<GameCapsule>();
        var root = capsuleObject.Transform;
        InGameUiWidgets.Panel(root, skin, new Vector2(640f, 470f));
        // The texture gets its size from the scale of its object, 600 by 330. Centred at y 40 it
        // reaches from -125 to 205, which leaves the strip around y -175 free for the score,
        // ribbon or download bar.
        var picture = InGameUiWidgets.Child("Background", root, new Vector3(0f, 40f, 0.5f));
        picture.Transform.LocalScale = new Vector3(600f, 330f, 1f);
        capsule.Background = picture.AddComponent<UiTexture>();
        // The touch zone has the same size as the panel, so a touch anywhere on the capsule
        // counts, not just one on the picture.
        capsule.Input = FrontendKit.TouchZone(root, "Input", new Vector3(0f, 0f, -1f), new Vector2(640f, 470f));

        // The score part, the free upgrade ribbon and the download part share the position (0,
        // -175). They are alternatives, and nothing in this method hides any of them, so they
        // overlap until two are switched off.
        var bottom = InGameUiWidgets.Child("BottomPart", root, new Vector3(0f, -175f, -1f));
        capsule.BottomPart = bottom.Transform;
        capsule.LabelTotalScoreTitle = FrontendKit.Label(bottom.Transform, "TotalScoreTitle", "GameCapsule_TotalScore", new Vector3(-150f, 20f, 0f), UiSkin.BodySize);
        capsule.LabelTotalScore = FrontendKit.Label(bottom.Transform, "TotalScore", "", new Vector3(-150f, -20f, 0f), UiSkin.TitleSize, UiSkin.Gold);
        InGameUiWidgets.Sprite<UiSprite>(bottom.Transform, "StarIcon", skin, "star_filled", new Vector3(120f, 0f, 0f), new Vector2(52f, 52f), 5);
        capsule.LabelStarCount = FrontendKit.Label(bottom.Transform, "StarCount", "", new Vector3(210f, 0f, 0f), UiSkin.TitleSize);

        var ribbon = InGameUiWidgets.Sprite<UiSlicedSprite>(root, "RibbonFreeUpgrade", skin, "button", new Vector3(0f, -175f, -1f), new Vector2(420f, 64f), 4);
        capsule.SpriteRibbonFreeUpgrade = ribbon;
        capsule.LabelFreeUpgrade = FrontendKit.Label(root, "FreeUpgrade", "GameCapsule_FreeUpgrade", new Vector3(0f, -175f, -2f), UiSkin.BodySize,
            UiSkin.BackgroundBottom);
        // This label and the lock further down share the same spot over the middle of the picture,
        // so they are also meant to be switched by state.
        capsule.LabelComingSoon = FrontendKit.Label(root, "ComingSoon", "GameCapsule_ComingSoon", new Vector3(0f, 40f, -2f), UiSkin.TitleSize, UiSkin.Gold);

        var download = InGameUiWidgets.Child("BottomPartDownload", root, new Vector3(0f, -175f, -1f));
        capsule.BottomPartDownload = download.Transform;
        var track = InGameUiWidgets.Sprite<UiSlicedSprite>(download.Transform, "DownloadSlider", skin, "progress_background", Vector3.Zero, new Vector2(400f, 28f), 5);
        var fill = InGameUiWidgets.Sprite<UiFilledSprite>(download.Transform, "DownloadFill", skin, "progress_foreground", new Vector3(0f, 0f, -0.5f),
            new Vector2(400f, 28f), 6);
        // The slider component sits on the track and drives the fill, which has the track's size
        // and a higher depth. It gets neither thumb nor hit area, unlike the sliders of the
        // settings screen, so it serves as a display.
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Foreground = fill;
        capsule.DownloadProgressSlider = slider;

        // A bare node without visuals: it fills the capsule's field, as UnlockObject does below,
        // while the visible sign is the label above.
        capsule.ComingSoonObject = InGameUiWidgets.Child("ComingSoonObject", root, Vector3.Zero);
        capsule.LockObject = InGameUiWidgets.Sprite<UiSprite>(root, "Lock", skin, "icon_lock", new Vector3(0f, 40f, -2f), new Vector2(96f, 96f), 6).SceneObject;
        capsule.UnlockObject = InGameUiWidgets.Child("UnlockObject", root, Vector3.Zero);
        return capsuleObject;
    }

    // ----- level selection -----

    private static void BuildLevelSelection()
    {
        var scene = FrontendKit.Begin(nameof(LevelSelect));
        var window = FrontendKit.Window<LevelSelect>(scene, nameof(LevelSelect));
        var root = window.Transform;
        window.SwippingZoneInputControl = FrontendKit.SwipeZone(root);
        window.CapsulesGameObject = InGameUiWidgets.Child("Capsules", root, Vector3.Zero);
        // The two corner nodes carry nothing but their positions. Together they mark out a zone of
        // 1120 by 440 around the centre of the window.
        window.CapsulesZoneTopLeft = InGameUiWidgets.Child("ZoneTopLeft", root, new Vector3(-560f, 220f, 0f));
        window.CapsulesZoneBottomRight = InGameUiWidgets.Child("ZoneBottomRight", root, new Vector3(560f, -220f, 0f));
        window.CapsulePrefab = PackagedResources.Load<Template>(LevelCapsulePath);
        window.SelectDotObject = InGameUiWidgets.Child("Dots", root, new Vector3(0f, -300f, -1f));
        window.SelectDotPrefab = FrontendKit.SelectDotTemplate();
        // Five columns by two rows make 10 stages a page, so 30 stages take three pages. The cells
        // need 5 x 180 = 900 by 2 x 160 = 320, which fits the zone. Changing one of these numbers
        // means checking them against the zone corners and the capsule size.
        window.ColumnCount = 5;
        window.RowCountPerPage = 2;
        window.CapsuleZoneCellPixelWidth = 180f;
        window.CapsuleZoneCellPixelHeight = 160f;
        // Pages lie one screen apart in the window's pixels, so the strip glides as fast as the other carousels.
        window.DistanceBetweenPages = FrontendKit.ScreenSize.X;
        window.MaxAcceleration = 8000f;
        window.MaxSpeed = 30000f;
        window.LabelTitle = FrontendKit.Label(root, "Title", "", new Vector3(0f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        FrontendKit.Label(root, "LevelCaption", "Tally_Level", new Vector3(-380f, 300f, -1f), UiSkin.BodySize);
        window.LabelLevel = FrontendKit.Label(root, "Level", "", new Vector3(-290f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        window.LittleCard = FrontendKit.LittleCard(root, scene, new Vector3(560f, 280f, -1f));
        FrontendKit.BackButton(root, scene.Skin, window.OnBackClicked);
        InGameUiWidgets.Button(root, "ButtonInfo", scene.Skin, "", new Vector3(450f, 300f, -1f), window.OnInfoButtonClicked, new Vector2(72f, 72f), "icon_play");
    }

    private static SceneObject BuildLevelCapsule()
    {
        var skin = InGameUiWidgets.Atlas();
        var frontend = FrontendAtlas.Atlas();
        var capsuleObject = InGameUiWidgets.Child("LevelCapsule", null, Vector3.Zero);
        var capsule = capsuleObject.AddComponent<LevelCapsule>();
        var root = capsuleObject.Transform;
        // At 150 by 130 the background leaves a gap of 30 both ways in a cell of 180 by 160. It
        // also carries the hit area and button, so a click counts on the whole tile.
        var background = InGameUiWidgets.Sprite<UiSprite>(root, "BackGround", frontend, "level_locked", Vector3.Zero, new Vector2(150f, 130f), 2);
        background.SceneObject.AddComponent<UiHitArea>();
        background.SceneObject.AddComponent<UiButton>().OnClick.Add(capsule.OnButtonClick);
        capsule.BackGround = background;
        // The two labels serve different states of the tile: this one is centred, while
        // LabelPlayed sits 18 higher to make room for the stars below it. Both exist from the
        // start, so LevelCapsule has to pick one.
        capsule.LabelNew = FrontendKit.Label(root, "LabelNew", "", new Vector3(0f, 0f, -1f), UiSkin.CounterSize, UiSkin.BackgroundBottom);
        capsule.LabelPlayed = FrontendKit.Label(root, "LabelPlayed", "", new Vector3(0f, 18f, -1f), UiSkin.TitleSize);
        var stars = InGameUiWidgets.Child("Stars", root, new Vector3(0f, -34f, -1f));
        capsule.Stars = stars;
        // The list order is left to right, at x -40, 0 and 40, so index 0 is the left star. The
        // middle one is raised by 6 to form a slight arc.
        for (int i = 0; i < 3; i++)
        {
            capsule.StarSprites.Add(InGameUiWidgets.Sprite<UiSprite>(stars.Transform, "Star" + (i + 1), skin, "star_empty",
                new Vector3(-40f + 40f * i, i == 1 ? 6f : 0f, 0f), new Vector2(38f, 38f), 5));
        }
        // The background names must exist in the frontend atlas and the star names in the skin
        // atlas, because the sprites above were created with those. The locked and empty names
        // repeat the sprites the tile starts with.
        capsule.BackgroundSpriteNameLocked = "level_locked";
        capsule.BackgroundSpriteNameNew = "level_new";
        capsule.BackgroundSpriteNamePlayed = "level_played";
        capsule.BackgroundSpriteNameFinished = "level_finished";
        capsule.StarSpriteNameEmpty = "star_empty";
        capsule.StarSpriteNameFilled = "star_filled";
        return capsuleObject;
    }

    // ----- character selection -----

    private static void BuildCharacterSelect()
    {
        var scene = FrontendKit.Begin(nameof(CharacterSelection));
        var window = FrontendKit.Window<CharacterSelection>(scene, nameof(CharacterSelection));
        var root = window.Transform;
        window.SwipeInputControl = FrontendKit.SwipeZone(root);
        window.CapsuleObject = InGameUiWidgets.Child("Capsules", root, new Vector3(0f, -10f, 0f));
        window.CapsulePrefab = PackagedResources.Load<Template>(CharacterCapsulePath);
        window.SelectDotObject = InGameUiWidgets.Child("Dots", root, new Vector3(0f, -320f, -1f));
        window.SelectDotPrefab = FrontendKit.SelectDotTemplate();
        // Stepping through the enum relies on its values being consecutive and on Count coming
        // right after the last character; Count itself is left out.
        for (var c = GameManager.Characters.Tobbin; c < GameManager.Characters.Count; c++)
        {
            // The portrait is found by the character's number and the model by its enum name. A
            // new character therefore needs a portrait at the matching index, or the lookup goes
            // out of range, and renaming a member changes the model path.
            window.CharacterDataList.Add(new CharacterSelection.CharacterData
            {
                Character = c,
                SpriteName = FrontendAtlas.PortraitSprites[(int)c],
                ModelPrefab = PackagedResources.Load<Template>(MainMenuScene.MenuModelPrefix + c),
            });
        }
        FrontendKit.BackButton(root, scene.Skin, window.OnBackClicked);
    }

    private static SceneObject BuildCharacterCapsule()
    {
        var skin = InGameUiWidgets.Atlas();
        var frontend = FrontendAtlas.Atlas();
        var capsuleObject = InGameUiWidgets.Child("CharacterCapsule", null, Vector3.Zero);
        var capsule = capsuleObject.AddComponent<CharacterCapsule>();
        var root = capsuleObject.Transform;
        capsule.Background = InGameUiWidgets.Panel(root, skin, new Vector2(540f, 560f));
        capsule.LabelCharacterName = FrontendKit.Label(root, "CharacterName", "", new Vector3(0f, 230f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        // A width of 480 leaves 30 on either side of the 540 wide panel. With one line allowed, a
        // long name cannot run down into the portrait.
        capsule.LabelCharacterName.LineWidth = 480;
        capsule.LabelCharacterName.MaxLineCount = 1;
        // The portrait and the model's parent share the same centre, with the model one unit apart
        // in z, so a capsule can present either in the same place. The sprite named here is just
        // the starting one.
        capsule.Portrait = InGameUiWidgets.Sprite<UiSprite>(root, "Portrait", frontend, "portrait_tobbin", new Vector3(0f, 70f, 0f), new Vector2(240f, 240f), 3);
        capsule.ModelParent = InGameUiWidgets.Child("ModelParent", root, new Vector3(0f, 70f, -1f));
        capsule.LabelStudent = FrontendKit.Label(root, "Student", "", new Vector3(0f, -95f, -1f), UiSkin.BodySize);
        capsule.LabelStudent.LineWidth = 480;
        capsule.LabelStudent.MaxLineCount = 2;

        // The select button and the selected mark further down both sit at (0, -200), as
        // alternatives for the same place. They have separate parents, so one can be hidden
        // without touching the other.
        var buttons = InGameUiWidgets.Child("Buttons", root, new Vector3(0f, -200f, -1f));
        capsule.ButtonObject = buttons;
        var select = InGameUiWidgets.Child("SelectButton", buttons.Transform, Vector3.Zero);
        capsule.SelectButton = select.Transform;
        // The button's click belongs to this background, so the whole 300 by 84 area reacts,
        // including where the coin and label lie over it.
        var background = InGameUiWidgets.Sprite<UiSlicedSprite>(select.Transform, "SelectBackground", skin, "button", Vector3.Zero, new Vector2(300f, 84f), 3);
        background.SceneObject.AddComponent<UiHitArea>();
        background.SceneObject.AddComponent<UiButton>().OnClick.Add(capsule.OnSelectClicked);
        // The label is moved 20 to the right because the coin takes up the left end, from -114 to
        // -66.
        capsule.SelectButtonLabel = FrontendKit.Label(select.Transform, "SelectLabel", "", new Vector3(20f, 2f, -1f), UiSkin.TitleSize, UiSkin.BackgroundBottom);
        // Set above the background's depth of 3, so the text is drawn over the button.
        capsule.SelectButtonLabel.Depth = 6;
        capsule.SpriteCoin = InGameUiWidgets.Sprite<UiSprite>(select.Transform, "Coin", skin, "icon_coin", new Vector3(-90f, 0f, -1f), new Vector2(48f, 48f), 6);
        var selected = InGameUiWidgets.Child("SelectedButton", root, new Vector3(0f, -200f, -1f));
        capsule.SelectedButton = selected.Transform;
        InGameUiWidgets.Sprite<UiSprite>(selected.Transform, "Selected", skin, "star_filled", Vector3.Zero, new Vector2(84f, 84f), 4);

        // The badge, the lock and the two empty nodes are left active here; CharacterCapsule
        // receives them to switch by the character's state.
        capsule.NewLabelObject = InGameUiWidgets.Sprite<UiSprite>(root, "New", skin, "star_filled", new Vector3(220f, 240f, -2f), new Vector2(60f, 60f), 7).SceneObject;
        capsule.LockObject = InGameUiWidgets.Sprite<UiSprite>(root, "Lock", skin, "icon_lock", new Vector3(0f, 70f, -2f), new Vector2(110f, 110f), 7).SceneObject;
        capsule.ComingSoonObject = InGameUiWidgets.Child("ComingSoonObject", root, Vector3.Zero);
        capsule.UnlockObject = InGameUiWidgets.Child("UnlockObject", root, Vector3.Zero);
        return capsuleObject;
    }
}
