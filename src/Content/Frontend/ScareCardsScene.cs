/*
 * Builds the card album screen in code and registers it together with its page templates. Register
 * ties a builder to a path per page and another to the scene; Build loads those pages by the same
 * paths, hands them with the swipe area, dots and buttons to a ScareCardsSelection, and prepares
 * the hidden full view. BuildPage lays out one page and connects its covers to a
 * ScareCardsCapsule. Page paths count from 1 while page indexes count from 0, so registering and
 * loading must keep the same shift.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>"ScareCards": the card album, four pages of five cards, and the card's full view with its flip.</summary>
public static class ScareCardsScene
{
    public const string PagePathPrefix = "Templates/FE/ScareCardsPage";
    public const int CardsPerPage = 5;
    public const int PageCount = 4;
    private static readonly Vector2 s_cardSize = new(180f, 250f);

    public static void Register()
    {
        for (int page = 0; page < PageCount; page++)
        {
            // The lambda needs its own copy: a for loop has a single page variable, so a lambda
            // that captured it and ran after the loop would read 4 and start its page at card 20.
            int index = page;
            ContentRegistry.RegisterTemplate(PagePathPrefix + (page + 1), () => BuildPage(index));
        }
        ContentRegistry.RegisterScene(MenuScenes.ScareCards, Build);
    }

    private static void Build()
    {
        var scene = FrontendKit.Begin(nameof(ScareCardsSelection));
        var album = FrontendKit.Window<ScareCardsSelection>(scene, nameof(ScareCardsSelection));
        var root = album.Transform;
        album.SwipeInputControl = FrontendKit.SwipeZone(root);
        album.CapsuleObject = InGameUiWidgets.Child("Pages", root, new Vector3(0f, 0f, 0f));
        // A page spans the screen: the pages lie one screen apart.
        album.DistanceBetweenCapsules = FrontendKit.ScreenSize.X;
        album.CapsulePrefabs = [.. Enumerable.Range(1, PageCount).Select(static p => PackagedResources.Load<Template>(PagePathPrefix + p)!)];
        album.SelectDotObject = InGameUiWidgets.Child("Dots", root, new Vector3(0f, -300f, -1f));
        album.SelectDotPrefab = FrontendKit.SelectDotTemplate();
        FrontendKit.Label(root, "Title", "MainMenu_Cards", new Vector3(0f, 300f, -1f), UiSkin.TitleSize, UiSkin.Gold);
        FrontendKit.BackButton(root, scene.Skin, album.OnBackClicked);

        var panel = InGameUiWidgets.Child("CardPanel", root, new Vector3(0f, 0f, -10f));
        InGameUiWidgets.Backdrop(panel.Transform, scene.Skin, 0.7f);
        var turn = InGameUiWidgets.Child("RotateCard", panel.Transform, new Vector3(0f, 10f, -1f));
        album.RotateCardObject = turn.Transform;
        album.Picture = CardFace(turn.Transform, "Picture", 0f);
        album.PictureBack = CardFace(turn.Transform, "PictureBack", 180f);
        // This button and the next share one place and one handler. The handler gets no argument,
        // so it has to know which side is showing, and showing both buttons would stack them.
        album.ButtonRotate = InGameUiWidgets.Button(panel.Transform, "ButtonRotate", scene.Skin, "", new Vector3(260f, -230f, -2f), album.OnRotateCardClicked,
            new Vector2(84f, 84f), "icon_play").Root;
        album.ButtonRotateBack = InGameUiWidgets.Button(panel.Transform, "ButtonRotateBack", scene.Skin, "", new Vector3(260f, -230f, -2f), album.OnRotateCardClicked,
            new Vector2(84f, 84f), "icon_back").Root;
        InGameUiWidgets.Button(panel.Transform, "ButtonClosePicture", scene.Skin, "", new Vector3(260f, 230f, -2f), album.OnClosePictureClicked,
            new Vector2(72f, 72f), "icon_close");
        album.CardTransform = panel;
        // The full view is switched off once it is complete, so the album opens on its pages.
        panel.SetActive(false);
    }

    /// <summary>One side of the full-view card, turned by its yaw so that the other side faces away.</summary>
    private static UiTexture CardFace(Transform parent, string name, float yaw)
    {
        // The front sits at z -0.5 and the back at 0.5. When the parent turns by 180 degrees the
        // two swap depth, and the back's own yaw of 180 adds up to 360, so it then faces as the
        // front did.
        var face = InGameUiWidgets.Child(name, parent, new Vector3(0f, 0f, yaw == 0f ? -0.5f : 0.5f));
        face.Transform.LocalRotation = Quaternion.Euler(0f, yaw, 0f);
        face.Transform.LocalScale = new Vector3(300f, 420f, 1f);
        var texture = face.AddComponent<UiTexture>();
        texture.Depth = 8;
        return texture;
    }

    private static SceneObject BuildPage(int page)
    {
        var skin = InGameUiWidgets.Atlas();
        var frontend = FrontendAtlas.Atlas();
        var root = InGameUiWidgets.Child("ScareCardsPage" + (page + 1), null, Vector3.Zero);
        var capsule = root.AddComponent<ScareCardsCapsule>();
        var cards = InGameUiWidgets.Child("Cards", root.Transform, Vector3.Zero);
        capsule.CardsTransform = cards.Transform;
        // Indexed by card value, not by place on the page, so a page fills just its own five
        // entries and leaves the others null. Page index 1 fills 5 to 9. COUNT must be larger than
        // the highest card built here, 19.
        capsule.NewBanners = new SceneObject?[(int)ScareCard.COUNT];
        for (int i = 0; i < CardsPerPage; i++)
        {
            var card = (ScareCard)(page * CardsPerPage + i);
            // The centres run from -420 to 420 in steps of 210, which leaves 30 between cards 180
            // wide.
            var position = new Vector3(-420f + 210f * i, 10f, 0f);
            // The card itself, under its "?" cover: the cover is put away once the card is owned.
            var shown = InGameUiWidgets.Sprite<UiSprite>(cards.Transform.Parent!, card + "_Card", frontend, FrontendAtlas.CardSprites[i % 4], position + new Vector3(0f, 0f, 0.5f), s_cardSize, 3);
            shown.Color = Color.White;
            var cover = InGameUiWidgets.Sprite<UiSprite>(cards.Transform, card.ToString(), frontend, "level_locked", position, s_cardSize, 4);
            var area = cover.SceneObject.AddComponent<UiHitArea>();
            area.FitWidget = false;
            var coverObject = cover.SceneObject;
            // The click hands over the cover object. Its name, the card's enum name, is all that
            // this method puts on it to tell which card it covers.
            cover.SceneObject.AddComponent<UiButton>().OnClick.Add(() => capsule.OnSelectClicked(coverObject));
            var banner = InGameUiWidgets.Sprite<UiSprite>(root.Transform, card + "_New", skin, "star_filled", position + new Vector3(70f, 110f, -1f), new Vector2(48f, 48f), 6);
            capsule.NewBanners[(int)card] = banner.SceneObject;
        }
        return root;
    }
}
