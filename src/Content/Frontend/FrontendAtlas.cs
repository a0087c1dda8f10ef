/*
 * Paints the front end's sprites in code, with no image file behind them, and serves them as one
 * UiAtlas. Register ties AssetPath to Create, and menu code asks Atlas, which loads by that path.
 * Create and PaintAhead share the single s_atlas, which calls Paint for the pixels and sprite
 * boxes. Paint gives each sprite the next free cell of a grid, so the order of its drawing calls
 * decides where a sprite lands. Gradient stands apart: it makes a separate texture on each call
 * and uses nothing of the atlas.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Resources;
using Zeph.Engine.Ui;

namespace Zeph.Content;

/// <summary>
/// The front end's own generated atlas: the level capsules' backgrounds, the character cards and portraits, and
/// the gradients behind the menu screens and on the game capsules.
/// </summary>
public static class FrontendAtlas
{
    public const string AssetPath = "Ui/Frontend";

    public const int TextureSize = 512;
    /// <summary>
    /// Side of a sprite's square in pixels; 512 / 64 gives 8 columns and 8 rows, so 64 sprites at
    /// most.
    /// </summary>
    private const int Cell = 64;

    /// <summary>Each character's colour, in character order.</summary>
    public static readonly Color[] CharacterColours =
        [Color.FromHex("#F77F00"), Color.FromHex("#2A9D8F"), Color.FromHex("#3A86FF"), Color.FromHex("#D62828")];

    /// <summary>
    /// Paint colours entry i with CharacterColours[i], so this list must not outgrow the colours;
    /// the same holds for the portraits.
    /// </summary>
    public static readonly string[] CardSprites = ["card_tobbin", "card_hartwell", "card_pellow", "card_ferris"];

    public static readonly string[] PortraitSprites = ["portrait_tobbin", "portrait_garrow", "portrait_wemble", "portrait_ferris"];

    public static void Register() => ContentRegistry.RegisterAsset(AssetPath, Create);

    /// <summary>
    /// Falls back to painting a new atlas when the load yields null.
    /// </summary>
    public static UiAtlas Atlas() => PackagedResources.Load<UiAtlas>(AssetPath) ?? Create();

    private static readonly PaintedAtlas s_atlas = new(Paint, "Frontend", "UiFrontend", TextureSize);

    /// <summary>Starts painting the atlas on a worker thread (it touches no scene), so a later <see cref="Create"/> only wraps it.</summary>
    public static void PaintAhead() => s_atlas.PaintAhead();

    /// <summary>A fresh atlas, with its own copy of the pixels; it waits for a painting started ahead, else paints.</summary>
    public static UiAtlas Create() => s_atlas.Create();

    /// <summary>Paints the atlas: its pixels and sprite boxes.</summary>
    internal static UiSkin.Painting Paint()
    {
        var canvas = new SkinCanvas(TextureSize, TextureSize);
        var sprites = new List<(string Name, Rect Pixels, float Border)>();
        // Shared by every NextCell call, so call it exactly once per sprite; a second call would
        // leave an empty cell.
        int next = 0;

        (int X, int Y) NextCell()
        {
            // Cells run left to right from the row with the highest y. The ninth sprite (next = 8)
            // gets column 0, row 1, so its corner is (0, 384).
            int column = next % (TextureSize / Cell);
            int row = next / (TextureSize / Cell);
            next++;
            return (column * Cell, TextureSize - (row + 1) * Cell);
        }

        void Box(string name, Color fill, Color edge)
        {
            var (x, y) = NextCell();
            canvas.FillGradient(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 32, 31, 31, 14), fill * new Color(0.8f, 0.8f, 0.8f, 1f), fill);
            // The absolute distance less 1.5 leaves a 3 pixel line around the outline of the
            // smaller box.
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.RoundedBox(px, py, x + 32, y + 32, 29, 29, 12)) - 1.5f, edge);
            // The 18 pixel border clears the rounded corners, which end 15 pixels in, so
            // stretching the middle keeps them in shape.
            sprites.Add((name, new Rect(x, y, Cell, Cell), 18f));
        }

        // Must stay directly before the lock's block, which finds its cell through the last sprite
        // added.
        Box("level_locked", Color.FromHex("#3B2A55"), Color.FromHex("#6B5A85"));
        {
            // The lock drawn over the locked stage's box.
            var (x, y) = (sprites[^1].Pixels.X, sprites[^1].Pixels.Y);
            int lx = (int)x, ly = (int)y;
            // The 99 counts as far outside the shape, so only the ring's upper half is drawn, as
            // the shackle.
            canvas.Fill(lx, ly, Cell, Cell, (px, py) => py < ly + 32 ? 99f : MathF.Abs(SkinCanvas.Circle(px, py, lx + 32, ly + 33, 8)) - 2.5f, UiSkin.Card);
            // Drawn after the shackle and reaching y + 33, so it covers the shackle's cut ends at
            // y + 32.
            canvas.Fill(lx, ly, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, lx + 32, ly + 24, 12, 9, 3), UiSkin.Gold);
        }
        Box("level_new", Color.FromHex("#FFC857"), Color.White.WithAlpha(0.8f));
        Box("level_played", Color.FromHex("#7B5EA7"), Color.FromHex("#F4EBD9"));
        Box("level_finished", Color.FromHex("#2A9D8F"), Color.FromHex("#FFC857"));
        Box("tab_on", Color.FromHex("#FFC857"), Color.White.WithAlpha(0.8f));
        Box("tab_off", Color.FromHex("#4A3768"), Color.FromHex("#7B5EA7"));

        for (int i = 0; i < CardSprites.Length; i++)
        {
            var colour = CharacterColours[i];
            var (x, y) = NextCell();
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 32, 24, 31, 6), UiSkin.Card);
            // Centred 2 pixels above the card's middle, which leaves a margin of 8 pixels below
            // and 4 above.
            canvas.FillGradient(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 34, 20, 25, 4), colour * new Color(0.6f, 0.6f, 0.6f, 1f), colour);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 40, 9), UiSkin.Card);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 20, 12, 8, 6), UiSkin.Card);
            // A zero border, as cards and portraits are pictures with no stretchable middle.
            sprites.Add((CardSprites[i], new Rect(x, y, Cell, Cell), 0f));
        }
        for (int i = 0; i < PortraitSprites.Length; i++)
        {
            var colour = CharacterColours[i];
            var (x, y) = NextCell();
            // Later fills cover earlier ones: disc, face, eyes, then shoulders.
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 32, 31), colour);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 36, 16), Color.FromHex("#F1C27D"));
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 26, y + 38, 2.5f), UiSkin.BackgroundBottom);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 38, y + 38, 2.5f), UiSkin.BackgroundBottom);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 8, 22, 8, 7), colour * new Color(0.7f, 0.7f, 0.7f, 1f));
            sprites.Add((PortraitSprites[i], new Rect(x, y, Cell, Cell), 0f));
        }

        var boxes = new UiAtlasSprite[sprites.Count];
        for (int i = 0; i < boxes.Length; i++)
        {
            var (name, pixels, border) = sprites[i];
            boxes[i] = new UiAtlasSprite(name, pixels, new Vector4(border, border, border, border));
        }
        return new UiSkin.Painting(canvas.ToPixels(), boxes);
    }

    /// <summary>A vertical gradient picture with a few soft horizontal bands, for backdrops and game capsules.</summary>
    public static Texture Gradient(string name, Color top, Color bottom, int width = 64, int height = 64)
    {
        var texture = new Texture(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            // Runs from 0 at row 0 (bottom colour) to 1 at the last row (top colour); height must
            // be at least 2 for the division.
            float v = y / (float)(height - 1);
            var c = bottom * (1f - v) + top * v;
            // Three full waves over the height, each 6% either way: 1.06 at v = 1/12, 0.94 at v =
            // 1/4.
            float band = 1f + 0.06f * MathF.Sin(v * MathF.PI * 6f);
            var pixel = new Rgba32(ToByte(c.R * band), ToByte(c.G * band), ToByte(c.B * band));
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, pixel);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Clamps before the cast because a band can push a channel past 1: 1.06 gives 270, which would
    /// wrap to 14 as a byte.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value * 255f), 0, 255);
}
