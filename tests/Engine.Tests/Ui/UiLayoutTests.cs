/*
 * Checks where widgets, the root's scale, anchors and stretches end up, against numbers worked out
 * for a 1280 by 720 screen. Each test builds its own UiScene, disposed when the test ends, and
 * places objects in virtual pixels with Y pointing up. The origin is the screen's centre, so the
 * edges lie at 640 and 360 to either side. The root, anchor and stretch tests set properties and
 * then step the host before reading the result, while the pivot and bounds tests read theirs
 * without a step.
 */
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// Left and bottom edges relative to the widget's position, for a 100 by 40 rectangle. TopRight
    /// puts the position on the top right corner, so the edges are -100 and -40.
    /// </summary>
    public static TheoryData<UiPivot, float, float> Pivots => new()
    {
        { UiPivot.TopLeft, 0f, -40f },
        { UiPivot.Top, -50f, -40f },
        { UiPivot.TopRight, -100f, -40f },
        { UiPivot.Left, 0f, -20f },
        { UiPivot.Center, -50f, -20f },
        { UiPivot.Right, -100f, -20f },
        { UiPivot.BottomLeft, 0f, 0f },
        { UiPivot.Bottom, -50f, 0f },
        { UiPivot.BottomRight, -100f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void APivotPlacesTheRectangleAroundThePosition(UiPivot pivot, float left, float bottom)
    {
        using var ui = new UiScene();
        var obj = ui.Add("Box", new Vector3(10f, 20f, 0f), new Vector2(100f, 40f));
        var widget = obj.AddComponent<UiTexture>();
        widget.Pivot = pivot;

        var local = widget.LocalCorners;
        // Corner 0 is the bottom left and corner 2 the top right, so the two together fix both
        // offset and size.
        Assert.Equal(new Vector3(left, bottom, 0f), local[0]);
        Assert.Equal(new Vector3(left + 100f, bottom + 40f, 0f), local[2]);

        // World corners go through the root's 2/720 scale; the screen shows them at virtual pixels from the centre.
        var world = widget.WorldCorners;
        Assert.True(Vector3.Approximately(world[0], new Vector3((10f + left) * 2f / 720f, (20f + bottom) * 2f / 720f, 0f)));
        var screen = ui.Camera.WorldToScreen(world[2]);
        // For TopLeft the top right corner lands at X = 640 + 10 + 0 + 100 = 750 and Y = 360 + 20
        // - 40 + 40 = 380.
        Assert.Equal(640f + 10f + left + 100f, screen.X, 2);
        Assert.Equal(360f + 20f + bottom + 40f, screen.Y, 2);
    }

    /// <summary>
    /// FixedSize takes ManualHeight as it is. PixelPerfect ignores it and clamps the screen's 720
    /// to the minimum and maximum, so a minimum of 800 gives 800 and a maximum of 600 gives 600.
    /// </summary>
    [Theory]
    [InlineData(UiScaling.FixedSize, 720, 320, 1536, 720)]
    [InlineData(UiScaling.FixedSize, 1080, 320, 1536, 1080)]
    [InlineData(UiScaling.PixelPerfect, 1080, 320, 1536, 720)]
    [InlineData(UiScaling.PixelPerfect, 1080, 800, 1536, 800)]
    [InlineData(UiScaling.PixelPerfect, 1080, 320, 600, 600)]
    public void TheRootScalesByTwoOverItsActiveHeight(UiScaling scaling, int manual, int minimum, int maximum, int expected)
    {
        using var ui = new UiScene();
        ui.Root.Scaling = scaling;
        ui.Root.ManualHeight = manual;
        ui.Root.MinimumHeight = minimum;
        ui.Root.MaximumHeight = maximum;
        ui.Host.Step();

        Assert.Equal(expected, ui.Root.ActiveHeight);
        Assert.Equal(2f / expected, ui.Root.Transform.LocalScale.Y, 6);
        // Virtual pixels per screen pixel: an active height of 1080 on 720 rows gives 1.5.
        Assert.Equal(expected / 720f, ui.Root.PixelSizeAdjustment, 5);
    }

    /// <summary>
    /// The expected point is the side's point plus the pixel offset: TopRight is (640 - 10, 360 -
    /// 10).
    /// </summary>
    [Theory]
    [InlineData(UiPivot.TopRight, -10f, -10f, 630f, 350f)]
    [InlineData(UiPivot.BottomLeft, 0f, 0f, -640f, -360f)]
    [InlineData(UiPivot.Top, 0f, -40f, 0f, 320f)]
    [InlineData(UiPivot.Center, 5f, 5f, 5f, 5f)]
    public void AnAnchorSticksToASideOfTheScreen(UiPivot side, float offsetX, float offsetY, float x, float y)
    {
        using var ui = new UiScene();
        var obj = ui.Add("Anchored", new Vector3(0f, 0f, 3f), Vector2.One);
        var anchor = obj.AddComponent<UiAnchor>();
        anchor.Side = side;
        anchor.PixelOffset = new Vector2(offsetX, offsetY);
        ui.Host.Step(2);

        var p = obj.Transform.LocalPosition;
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
        // The anchor moves X and Y only; the starting depth of 3 must survive.
        Assert.Equal(3f, p.Z);
    }

    [Fact]
    public void AnAnchorFollowsAnotherWidgetsRectangle()
    {
        using var ui = new UiScene();
        var box = ui.Add("Box", new Vector3(50f, 50f, 0f), new Vector2(200f, 100f)).AddComponent<UiTexture>();
        var obj = ui.Add("Badge", Vector3.Zero, Vector2.One);
        var anchor = obj.AddComponent<UiAnchor>();
        anchor.WidgetContainer = box;
        anchor.Side = UiPivot.TopRight;
        anchor.RelativeOffset = new Vector2(-0.25f, 0f);
        ui.Host.Step(2);

        // The centred box spans -50 to 150 across and 0 to 100 up. Its top right is (150, 100),
        // and a relative offset of -0.25 of its width of 200 takes off 50.
        Assert.Equal(100f, obj.Transform.LocalPosition.X, 2);
        Assert.Equal(100f, obj.Transform.LocalPosition.Y, 2);
    }

    [Theory]
    [InlineData(UiStretchStyle.Both, 0.5f, 1f, 640f, 720f)]
    [InlineData(UiStretchStyle.Horizontal, 1f, 1f, 1280f, 7f)]
    [InlineData(UiStretchStyle.BasedOnHeight, 1.5f, 0.5f, 1080f, 360f)]
    public void AStretchSizesToTheScreen(UiStretchStyle style, float rx, float ry, float width, float height)
    {
        using var ui = new UiScene();
        var obj = ui.Add("Back", Vector3.Zero, new Vector2(7f, 7f));
        obj.AddComponent<UiTexture>();
        var stretch = obj.AddComponent<UiStretch>();
        stretch.Style = style;
        stretch.RelativeSize = new Vector2(rx, ry);
        // The stretch writes its size into the local scale. Starting at 7 shows which axis a style
        // leaves alone: Horizontal keeps Y at 7, while BasedOnHeight takes both from the height,
        // 1.5 * 720 and 0.5 * 720.
        obj.Transform.LocalScale = new Vector3(7f, 7f, 1f);
        ui.Host.Step(2);

        Assert.Equal(width, obj.Transform.LocalScale.X, 1);
        Assert.Equal(height, obj.Transform.LocalScale.Y, 1);
    }

    [Fact]
    public void RelativeWidgetBoundsCoverEveryWidgetOfTheContent()
    {
        using var ui = new UiScene();
        var content = ui.Add("Content", new Vector3(100f, 0f, 0f), Vector2.One);
        ui.Add("A", new Vector3(0f, 0f, 0f), new Vector2(100f, 50f), content.Transform).AddComponent<UiTexture>();
        var b = ui.Add("B", new Vector3(150f, 20f, 0f), new Vector2(60f, 60f), content.Transform).AddComponent<UiTexture>();
        b.Pivot = UiPivot.BottomLeft;

        var bounds = UiMath.CalculateRelativeWidgetBounds(ui.RootObject.Transform, content.Transform);

        // With the content's shift of 100, A covers X 50 to 150 and Y -25 to 25. B grows up and
        // right from its position, covering X 250 to 310 and Y 20 to 80. The bounds are the union
        // of the two.
        Assert.Equal(50f, bounds.Min.X, 2);
        Assert.Equal(-25f, bounds.Min.Y, 2);
        Assert.Equal(310f, bounds.Max.X, 2);
        Assert.Equal(80f, bounds.Max.Y, 2);
    }
}
