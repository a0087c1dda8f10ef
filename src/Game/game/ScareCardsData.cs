using Zeph.Engine.Resources;

namespace Zeph.Game.Runner;

/// <summary>The table of collectible cards and the names of their pictures, loaded from the packaged resources.</summary>
public class ScareCardsData : DataAsset
{
    public const string kResourcePath = "Services/ScareCardsData";

    public class ScareCardInfo
    {
        public ScareCard Name;
        public string ThumbnailAssetName = "";
        public string FullViewAssetName = "";
        public string BackViewAssetName = "";
    }

    public List<ScareCardInfo> ScareCards = [];

    public ScareCardsData() : base(nameof(ScareCardsData))
    {
    }

    /// <summary>The first entry for the card, or none.</summary>
    public ScareCardInfo? GetScareCard(ScareCard card) => ScareCards.Find(info => info.Name == card);

    /// <summary>The first entry whose card name equals the text exactly, or none.</summary>
    public ScareCardInfo? GetScareCard(string cardName) =>
        ScareCards.Find(info => string.Equals(info.Name.ToString(), cardName, StringComparison.Ordinal));
}
