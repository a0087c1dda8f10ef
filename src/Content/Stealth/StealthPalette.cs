/*
 * Holds the hex colours that the stealth items and pickups draw on, parsed once when the class
 * initialises. Flat wraps a colour in a named material for the builders.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;

namespace Zeph.Content;

/// <summary>The night library's colours.</summary>
public static class StealthPalette
{
    public static readonly Color Wall = Color.FromHex("#2B2D42");
    public static readonly Color Floor = Color.FromHex("#3D2C29");
    public static readonly Color FloorLight = Color.FromHex("#4A3631");
    public static readonly Color Carpet = Color.FromHex("#9D0208");
    public static readonly Color CreakyBoards = Color.FromHex("#A47148");
    public static readonly Color Shelves = Color.FromHex("#8D5524");
    public static readonly Color LampGlow = Color.FromHex("#FFD166");
    public static readonly Color Librarian = Color.FromHex("#588157");
    public static readonly Color SkyTop = Color.FromHex("#1B1C2E");
    public static readonly Color SkyBottom = Color.FromHex("#2B2D42");

    public static readonly IReadOnlyList<Color> Books =
        [Color.FromHex("#E07A5F"), Color.FromHex("#81B29A"), Color.FromHex("#F2CC8F"), Color.FromHex("#3D5A80")];

    /// <summary>
    /// Makes a new material on each call, so two calls with the same name give two separate
    /// objects. "Stool" becomes "HW_Stool".
    /// </summary>
    public static Material Flat(string name, Color color) => new("HW_" + name) { Color = color };
}
