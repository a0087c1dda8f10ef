/*
 * Paints the interface sprites into one square texture and publishes them as an atlas. Paint walks
 * a grid of 64 px cells, draws each sprite with signed distance functions on a SkinCanvas and
 * records its name, box and slice border; the result is a Painting. s_atlas runs Paint, either on
 * a worker after PaintAhead or inside Create, and wraps the result in a new UiAtlas. Register ties
 * Create to the asset path. PaintAhead is optional, but helps only when called before Create.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Content;

/// <summary>
/// The game's generated interface skin: one atlas drawn in code with rounded panels and buttons (sliced), round
/// buttons, icons, stars, powerups, bars and a slider thumb in the front-end palette.
/// </summary>
public static class UiSkin
{
    /// <summary>Resource path of the skin atlas.</summary>
    public const string AssetPath = "Ui/Skin";

    /// <summary>
    /// Must stay a multiple of Cell: 512 / 64 gives 8 columns and 8 rows, so room for 64 cells.
    /// Paint uses 26 of them.
    /// </summary>
    public const int TextureSize = 512;
    private const int Cell = 64;

    /// <summary>Off-white text.</summary>
    public static readonly Color Text = Color.FromHex("#FFF8E7");
    public static readonly Color BackgroundTop = Color.FromHex("#2E1A47");
    /// <summary>
    /// Also painted into the atlas, as the empty star's fill, the lock's keyhole, the slider's
    /// shadow and the bar's background, so a change here recolours those sprites too.
    /// </summary>
    public static readonly Color BackgroundBottom = Color.FromHex("#120B1F");
    /// <summary>
    /// The 0.9 alpha goes into the panel sprite's pixels, so panels let a little of what is behind
    /// them through.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#7B5EA7").WithAlpha(0.9f);
    public static readonly Color Card = Color.FromHex("#F4EBD9");
    public static readonly Color Gold = Color.FromHex("#FFC857");
    public static readonly Color Warning = Color.FromHex("#E63946");
    public static readonly Color Coin = Color.FromHex("#FFD166");

    public const float BodySize = 28f;
    public const float TitleSize = 40f;
    public const float CounterSize = 64f;

    /// <summary>Sprites painted in their own colours (coins, powerups, stars), which must not be tinted like the glyphs.</summary>
    public static bool KeepsItsColours(string sprite) =>
        sprite == "icon_coin" || sprite.StartsWith("powerup_", StringComparison.Ordinal) || sprite.StartsWith("TallyBox_", StringComparison.Ordinal)
        || sprite.StartsWith("Icon_", StringComparison.Ordinal) || sprite.StartsWith("star_", StringComparison.Ordinal);

    /// <summary>Registers the skin atlas under <see cref="AssetPath"/>.</summary>
    public static void Register() => ContentRegistry.RegisterAsset(AssetPath, Create);

    /// <summary>
    /// The painted pixels and sprite boxes of the skin; never changed once made. A painting made ahead also keeps a
    /// spare copy of its pixels, made on its worker, which the first atlas takes.
    /// </summary>
    internal sealed class Painting(byte[] pixels, UiAtlasSprite[] sprites)
    {
        /// <summary>
        /// Null until MakeSpare runs and again once the copy is taken. The atomic exchange in
        /// TakePixels ensures that two callers can't receive the same array.
        /// </summary>
        private byte[]? _spare;

        /// <summary>
        /// The array itself, not a copy. PaintedAtlas gives it straight to a texture only when the
        /// painting was made for that one atlas.
        /// </summary>
        public byte[] Pixels { get; } = pixels;

        public UiAtlasSprite[] Sprites { get; } = sprites;

        /// <summary>
        /// Must finish before the painting is handed out; PaintedAtlas calls it inside the worker
        /// task, so the copying cost does not fall on the thread that creates the atlas.
        /// </summary>
        public void MakeSpare() => _spare = (byte[])Pixels.Clone();

        /// <summary>Pixels no other atlas holds: the spare the first time, else a fresh copy.</summary>
        public byte[] TakePixels() => Interlocked.Exchange(ref _spare, null) ?? (byte[])Pixels.Clone();
    }

    /// <summary>
    /// Stores Paint as a delegate without running it. The size must equal the canvas size used in
    /// Paint, because the texture is made from that size and the painted bytes.
    /// </summary>
    private static readonly PaintedAtlas s_atlas = new(Paint, "Skin", "UiSkin", TextureSize);

    /// <summary>Starts painting the skin on a worker thread (it touches no scene), so a later <see cref="Create"/> only wraps it.</summary>
    public static void PaintAhead() => s_atlas.PaintAhead();

    /// <summary>A fresh skin atlas, with its own copy of the pixels; it waits for a painting started ahead, else paints.</summary>
    public static UiAtlas Create() => s_atlas.Create();

    /// <summary>Paints the skin.</summary>
    internal static Painting Paint()
    {
        // Starts fully transparent and belongs to this call alone, as do the sprite list and the
        // cell counter, so painting on a worker shares no changing state.
        var canvas = new SkinCanvas(TextureSize, TextureSize);
        var sprites = new List<(string Name, Rect Pixels, Vector4 Border)>();
        int next = 0;

        (int X, int Y) NextCell()
        {
            // Cells run left to right from the top row, while y counts up from the bottom, so the
            // row is subtracted: cell 0 is at (0, 448) and cell 9 at (64, 384). A 65th cell would
            // get y = -64, where the canvas drops every pixel.
            int column = next % (TextureSize / Cell);
            int row = next / (TextureSize / Cell);
            next++;
            return (column * Cell, TextureSize - (row + 1) * Cell);
        }

        // Records a box without painting. One border width serves all four sides, and 0 means the
        // sprite has no slice border.
        void Add(string name, int x, int y, int w, int h, float border = 0f) =>
            sprites.Add((name, new Rect(x, y, w, h), new Vector4(border, border, border, border)));

        // Takes the next cell, paints it once and lists the same box under the name and each
        // alias, so aliases cost no texture space. The callback gets the cell's bottom-left
        // corner.
        void Icon(string name, Action<int, int> paint, params string[] aliases)
        {
            var (x, y) = NextCell();
            paint(x, y);
            Add(name, x, y, Cell, Cell);
            foreach (var alias in aliases)
                Add(alias, x, y, Cell, Cell);
        }

        // Rounded panel and button: 64 px with 20 px slice borders.
        {
            var (x, y) = NextCell();
            // Half sizes of 31 around the cell's centre leave a clear pixel on each side, which
            // keeps the soft edge out of neighbouring cells.
            canvas.FillGradient(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 32, 31, 31, 16),
                Panel * new Color(0.85f, 0.85f, 0.85f, 1f), Panel);
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.RoundedBox(px, py, x + 32, y + 32, 30, 30, 15)) - 1f, Text.WithAlpha(0.35f));
            Add("panel", x, y, Cell, Cell, 20f);
        }
        {
            var (x, y) = NextCell();
            // The darker box spans y 1 to 61 and the gold one painted over it 5 to 63, which
            // leaves a 4 px lip along the bottom. Swapping the two calls would hide most of the
            // gold.
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 31, 31, 30, 18), Gold * new Color(0.7f, 0.55f, 0.35f, 1f));
            canvas.FillGradient(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 34, 31, 29, 18), Gold, Gold * new Color(1f, 1.08f, 1.12f, 1f));
            // The border must hold the whole rounded corner, or slicing would stretch the curve: 1
            // px margin plus the 18 px radius is 19, within 22.
            Add("button", x, y, Cell, Cell, 22f);
        }
        Icon("button_round", (x, y) =>
        {
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 31, 30), Gold * new Color(0.7f, 0.55f, 0.35f, 1f));
            canvas.FillGradient(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 33, 29), Gold, Gold * new Color(1f, 1.08f, 1.12f, 1f));
        });
        // A constant distance of -1 gives full coverage everywhere, so this cell is solid to its
        // edges with no margin.
        Icon("white", (x, y) => canvas.Fill(x, y, Cell, Cell, (_, _) => -1f, Color.White));

        Icon("icon_coin", (x, y) => PaintCoin(canvas, x, y, 24f));
        Icon("powerup_bigcoin", (x, y) =>
        {
            PaintCoin(canvas, x, y, 30f);
            // Built once outside the lambda, which runs for each of the cell's 4096 pixels.
            var star = SkinCanvas.Star(x + 32, y + 32, 12, 5);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, star), Color.White);
        }, "Icon_Big_Coin", "store_bigcoin");
        Icon("star_filled", (x, y) =>
        {
            // Centred 2 px below the middle because a star's lower tips reach down only 0.81 of
            // its radius: it spans about y 6 to 60, nearly even margins.
            var star = SkinCanvas.Star(x + 32, y + 30, 30, 13);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, star), Gold);
            var shine = SkinCanvas.Star(x + 32, y + 30, 20, 8);
            // Adding to a distance shrinks the shape, here by 1 px, and subtracting grows it.
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, shine) + 1f, Color.White.WithAlpha(0.25f));
        });
        Icon("star_empty", (x, y) =>
        {
            var star = SkinCanvas.Star(x + 32, y + 30, 30, 13);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, star), BackgroundBottom.WithAlpha(0.6f));
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Polygon(px, py, star)) - 1.5f, Card.WithAlpha(0.8f));
        });
        Icon("powerup_magnet", (x, y) =>
        {
            float cx = x + 32, cy = y + 36;
            // Returning 99 below the centre means no coverage, which cuts the ring to its upper
            // half. The band runs from 10 to 22 px, so the 12 px wide legs at 16 px either side
            // continue it without a step.
            canvas.Fill(x, y, Cell, Cell, (px, py) => py < cy ? 99f : MathF.Abs(SkinCanvas.Circle(px, py, cx, cy, 16)) - 6f, Warning);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Segment(px, py, cx - 16, cy, cx - 16, y + 18, 6f), Warning);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Segment(px, py, cx + 16, cy, cx + 16, y + 18, 6f), Warning);
            // Painted after the red legs so that the pale tips cover their lower ends.
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Segment(px, py, cx - 16, y + 16, cx - 16, y + 10, 6f), Card);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Segment(px, py, cx + 16, y + 16, cx + 16, y + 10, 6f), Card);
        }, "TallyBox_Magnet", "store_magnet");
        Icon("powerup_shield", (x, y) =>
        {
            Vector2[] shield = [new(x + 10, y + 54), new(x + 54, y + 54), new(x + 54, y + 30), new(x + 32, y + 6), new(x + 10, y + 30)];
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, shield), Color.FromHex("#4CC9F0"));
            // Adding 5 before taking the absolute value moves the 3 px line to 5 px inside the
            // shield's edge.
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Polygon(px, py, shield) + 5f) - 1.5f, Color.White.WithAlpha(0.8f));
        }, "TallyBox_Invulnerability", "store_invulnerability");
        Icon("powerup_clock", (x, y) =>
        {
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 32, 28), Card);
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 32, 26)) - 3f, BackgroundTop);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Segment(px, py, x + 32, y + 32, x + 32, y + 50, 2.5f), BackgroundTop);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Segment(px, py, x + 32, y + 32, x + 44, y + 26, 2.5f), Warning);
        }, "TallyBox_Time", "store_timebonus");
        Icon("powerup_x2", (x, y) =>
        {
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 32, 30, 22, 8), Warning);
            // The smaller of two distances is the union of the shapes, so both strokes of the
            // cross are blended in one pass.
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Min(SkinCanvas.Segment(px, py, x + 10, y + 20, x + 26, y + 42, 3f), SkinCanvas.Segment(px, py, x + 10, y + 42, x + 26, y + 20, 3f)), Text);
            Vector2[] two = [new(x + 33, y + 38), new(x + 40, y + 44), new(x + 48, y + 42), new(x + 51, y + 36), new(x + 34, y + 20), new(x + 52, y + 20)];
            canvas.Fill(x, y, Cell, Cell, (px, py) => Polyline(px, py, two, 3f), Text);
        }, "TallyBox_2X", "store_2x");
        Icon("powerup_speed", (x, y) =>
        {
            Vector2[] bolt = [new(x + 38, y + 60), new(x + 14, y + 30), new(x + 30, y + 30), new(x + 24, y + 4), new(x + 50, y + 38), new(x + 34, y + 38)];
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, bolt), Gold);
        }, "TallyBox_Speed", "store_speed");
        Icon("TallyBox_saves", (x, y) =>
        {
            // A life ring: white band with four red stripes.
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 32, 22)) - 8f, Color.White);
            // The larger of two distances is the overlap of the shapes, so red appears only where
            // a diagonal stripe crosses the white band.
            canvas.Fill(x, y, Cell, Cell, (px, py) =>
            {
                float ring = MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 32, 22)) - 8f;
                float dx = MathF.Abs(px - (x + 32)), dy = MathF.Abs(py - (y + 32));
                // Distance from the diagonal, less a half width of 5. Absolute offsets fold the
                // four quadrants into one, so one formula yields four stripes: offset (15, 15)
                // gives -5 and is red, while (22, 0) gives about 10.6 and stays white.
                float stripe = MathF.Abs(dx - dy) / 1.414f - 5f;
                return MathF.Max(ring, stripe);
            }, Warning);
        }, "store_save1", "store_save3", "store_save10");
        Icon("Icon_LevelUp", (x, y) =>
        {
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 32, 29), Color.FromHex("#2A9D8F"));
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 32, 27)) - 1.5f, Gold);
            Vector2[] arrow = [new(x + 32, y + 52), new(x + 50, y + 32), new(x + 39, y + 32), new(x + 39, y + 12), new(x + 25, y + 12), new(x + 25, y + 32), new(x + 14, y + 32)];
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, arrow), Text);
        });
        Icon("icon_pause", (x, y) =>
        {
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 22, y + 32, 7, 22, 3), Text);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 42, y + 32, 7, 22, 3), Text);
        });
        Icon("icon_play", (x, y) =>
        {
            Vector2[] triangle = [new(x + 16, y + 56), new(x + 54, y + 32), new(x + 16, y + 8)];
            // Growing the triangle by 2 px also rounds its corners, since the distance outside a
            // corner is measured to a point.
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Polygon(px, py, triangle) - 2f, Text);
        });
        Icon("icon_lock", (x, y) =>
        {
            // The shackle is cut off at y + 34, and the body painted next reaches up to y + 38,
            // hiding the cut ends.
            canvas.Fill(x, y, Cell, Cell, (px, py) => py < y + 34 ? 99f : MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 36, 13)) - 3.5f, Card);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 22, 20, 16, 4), Gold);
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 24, 4), BackgroundBottom);
        });
        Icon("icon_back", (x, y) =>
        {
            Vector2[] head = [new(x + 8, y + 32), new(x + 30, y + 52), new(x + 30, y + 12)];
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Min(SkinCanvas.Polygon(px, py, head) - 1f, SkinCanvas.Segment(px, py, x + 24, y + 32, x + 54, y + 32, 6f)), Text);
        });
        Icon("icon_restart", (x, y) =>
        {
            // A ring open at the top right, its end an arrowhead pointing on round the ring.
            float Ring(float px, float py)
            {
                float angle = MathF.Atan2(py - (y + 32), px - (x + 32));
                float ring = MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 32, 18)) - 5f;
                // Angles are radians counter-clockwise from +X, so the gap runs from about 9 to 69
                // degrees. A distance of at least 2 there gives no coverage, while the rest of the
                // ring is untouched.
                return angle > 0.15f && angle < 1.2f ? MathF.Max(ring, 2f) : ring;
            }
            Vector2[] head = [new(x + 39, y + 58), new(x + 56, y + 44), new(x + 35, y + 38)];
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Min(Ring(px, py), SkinCanvas.Polygon(px, py, head) - 0.5f), Text);
        });
        Icon("icon_stages", (x, y) =>
        {
            // The stage map: a grid of six rounded tiles.
            canvas.Fill(x, y, Cell, Cell, (px, py) =>
            {
                float best = float.MaxValue;
                for (int row = 0; row < 2; row++)
                {
                    // Tiles are 14 by 16 px at steps of 18 and 20, which leaves 4 px gaps both
                    // ways.
                    for (int column = 0; column < 3; column++)
                        best = MathF.Min(best, SkinCanvas.RoundedBox(px, py, x + 14 + column * 18, y + 22 + row * 20, 7, 8, 3));
                }
                return best;
            }, Text);
        });
        Icon("icon_close", (x, y) =>
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Min(
                SkinCanvas.Segment(px, py, x + 14, y + 14, x + 50, y + 50, 5f),
                SkinCanvas.Segment(px, py, x + 14, y + 50, x + 50, y + 14, 5f)), Text));
        Icon("dot_selected", (x, y) => canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 32, 12), Gold));
        Icon("dot_not_selected", (x, y) => canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 32, 10), Card.WithAlpha(0.5f)));
        Icon("slider_thumb", (x, y) =>
        {
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 31, 22), BackgroundBottom.WithAlpha(0.5f));
            canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 33, 21), Card);
            canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 33, 17)) - 3f, Gold);
        });

        // Bars: 64 x 24 with rounded ends, 12 px borders at the ends and 10 px above and below.
        {
            // Both bars share one cell: the background takes y 36 to 60 and the foreground 4 to
            // 28, with 8 clear pixels between them.
            var (x, y) = NextCell();
            canvas.Fill(x, y + 36, Cell, 24, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 48, 31, 11, 11), BackgroundBottom.WithAlpha(0.8f));
            canvas.Fill(x, y + 36, Cell, 24, (px, py) => MathF.Abs(SkinCanvas.RoundedBox(px, py, x + 32, y + 48, 30.5f, 10.5f, 10.5f)) - 0.75f, Card.WithAlpha(0.4f));
            // Added directly because Add allows only equal borders; 10 above and below leaves a 4
            // px middle of the 24 px height to stretch.
            sprites.Add(("progress_background", new Rect(x, y + 36, Cell, 24), new Vector4(12f, 10f, 12f, 10f)));
            // Half sizes of 29 by 9 against the background's 31 by 11 inset the fill by 2 px, so
            // the background shows as a rim when both are drawn at the same size.
            canvas.FillGradient(x, y + 4, Cell, 24, (px, py) => SkinCanvas.RoundedBox(px, py, x + 32, y + 16, 29, 9, 9), Gold * new Color(0.9f, 0.75f, 0.5f, 1f), Gold);
            sprites.Add(("progress_foreground", new Rect(x, y + 4, Cell, 24), new Vector4(12f, 10f, 12f, 10f)));
        }

        var boxes = new UiAtlasSprite[sprites.Count];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = new UiAtlasSprite(sprites[i].Name, sprites[i].Pixels, sprites[i].Border);
        return new Painting(canvas.ToPixels(), boxes);
    }

    /// <summary>
    /// Layers a dark disc, a lighter face 3 px smaller and 1 px higher, and a thin inner ring. At
    /// radius 24 the rim spans y 8 to 56 and the face 12 to 54, so the dark edge is 4 px below and
    /// 2 px above.
    /// </summary>
    private static void PaintCoin(SkinCanvas canvas, int x, int y, float radius)
    {
        canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 32, radius), Coin * new Color(0.85f, 0.7f, 0.4f, 1f));
        canvas.Fill(x, y, Cell, Cell, (px, py) => SkinCanvas.Circle(px, py, x + 32, y + 33, radius - 3f), Coin);
        canvas.Fill(x, y, Cell, Cell, (px, py) => MathF.Abs(SkinCanvas.Circle(px, py, x + 32, y + 33, radius * 0.7f)) - 1.5f, Coin * new Color(0.85f, 0.7f, 0.4f, 1f));
    }

    /// <summary>
    /// Distance to an open path: the nearest of its segments, with no line from last point to
    /// first. Neighbouring points must differ, because Segment divides by the squared length. With
    /// fewer than two points the result stays at the maximum and nothing is painted.
    /// </summary>
    private static float Polyline(float x, float y, ReadOnlySpan<Vector2> points, float halfWidth)
    {
        float best = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
            best = MathF.Min(best, SkinCanvas.Segment(x, y, points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, halfWidth));
        return best;
    }
}
