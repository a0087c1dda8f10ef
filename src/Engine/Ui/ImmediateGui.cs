using Zeph.Engine.Input;
using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Ui;

/// <summary>What an immediate GUI entry shows.</summary>
public enum ImmediateGuiKind
{
    Label,
    Button,
}

/// <summary>One immediate GUI element of this frame; rectangles are pixels from the screen's top-left, y down.</summary>
public readonly record struct ImmediateGuiEntry(ImmediateGuiKind Kind, Rect Rect, string Text, bool Pressed);

/// <summary>
/// Immediate-mode GUI for debug read-outs, called from <c>OnImmediateGui</c> hooks. Entries are collected per
/// frame for the desktop to draw; the headless host only keeps them.
/// </summary>
public static class ImmediateGui
{
    /// <summary>The entries of the current frame, in call order.</summary>
    public static IReadOnlyList<ImmediateGuiEntry> Entries => UiModule.Require().Gui.Entries;

    public static void Label(Rect rect, string? text) =>
        UiModule.Require().Gui.Entries.Add(new ImmediateGuiEntry(ImmediateGuiKind.Label, rect, text ?? "", false));

    /// <summary>A button; true in the frame finger 0 is released inside it.</summary>
    public static bool Button(Rect rect, string? text)
    {
        bool pressed = false;
        bool released = false;
        int height = UiScreen.Height;
        int count = DeviceInput.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = DeviceInput.GetTouch(i);
            if (touch.FingerId != 0)
                continue;
            var topLeft = new Vector2(touch.Position.X, height - touch.Position.Y);
            if (!rect.Contains(topLeft))
                continue;
            if (touch.Phase == TouchPhase.Ended)
                released = true;
            else if (touch.Phase != TouchPhase.Canceled)
                pressed = true;
        }
        UiModule.Require().Gui.Entries.Add(new ImmediateGuiEntry(ImmediateGuiKind.Button, rect, text ?? "", pressed));
        return released;
    }
}

/// <summary>The immediate GUI entries of one context.</summary>
internal sealed class ImmediateGuiState
{
    public readonly List<ImmediateGuiEntry> Entries = [];

    public void BeginFrame() => Entries.Clear();

    public void Clear() => Entries.Clear();
}
