/*
 * Exercises the card album on its scene with a save that owns two cards, one of them new. Open
 * seeds that save and the scene to return to; the tests then look at covers and banners, open a
 * card by tap or by name, and flip it. Opening the album uses up the new-card marks, so the
 * banners on screen outlive the saved data behind them.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Input;
using Zeph.Engine.Ui;
using Zeph.Game.Frontend;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>The card album on its real scene: owned and new cards, the full view, the flip and the way back.</summary>
public sealed class ScareCardsSelectionTests
{
    private static ScareCardsSelection Album => SceneObject.FindFirstOfType<ScareCardsSelection>()!;

    private static FrontendHost Open() =>
        FrontendHost.Open(MenuScenes.ScareCards, static data =>
        {
            var player = data.CurrentPlayerData;
            player.UnlockedScareCards.AddRange([ScareCard.NettaBramwell, ScareCard.MilesQuenby]);
            player.NewUnlockedScareCards.Add(ScareCard.MilesQuenby);
            player.HasNewScareCardUnlocked = true;
            // Back from the album leads to this scene, which the full-view test waits for at its
            // end.
            ScareCardsSelection.LastSceneName = MenuScenes.MainMenu;
        });

    /// <summary>
    /// Cover objects carry the enum value's name; First throws if the first capsule has no such
    /// card.
    /// </summary>
    private static UiSprite Cover(ScareCard card) => Album.Capsules[0].Buttons.First(b => b.SceneObject.Name == card.ToString());

    [Fact]
    public void OwnedCardsShowUnderTheirCoversAndANewOneIsBadgedOnce()
    {
        using var menu = Open();
        var player = GameData.Instance.CurrentPlayerData;
        Assert.Equal(4, Album.Capsules.Count);
        Assert.False(player.HasNewScareCardUnlocked);
        Assert.False(Cover(ScareCard.NettaBramwell).Enabled);
        Assert.True(Cover(ScareCard.OswinTrask).Enabled);
        // The cover of a card not owned stays visible but takes no touches, which is why tapping
        // it later leaves the album idle.
        Assert.False(Cover(ScareCard.OswinTrask).SceneObject.GetComponent<UiHitArea>()!.Enabled);
        var banners = Album.Capsules[0].NewBanners;
        Assert.True(banners[(int)ScareCard.MilesQuenby]!.ActiveSelf);
        Assert.False(banners[(int)ScareCard.NettaBramwell]!.ActiveSelf);
        Assert.Empty(player.NewUnlockedScareCards);
        // The cleared flag must reach the file too, or the card would count as new again after a
        // restart.
        Assert.Contains("<HasNewScareCardUnlocked>false</HasNewScareCardUnlocked>", menu.Host.ReadDataFile(GameData.kSaveName), StringComparison.Ordinal);
    }

    [Fact]
    public void AnOwnedCardOpensItsFullViewAndBackClosesOnlyTheCard()
    {
        using var menu = Open();
        menu.Tap(Cover(ScareCard.NettaBramwell).SceneObject);
        Assert.True(Album.IsBusy);
        menu.Host.StepUntil(() => Album.CardTransform!.ActiveSelf, 30, "the full view");
        Assert.Equal("NettaBramwell_Full", Album.Picture!.MainTexture?.Name);

        // A card not owned cannot be opened meanwhile, nor later.
        menu.Host.Press(Key.Escape);
        Assert.False(Album.CardTransform!.ActiveSelf);
        Assert.False(Album.IsBusy);
        Assert.Equal(MenuScenes.ScareCards, menu.Scene);
        menu.Tap(Cover(ScareCard.OswinTrask).SceneObject);
        Assert.False(Album.IsBusy);

        menu.Host.Press(Key.Escape);
        menu.StepUntilScene(MenuScenes.MainMenu);
    }

    [Fact]
    public void AFlipTurnsHalfATurnSmoothlySnapsAndKeepsTurningTheSameWay()
    {
        using var menu = Open();
        var album = Album;
        album.TryOpenScareCard(nameof(ScareCard.NettaBramwell));
        menu.Host.Step(60);
        Assert.Equal(0f, album.CurrentCardAngle);

        album.OnRotateCardClicked();
        Assert.Equal(180f, album.DesiredCardAngle);
        Assert.False(album.front);
        menu.Host.Step();
        float first = album.CurrentCardAngle;
        // Four steps of (target − angle) × dt in one frame.
        Assert.Equal(180f * (1f - MathF.Pow(1f - 1f / 60f, 4f)), first, 0.01f);
        // Such an easing only nears its target, so exact equality proves the final snap.
        menu.Host.StepUntil(() => album.CurrentCardAngle == 180f, 400, "the snap at 180");

        album.OnRotateCardClicked();
        menu.Host.StepUntil(() => album.CurrentCardAngle == 360f, 400, "the snap at 360");
        album.OnRotateCardClicked();
        // The click itself turns 360 back into 0 before it adds the half turn, so the target is
        // 180 and not 540.
        Assert.Equal(180f, album.DesiredCardAngle);
        Assert.Equal(0f, album.CurrentCardAngle);

        // Opened again, the card starts on its front.
        album.OnClosePictureClicked();
        album.TryOpenScareCard(nameof(ScareCard.NettaBramwell));
        Assert.Equal(0f, album.DesiredCardAngle);
        Assert.True(album.front);
    }
}
