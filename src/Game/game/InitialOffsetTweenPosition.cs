namespace Zeph.Game.Runner;

/// <summary>A position tween that puts its object at the start position as soon as it is enabled.</summary>
public class InitialOffsetTweenPosition : Zeph.Engine.Ui.UiTweenPosition
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        ResetToBeginning();
        Value = From;
    }
}
