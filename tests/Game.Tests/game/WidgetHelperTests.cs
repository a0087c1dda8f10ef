/*
 * Checks UI helper components by building a small scene in an in-game UI host, stepping frames and
 * reading the outcome. The scene is made in the builder handed to InGameUiHost.Start, which fills
 * captured locals where the test needs them, so those are null until Start returns. Delayed and
 * per-frame work shows only after host.Step, which makes the step counts part of what is tested.
 * MessageReceiver serves the button tests as the target that notes who sent a message and on which
 * frame.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

/// <summary>Receives the button messages.</summary>
public sealed class MessageReceiver : Behaviour
{
    public readonly List<(int Frame, SceneObject? Sender)> Received = [];

    /// <summary>
    /// The button is given this method's name through nameof, so the signature must keep the one
    /// SceneObject argument that the message carries. The frame count is stored at delivery so that
    /// the delay can be checked exactly.
    /// </summary>
    public void OnButtonMessage(SceneObject sender) => Received.Add((EngineTime.FrameCount, sender));
}

public sealed class UIButtonMessageTests
{
    /// <summary>
    /// The second click restarts the delay. The clicks are two frames apart, so a countdown still
    /// running from the first would send four frames after the second click, inside the five steps
    /// that must stay empty.
    /// </summary>
    [Fact]
    public void TwoClicksWithinThreeFramesSendOnceOnTheSixthFrameStepAfterTheSecond()
    {
        UIButtonMessage? button = null;
        MessageReceiver? receiver = null, child = null;
        using var host = InGameUiHost.Start(() =>
        {
            var target = new SceneObject("Target");
            receiver = target.AddComponent<MessageReceiver>();
            child = InGameUiHost.Child(target, "Child").AddComponent<MessageReceiver>();
            button = new SceneObject("Button").AddComponent<UIButtonMessage>();
            button.target = target;
            button.functionName = nameof(MessageReceiver.OnButtonMessage);
        });
        host.Step();
        button!.OnClick();
        host.Step(2);
        button.OnClick();
        int secondClick = host.FrameCount;
        host.Step(5);
        Assert.Empty(receiver!.Received);
        host.Step();
        Assert.Single(receiver.Received);
        Assert.Equal(secondClick + 6, receiver.Received[0].Frame);
        Assert.Same(button.SceneObject, receiver.Received[0].Sender);
        Assert.Empty(child!.Received);

        // With children included the target itself still receives the message: its count goes from
        // one to two while the child gets its first. Ten steps are more than the six-frame delay
        // needs.
        button.includeChildren = true;
        button.OnClick();
        host.Step(10);
        Assert.Equal(2, receiver.Received.Count);
        Assert.Single(child.Received);
    }

    /// <summary>
    /// Pairs a configured trigger with an event raised by hand. Rows with false prove that a
    /// release does not count as a press, nor a click as the pointer leaving.
    /// </summary>
    [Theory]
    [InlineData(UIButtonMessage.Trigger.OnPress, "press", true)]
    [InlineData(UIButtonMessage.Trigger.OnPress, "release", false)]
    [InlineData(UIButtonMessage.Trigger.OnRelease, "release", true)]
    [InlineData(UIButtonMessage.Trigger.OnMouseOver, "over", true)]
    [InlineData(UIButtonMessage.Trigger.OnMouseOut, "out", true)]
    [InlineData(UIButtonMessage.Trigger.OnMouseOut, "click", false)]
    [InlineData(UIButtonMessage.Trigger.OnDoubleClick, "double", true)]
    public void OnlyTheChosenEventArms(UIButtonMessage.Trigger trigger, string ev, bool arms)
    {
        UIButtonMessage? button = null;
        using var host = InGameUiHost.Start(() =>
        {
            button = new SceneObject("Button").AddComponent<UIButtonMessage>();
            button.trigger = trigger;
            button.functionName = "Anything";
        });
        host.Step();
        switch (ev)
        {
            case "press": button!.OnPress(true); break;
            case "release": button!.OnPress(false); break;
            case "over": button!.OnHover(true); break;
            case "out": button!.OnHover(false); break;
            case "double": button!.OnDoubleClick(); break;
            default: button!.OnClick(); break;
        }
        Assert.Equal(arms, button.IsSendPending);
        // Seven steps go one past the six-frame delay, so an armed send has run out by now. No
        // target is set here; the pending flag must clear all the same.
        host.Step(7);
        Assert.False(button.IsSendPending);
    }
}

public sealed class UIRectTests
{
    /// <summary>
    /// Local edges are measured from the pivot with Y pointing up. For a size of 100 by 40, TopLeft
    /// gives left 0, right 100, top 0 and bottom -40, while Center splits both extents evenly.
    /// </summary>
    [Theory]
    [InlineData(UiPivot.Center, -50f, 50f, 20f, -20f)]
    [InlineData(UiPivot.TopLeft, 0f, 100f, 0f, -40f)]
    [InlineData(UiPivot.BottomRight, -100f, 0f, 40f, 0f)]
    [InlineData(UiPivot.Left, 0f, 100f, 20f, -20f)]
    [InlineData(UiPivot.Top, -50f, 50f, 0f, -40f)]
    public void EdgesFollowThePivot(UiPivot pivot, float left, float right, float top, float bottom)
    {
        UIRect? rect = null;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Rect");
            obj.Transform.Position = new Vector3(10f, 5f, 0f);
            obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            rect = obj.AddComponent<UIRect>();
        });
        rect!.LocalSize = new Vector2(100f, 40f);
        rect.Alignment = pivot;
        Assert.Equal((left, right, top, bottom), (rect.LocalLeft, rect.LocalRight, rect.LocalTop, rect.LocalBottom));
        // World edges are the position plus the scaled local edge. For TopLeft the left edge is 10
        // + 2 * 0 = 10 and the bottom is 5 + 2 * -40 = -75; width and height double whatever the
        // pivot.
        Assert.Equal(10f + 2f * left, rect.WorldLeft, 3);
        Assert.Equal(5f + 2f * bottom, rect.WorldBottom, 3);
        Assert.Equal(200f, rect.WorldWidth, 3);
        Assert.Equal(80f, rect.WorldHeight, 3);
    }
}

public sealed class MinSizeRootTests
{
    /// <summary>
    /// The minimum is 1024 by 768. At 1280x720 a height of 768 already gives a width of about 1365,
    /// so the height minimum decides. At 768x1024 it would give only 576, so the height grows to
    /// 1024 * 1024 / 768, or 1365 as an integer.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 768)]
    [InlineData(1280, 720, 768)]
    [InlineData(768, 1024, 1365)]
    public void TheVirtualAreaIsNeverBelowTheMinimum(int width, int height, int manualHeight)
    {
        UiRoot? root = null;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Root");
            root = obj.AddComponent<UiRoot>();
            root.Scaling = UiScaling.PixelPerfect;
            var min = obj.AddComponent<MinSizeRoot>();
            min.MinWidth = 1024f;
            min.MinHeight = 768f;
        }, width: width, height: height);
        host.Step(2);
        // The root started as PixelPerfect, so this proves that MinSizeRoot changes the scaling
        // mode as well as the height.
        Assert.Equal(UiScaling.FixedSize, root!.Scaling);
        Assert.Equal(manualHeight, root.ManualHeight);
    }

    [Fact]
    public void APixelPerfectRootTakesTheScreenHeight()
    {
        UiRoot? root = null;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Root");
            root = obj.AddComponent<UiRoot>();
            obj.AddComponent<PixelPerfectRoot>();
        }, width: 1024, height: 600);
        host.Step(2);
        Assert.Equal(600, root!.ManualHeight);
    }
}

public sealed class ImageStringTests
{
    [Fact]
    public void AMarkerBecomesBlanksWideEnoughForItsSpriteAndTheSpriteSitsInTheGap()
    {
        UiLabel? label = null;
        UiSprite? sprite = null;
        float blank = 0f;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Label");
            label = obj.AddComponent<UiLabel>();
            label.Text = "Get [0] now";
            obj.Transform.LocalScale = new Vector3(28f, 28f, 1f);
            // The width of one blank at the label's scale of 28 is the unit for the rest of the
            // test, which keeps the expected numbers independent of the font.
            blank = label.ActiveFont.CalculatePrintedSize(" ").X * 28f;
            sprite = new SceneObject("Coin").AddComponent<UiSprite>();
            sprite.Transform.LocalScale = new Vector3(blank * 4.5f, blank * 4.5f, 1f);
            var image = obj.AddComponent<ImageString>();
            image.sprites = [sprite];
            image.spacePadding = 1;
        });
        host.Step();
        // A sprite 4.5 blanks wide needs five whole blanks, and spacePadding adds one, which makes
        // six.
        Assert.Equal("Get " + new string(' ', 6) + " now", label!.Text);
        float before = label.ActiveFont.CalculatePrintedSize("Get ").X * 28f;
        float total = label.ActiveFont.CalculatePrintedSize(label.Text).X * 28f;
        // The text is centred on the label, so it starts at -total / 2. The sprite's centre then
        // lies half its own width plus half a blank into the gap, leaving half of the one-blank
        // padding on its left.
        float expected = -total / 2f + before + blank * 4.5f / 2f + blank / 2f;
        Assert.Equal(expected, sprite!.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void AMarkerWithoutASpriteIsSkippedAndLogged()
    {
        UiLabel? label = null;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Label");
            label = obj.AddComponent<UiLabel>();
            label.Text = "Bonus [3]";
            obj.AddComponent<ImageString>();
        });
        host.Step();
        // The marker text stays in the label when index 3 has no sprite, so the fault is visible
        // on screen as well as in the log.
        Assert.Equal("Bonus [3]", label!.Text);
        Assert.Contains(host.Errors(), e => e.Contains("ImageString - marker [3] skipped"));
    }

    [Fact]
    public void WithoutALabelOnlyTheErrorIsLogged()
    {
        using var host = InGameUiHost.Start(static () => new SceneObject("Plain").AddComponent<ImageString>());
        host.Step();
        Assert.Contains("ImageString - UILabel component missing (Plain)", host.Errors());
    }
}
