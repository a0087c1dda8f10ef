using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>
/// A resizable grid stored with its component: cell (i, j) sits at i + j × <see cref="sizeI"/>, with optional row and
/// column titles for the editor.
/// </summary>
public class Array2D<T>
{
    public int sizeI;
    public int sizeJ;
    public T[]? mArray;
    public List<string> mto_HorizontalTitle = [];
    public List<string> mto_VerticalTitle = [];

    [NonSerialized]
    private bool mb_IsEditableSize = true;

    public bool IsEditableSize
    {
        get => mb_IsEditableSize;
        set => mb_IsEditableSize = value;
    }

    /// <summary>Resizes to i × j, keeping the cells inside both extents; new cells hold the default.</summary>
    public void UpdateArray(int i, int j)
    {
        if (i < 0 || j < 0)
        {
            EngineLog.Error(string.Format("DimArray - Invalid size i_{0}, j_{1}", i, j));
            i = Math.Max(i, 0);
            j = Math.Max(j, 0);
        }
        var cells = new T[i * j];
        if (mArray is not null)
        {
            int keepI = Math.Min(i, sizeI);
            int keepJ = Math.Min(j, sizeJ);
            for (int y = 0; y < keepJ; y++)
            {
                for (int x = 0; x < keepI; x++)
                    cells[x + y * i] = mArray[x + y * sizeI];
            }
        }
        mArray = cells;
        sizeI = i;
        sizeJ = j;
    }

    public int GetSizeI() => sizeI;

    public int GetSizeJ() => sizeJ;

    /// <summary>A cell; outside the extents the access is logged and fails like any array access.</summary>
    public T this[int i, int j]
    {
        get => mArray![Position(i, j)];
        set => mArray![Position(i, j)] = value;
    }

    public void AddHorizontalTitle(string title) => mto_HorizontalTitle.Add(title);

    public void AddVerticalTitle(string title) => mto_VerticalTitle.Add(title);

    public string GetHorizontalTitle(int index) => Title(mto_HorizontalTitle, index);

    public string GetVerticalTitle(int index) => Title(mto_VerticalTitle, index);

    public bool HasHorizontalTitle(int index) => index >= 0 && index < mto_HorizontalTitle.Count;

    public bool HasVerticalTitle(int index) => index >= 0 && index < mto_VerticalTitle.Count;

    public void ClearTitle()
    {
        mto_HorizontalTitle.Clear();
        mto_VerticalTitle.Clear();
    }

    private int Position(int i, int j)
    {
        if (i < 0 || j < 0 || i >= sizeI || j >= sizeJ || mArray is null)
        {
            EngineLog.Error(string.Format("DimArray - Invalid Value i_{0}, j_{1}", i, j));
            throw new IndexOutOfRangeException(string.Format("DimArray - Invalid Value i_{0}, j_{1}", i, j));
        }
        return i + j * sizeI;
    }

    private static string Title(List<string> titles, int index)
    {
        if (index >= 0 && index < titles.Count)
            return titles[index];
        EngineLog.Error(string.Format("DimArray - Invalid title {0}", index));
        return string.Empty;
    }
}
