/*
 * Loads the packaged scare card data and checks that list position, enum value and the three
 * picture names agree for each card, so a card's enum value can serve as its index.
 */
using Zeph.Engine.Resources;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Content.Tests;

public sealed class ScareCardsContentTests
{
    [Fact]
    public void EveryCardIsListedInEnumOrderWithItsThreePictureNames()
    {
        using var host = GameHarness.Open(GameContent.StartScene, new HarnessOptions { Content = GameContent.Register });

        var data = PackagedResources.Load<ScareCardsData>(ScareCardsData.kResourcePath);

        Assert.NotNull(data);
        // A card added to the enum before COUNT without a matching row fails here, before the loop
        // runs.
        Assert.Equal((int)ScareCard.COUNT, data.ScareCards.Count);
        for (int i = 0; i < data.ScareCards.Count; i++)
        {
            var info = data.ScareCards[i];
            // Index 0, for instance, must hold NettaBramwell with the thumbnail
            // "NettaBramwell_Thumb".
            Assert.Equal((ScareCard)i, info.Name);
            Assert.Equal(info.Name + "_Thumb", info.ThumbnailAssetName);
            Assert.Equal(info.Name + "_Full", info.FullViewAssetName);
            Assert.Equal(info.Name + "_Back", info.BackViewAssetName);
        }
        Assert.Equal(ScareCard.NettaBramwell, data.ScareCards[0].Name);
        Assert.Equal(ScareCard.KipTellory, data.ScareCards[^1].Name);
    }
}
