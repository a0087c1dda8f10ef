using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>The point of a widget's rectangle that sits at its transform's position.</summary>
public enum UiPivot
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

/// <summary>Pivot arithmetic shared by widgets, anchors and layout helpers.</summary>
public static class UiPivotMath
{
    /// <summary>The pivot as a fraction of the rectangle from its bottom-left corner: TopLeft (0, 1), Center (0.5, 0.5).</summary>
    public static Vector2 Fraction(UiPivot pivot)
    {
        int index = (int)pivot;
        if ((uint)index > 8u)
            index = 4;
        int column = index % 3;
        int row = index / 3;
        return new Vector2(column * 0.5f, 1f - row * 0.5f);
    }
}
