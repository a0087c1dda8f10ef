using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Services;

namespace Zeph.Tests.Shared;

/// <summary>
/// Whether the labels a screen shows fit: each shows its localized text, not its key, keeps all of it (no line
/// dropped, no wider than its wrap width), stays inside the smallest button or panel around its centre (or the
/// screen) and clear of the other labels there.
/// Labels moving or fading in with a tween or parked off the screen are left out.
/// </summary>
internal static class LabelFit
{
    /// <summary>A label looked at, its rectangle on the screen (pixels, y up) and the sliced sprite around it.</summary>
    public sealed record Shown(UiLabel Label, Vector2 Min, Vector2 Max, UiWidget? Frame);

    /// <summary>The settled labels with text under the roots, each with the smallest sliced sprite of its panel around its centre.</summary>
    public static List<Shown> SettledLabels(IEnumerable<SceneObject> roots, UiCamera camera)
    {
        var screen = new Vector2(camera.PixelRect.Width, camera.PixelRect.Height);
        var shown = new List<Shown>();
        foreach (var root in roots)
        {
            var frames = root.GetComponentsInChildren<UiSlicedSprite>()
                .Where(sprite => sprite.IsActiveAndEnabled && !Moving(sprite.Transform))
                .Select(sprite => (Sprite: sprite, Rect: ScreenRect(sprite, camera)))
                .OrderBy(frame => (frame.Rect.Max.X - frame.Rect.Min.X) * (frame.Rect.Max.Y - frame.Rect.Min.Y))
                .ToList();
            foreach (var label in root.GetComponentsInChildren<UiLabel>())
            {
                if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text) || Moving(label.Transform))
                    continue;
                var (min, max) = ScreenRect(label, camera);
                if (max.X <= 0f || max.Y <= 0f || min.X >= screen.X || min.Y >= screen.Y)
                    continue;
                var centre = (min + max) * 0.5f;
                // Windows draw in panels of their own: a popup's text is not framed by the window under it.
                var frame = frames.FirstOrDefault(f => ReferenceEquals(f.Sprite.Panel, label.Panel) && Inside(centre, centre, f.Rect.Min, f.Rect.Max)).Sprite;
                shown.Add(new Shown(label, min, max, frame));
            }
        }
        return shown;
    }

    /// <summary>Adds a line per fault of the labels to the set.</summary>
    public static void Check(List<Shown> labels, UiCamera camera, ISet<string> faults)
    {
        var screen = new Vector2(camera.PixelRect.Width, camera.PixelRect.Height);
        foreach (var shown in labels)
        {
            var label = shown.Label;
            string name = label.SceneObject.Name + " \"" + label.Text + "\"";
            if (label.SceneObject.GetComponents<QeltLocalize>().Any(localize => localize.Key == label.Text))
                faults.Add(name + " shows its key");
            if (Squeezed(string.Concat(label.Lines)) != Squeezed(label.Text))
                faults.Add(name + " shows only \"" + label.ProcessedText + "\"");
            if (label.LineWidth > 0 && label.PrintedSize.X > label.LineWidth + 0.5f)
                faults.Add(name + " is wider than its line width " + label.LineWidth);
            var (frameMin, frameMax) = shown.Frame is { } frame ? ScreenRect(frame, camera) : (Vector2.Zero, screen);
            if (!Inside(shown.Min, shown.Max, frameMin - Vector2.One, frameMax + Vector2.One))
                faults.Add(name + " runs out of " + (shown.Frame?.SceneObject.Name ?? "the screen"));
            foreach (var other in labels)
            {
                if (!ReferenceEquals(other.Label, label) && ReferenceEquals(other.Label.Panel, label.Panel) && ReferenceEquals(other.Frame, shown.Frame)
                    && Overlap(shown, other) > 1f)
                    faults.Add(name + " runs into " + other.Label.SceneObject.Name + " \"" + other.Label.Text + "\"");
            }
        }
    }

    /// <summary>The widget's rectangle in screen pixels (y up).</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(UiWidget widget, UiCamera camera)
    {
        var corners = widget.WorldCorners.Select(camera.WorldToScreen).ToArray();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    /// <summary>The text without its spaces and line breaks: what wrapping leaves of it.</summary>
    private static string Squeezed(string text) => text.Replace("\\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal)
        .Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    private static bool Moving(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponents<UiTween>().Any(tween => tween.IsActiveAndEnabled))
                return true;
        }
        return false;
    }

    private static bool Inside(Vector2 min, Vector2 max, Vector2 frameMin, Vector2 frameMax) =>
        min.X >= frameMin.X && min.Y >= frameMin.Y && max.X <= frameMax.X && max.Y <= frameMax.Y;

    private static float Overlap(Shown a, Shown b)
    {
        float width = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float height = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return MathF.Min(width, height);
    }
}
