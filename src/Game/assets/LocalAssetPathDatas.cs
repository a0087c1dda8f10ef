namespace Zeph.Game.Assets;

/// <summary>The saved local asset path list.</summary>
public class LocalAssetPathDatas
{
    public List<LocalAssetPathData> Datas = [];
}
