/*
 * Draws two independent overlays straight to the window and keeps no state between frames: the GUI
 * entries come in as a list, and the spinner's phase is computed from the time passed in. GUI
 * rectangles are used as window pixels unchanged, while the spinner's position is a screen
 * fraction measured from the bottom and is flipped.
 */
using Raylib_cs;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Native;
using Zeph.Engine.Ui;
using NVector2 = System.Numerics.Vector2;

namespace Zeph.Engine.Desktop;

/// <summary>Draws what sits over everything: the immediate GUI entries and the activity spinner.</summary>
internal sealed class OverlayDrawer
{
    private const float GuiTextSize = 20f;

    private readonly FontCache _fonts;
    private readonly int _screenWidth;
    private readonly int _screenHeight;

    public OverlayDrawer(FontCache fonts, int screenWidth, int screenHeight)
    {
        _fonts = fonts;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
    }

    /// <summary>Immediate GUI rectangles are pixels from the top-left, as the window's own.</summary>
    public void DrawImmediateGui(IReadOnlyList<ImmediateGuiEntry> entries)
    {
        // Entries are drawn in list order, so a later one covers an earlier one where they
        // overlap.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var rect = new Rectangle(e.Rect.XMin, e.Rect.YMin, e.Rect.Width, e.Rect.Height);
            if (e.Kind == ImmediateGuiKind.Button)
            {
                var fill = e.Pressed ? new Raylib_cs.Color(70, 70, 90, 230) : new Raylib_cs.Color(110, 110, 140, 220);
                Raylib.DrawRectangleRounded(rect, 0.25f, 6, fill);
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 6, 1f, new Raylib_cs.Color(230, 230, 240, 255));
                DrawGuiText(e.Text, rect, centred: true);
            }
            else
            {
                DrawGuiText(e.Text, rect, centred: false);
            }
        }
    }

    private void DrawGuiText(string text, Rectangle rect, bool centred)
    {
        if (text.Length == 0)
            return;
        var font = _fonts.Get(null, text).Font;
        var size = Raylib.MeasureTextEx(font, text, GuiTextSize, 0f);
        // Nothing is clipped: centred text 120 wide in a rectangle 100 wide starts 10 pixels left
        // of it and overhangs both sides equally.
        var at = centred
            ? new NVector2(rect.X + (rect.Width - size.X) * 0.5f, rect.Y + (rect.Height - size.Y) * 0.5f)
            : new NVector2(rect.X, rect.Y);
        // The dark copy, one pixel right and down, goes first so that the light text lies over its
        // own shadow.
        Raylib.DrawTextEx(font, text, at + new NVector2(1f, 1f), GuiTextSize, 0f, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawTextEx(font, text, at, GuiTextSize, 0f, new Raylib_cs.Color(255, 248, 231, 255));
    }

    /// <summary>A ring of dots turning once a second, brightest at the head.</summary>
    public void DrawSpinner(ActivityIndicatorStyle style, Vector2 screenFraction, double realTime)
    {
        bool small = style is ActivityIndicatorStyle.Small or ActivityIndicatorStyle.SmallInverted;
        bool inverted = style is ActivityIndicatorStyle.LargeInverted or ActivityIndicatorStyle.SmallInverted;
        float radius = small ? 14f : 30f;
        float dot = small ? 2.5f : 5f;
        var centre = new NVector2(screenFraction.X * _screenWidth, _screenHeight - screenFraction.Y * _screenHeight);
        const int dots = 12;
        // Moves on one dot every twelfth of a second: at 2.25 seconds, 27 % 12 puts the head at
        // dot 3.
        int head = (int)(realTime * dots) % dots;
        for (int i = 0; i < dots; i++)
        {
            float angle = i * MathF.Tau / dots;
            // Dot 0 is at the top and, as window rows grow downwards, higher numbers run
            // clockwise; dot 3 is at the right.
            var at = centre + new NVector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
            // Counts the steps since the head was at this dot; adding dots keeps the remainder
            // from going negative. With the head at 3, dot 5 has age 10.
            int age = (head - i + dots) % dots;
            // The oldest dot, age 11, gets 255 - 198 = 57. More than 15 dots at this step would go
            // below zero and wrap to a bright value.
            byte alpha = (byte)(255 - age * 18);
            var color = inverted ? new Raylib_cs.Color((byte)40, (byte)40, (byte)50, alpha) : new Raylib_cs.Color((byte)255, (byte)248, (byte)231, alpha);
            Raylib.DrawCircleV(at, dot, color);
        }
    }
}
