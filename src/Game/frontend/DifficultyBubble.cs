using Zeph.Engine.Core;
using Zeph.Engine.Ui;

namespace Zeph.Game.Frontend;

/// <summary>A numbered bubble whose button raises <see cref="Clicked"/>; no screen listens to it.</summary>
public class DifficultyBubble : Behaviour
{
    public int Value;
    public UiLabel? Label;
    public UiSprite? Sprite;

    public event Action<DifficultyBubble>? Clicked;

    /// <summary>The bubble's button handler.</summary>
    public void OnClick() => Clicked?.Invoke(this);
}
