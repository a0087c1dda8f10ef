namespace Zeph.Game.Assets;

/// <summary>One row of the block dependency asset: a track block and the bundles it needs.</summary>
public sealed class DictionaryBlockEntry
{
    public string PathComponentName = "";
    public List<string> ObjectRefNames = [];
}
