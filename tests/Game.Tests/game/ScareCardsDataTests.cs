/*
 * Checks that a ScareCardsData table finds entries by card value and by exact name, and that it
 * can be loaded as a packaged resource. All tests share the small table built by Table.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Resources;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class ScareCardsDataTests
{
    /// <summary>
    /// One card is entered twice with different thumbnails, so the thumbnail shows which entry a
    /// search returned.
    /// </summary>
    private static ScareCardsData Table() => new()
    {
        ScareCards =
        [
            new() { Name = ScareCard.MilesQuenby, ThumbnailAssetName = "first" },
            new() { Name = ScareCard.KipTellory, ThumbnailAssetName = "kip" },
            new() { Name = ScareCard.MilesQuenby, ThumbnailAssetName = "second" },
        ],
    };

    [Theory]
    [InlineData(ScareCard.MilesQuenby, "first")]
    [InlineData(ScareCard.KipTellory, "kip")]
    [InlineData(ScareCard.NettaBramwell, null)]
    [InlineData(ScareCard.NONE, null)]
    public void ACardFindsItsFirstEntry(ScareCard card, string? expected) =>
        Assert.Equal(expected, Table().GetScareCard(card)?.ThumbnailAssetName);

    /// <summary>
    /// Enum parsing would accept a number such as "19" and ignore the leading blank, so these rows
    /// require a comparison with the card's name itself, case included.
    /// </summary>
    [Theory]
    [InlineData("MilesQuenby", "first")]
    [InlineData("KipTellory", "kip")]
    [InlineData("kiptellory", null)]
    [InlineData(" KipTellory", null)]
    [InlineData("19", null)]
    [InlineData("", null)]
    public void ANameFindsTheEntryWhoseCardNameMatchesExactly(string name, string? expected) =>
        Assert.Equal(expected, Table().GetScareCard(name)?.ThumbnailAssetName);

    [Fact]
    public void TheTableIsLoadedFromThePackagedResources()
    {
        // Table is registered as the builder for the path before the scene opens, so Load can find
        // it.
        using var save = SaveDataHost.Start(() => ContentRegistry.RegisterData(ScareCardsData.kResourcePath, Table));
        var table = PackagedResources.Load<ScareCardsData>(ScareCardsData.kResourcePath);
        Assert.NotNull(table);
        Assert.Equal("kip", table!.GetScareCard(ScareCard.KipTellory)?.ThumbnailAssetName);
    }
}
