/*
 * Registers a builder that loops over the card enum and derives each card's asset names from the
 * enum member's own name.
 */
using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Content;

/// <summary>The card table: one entry per card in enum order, naming its three pictures.</summary>
public static class ScareCardsContent
{
    public static void Register() => ContentRegistry.RegisterData(ScareCardsData.kResourcePath, Build);

    public static ScareCardsData Build()
    {
        var data = new ScareCardsData();
        for (int i = 0; i < (int)ScareCard.COUNT; i++)
        {
            var card = (ScareCard)i;
            // The member's text is the prefix of all three asset names, so renaming a card in the
            // enum also changes the pictures it asks for.
            data.ScareCards.Add(new ScareCardsData.ScareCardInfo
            {
                Name = card,
                ThumbnailAssetName = card + "_Thumb",
                FullViewAssetName = card + "_Full",
                BackViewAssetName = card + "_Back",
            });
        }
        return data;
    }
}
