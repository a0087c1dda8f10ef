/*
 * Runs once, before the first frame, in two passes over the label's text. The first swaps markers
 * for blanks and records the printed width to the left of each gap; the second needs the finished
 * text's total width to turn those into sprite positions. Text set on the label later is not
 * processed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;

namespace Zeph.Game.Runner;

/// <summary>
/// Places sprites inside a label's text: each marker "[n]" is replaced by enough blanks to hold sprite n, and the
/// sprite is moved over the gap.
/// </summary>
public partial class ImageString : Behaviour
{
    public List<UiSprite?> sprites = [];
    public int spacePadding;

    private readonly List<int> _symbols = [];
    private UiLabel? _label;

    /// <summary>The marker numbers found, in text order.</summary>
    public IReadOnlyList<int> Symbols => _symbols;

    [GeneratedRegex(@"\[[0-9]+\]")]
    private static partial Regex MarkerPattern();

    protected override void BeforeFirstFrame()
    {
        _label = GetComponent<UiLabel>();
        if (!_label.IsAlive())
        {
            EngineLog.Error("ImageString - UILabel component missing (" + SceneObject.Name + ")");
            return;
        }

        string text = _label.Text;
        _symbols.Clear();
        foreach (Match match in MarkerPattern().Matches(text))
        {
            // A number too large for an int fails to parse, and its marker stays in the text.
            if (int.TryParse(match.Value.AsSpan(1, match.Value.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                _symbols.Add(number);
        }
        if (_symbols.Count == 0)
            return;

        float space = PrintedWidth(" ");
        var offsets = new List<(int Number, float WidthBefore)>(_symbols.Count);
        foreach (int number in _symbols)
        {
            var sprite = SpriteAt(number);
            if (sprite is null || space <= 0f)
            {
                EngineLog.Error("ImageString - marker [" + number + "] skipped on " + SceneObject.Name
                    + (sprite is null ? ": no sprite" : ": the blank has no width"));
                continue;
            }
            string marker = "[" + number.ToString(CultureInfo.InvariantCulture) + "]";
            // A repeated number finds its next marker here, because the earlier one has already
            // become blanks.
            int index = text.IndexOf(marker, StringComparison.Ordinal);
            if (index < 0)
                continue;
            // Sized from the first sprite, as every marker's gap is.
            var first = SpriteAt(0) ?? sprite;
            // Rounding up keeps the gap at least as wide as the first sprite: width 30 with blanks
            // of 8 gives 4, and a padding of 2 makes 6.
            int blanks = (int)MathF.Ceiling(first.Width / space) + spacePadding;
            text = text[..index] + new string(' ', Math.Max(0, blanks)) + text[(index + marker.Length)..];
            offsets.Add((number, PrintedWidth(text[..index])));
        }
        _label.Text = text;

        float total = PrintedWidth(text);
        var own = Transform.LocalPosition;
        foreach (var (number, before) in offsets)
        {
            var sprite = SpriteAt(number)!;
            // Treats the label as centred on its own x, so the text starts half the total width to
            // the left. With x 0, total 200, 60 before the gap, sprite width 30, blank 8 and
            // padding 2: -100 + 60 + 15 + 8 = -17.
            float x = own.X - total / 2f + (before + sprite.Width / 2f + space * spacePadding / 2f);
            var position = sprite.Transform.LocalPosition;
            sprite.Transform.LocalPosition = new Vector3(x, position.Y, position.Z);
        }
    }

    private UiSprite? SpriteAt(int number) =>
        number >= 0 && number < sprites.Count && sprites[number].IsAlive() ? sprites[number] : null;

    /// <summary>
    /// Multiplied by the label's scale so that text widths can be combined with sprite widths and
    /// local positions.
    /// </summary>
    private float PrintedWidth(string text) =>
        _label!.ActiveFont.CalculatePrintedSize(text).X * _label.Transform.LocalScale.X;
}
