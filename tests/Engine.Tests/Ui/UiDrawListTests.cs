/*
 * Checks what UiDrawList holds after a build: which widgets are listed, in which order, and with
 * which corners, colours, texture coordinates and clip rectangles. Each test builds a UiScene,
 * adds widgets, then calls Rebuild or steps the host before it reads Items. The list is static and
 * shared by the tests, so each scene is disposed at the end of its test. The expected screen
 * positions put the interface origin at (640, 360), with one unit to a pixel and y pointing up.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

public sealed class UiDrawListTests
{
    /// <summary>
    /// Rebuilds before it reads, so a test can change widgets and ask for the names without
    /// stepping a frame. The names come back in drawing order, from the back to the front.
    /// </summary>
    private static List<string> Names()
    {
        UiDrawList.Rebuild();
        var names = new List<string>();
        for (int i = 0; i < UiDrawList.Count; i++)
            names.Add(UiDrawList.Items[i].Widget.SceneObject.Name);
        return names;
    }

    /// <summary>
    /// Gives a 50 by 50 widget that is listed although it has no texture, because
    /// DrawWithoutTexture is set. That keeps textures out of tests that are about order, colour or
    /// clipping.
    /// </summary>
    private static UiTexture Solid(UiScene ui, string name, Vector3 position, Transform? parent = null, int depth = 0)
    {
        var widget = ui.Add(name, position, new Vector2(50f, 50f), parent).AddComponent<UiTexture>();
        widget.DrawWithoutTexture = true;
        widget.Depth = depth;
        return widget;
    }

    /// <summary>
    /// Panel depth outranks widget depth: "B-depth9" comes first because its panel has depth 1 and
    /// the other 2. Within the front panel depth 0 precedes depth 1, and at equal depth z = 1
    /// precedes z = -1. The hidden object and the disabled widget must be missing altogether.
    /// </summary>
    [Fact]
    public void ItemsGoByPanelDepthThenWidgetDepthThenLargerZFirst()
    {
        using var ui = new UiScene();
        var front = ui.Add("FrontPanel", Vector3.Zero, Vector2.One);
        front.AddComponent<UiPanel>().Depth = 2;
        var back = ui.Add("BackPanel", Vector3.Zero, Vector2.One);
        back.AddComponent<UiPanel>().Depth = 1;
        Solid(ui, "F-depth1-near", new Vector3(0f, 0f, -1f), front.Transform, depth: 1);
        Solid(ui, "F-depth1-far", new Vector3(0f, 0f, 1f), front.Transform, depth: 1);
        Solid(ui, "F-depth0", Vector3.Zero, front.Transform, depth: 0);
        Solid(ui, "B-depth9", Vector3.Zero, back.Transform, depth: 9);
        var hidden = Solid(ui, "Hidden", Vector3.Zero, back.Transform);
        hidden.SceneObject.SetActive(false);
        var off = Solid(ui, "Off", Vector3.Zero, back.Transform);
        off.Enabled = false;

        Assert.Equal(["B-depth9", "F-depth0", "F-depth1-far", "F-depth1-near"], Names());
    }

    [Fact]
    public void TheListIsBuiltInTheFrameWithScreenCornersThroughTheUiCamera()
    {
        using var ui = new UiScene();
        var widget = Solid(ui, "Box", new Vector3(100f, -50f, 0f));
        widget.Pivot = UiPivot.BottomLeft;
        // Only the step builds the list here, so the frame number below shows that the loop does
        // it without a call to Rebuild.
        ui.Host.Step();

        Assert.Equal(ui.Host.FrameCount, UiDrawList.FrameBuilt);
        var item = Assert.Single(UiDrawList.Items);
        Assert.Equal(UiDrawKind.Quad, item.Kind);
        Assert.Same(ui.Camera, item.Camera);
        Assert.Null(item.Texture);
        // With a bottom left pivot the widget's position is its first corner: 640 + 100 = 740 and
        // 360 - 50 = 310. Corner 2 is the opposite one, 50 further along both axes.
        Assert.Equal(740f, item.ScreenCorners[0].X, 2);
        Assert.Equal(310f, item.ScreenCorners[0].Y, 2);
        Assert.Equal(790f, item.ScreenCorners[2].X, 2);
        Assert.Equal(360f, item.ScreenCorners[2].Y, 2);
    }

    [Fact]
    public void AlphaMultipliesThroughPanels()
    {
        using var ui = new UiScene();
        var outer = ui.Add("Outer", Vector3.Zero, Vector2.One);
        outer.AddComponent<UiPanel>().Alpha = 0.5f;
        var inner = ui.Add("Inner", Vector3.Zero, Vector2.One, outer.Transform);
        inner.AddComponent<UiPanel>().Alpha = 0.8f;
        var widget = Solid(ui, "Box", Vector3.Zero, inner.Transform);
        widget.Color = new Color(1f, 0f, 0f, 0.5f);

        UiDrawList.Rebuild();

        // The widget's own alpha is multiplied by that of both panels, 0.5 * 0.8 * 0.5 = 0.2. Red
        // stays 1, so the panels fade a colour without darkening it.
        Assert.Equal(0.2f, UiDrawList.Items[0].Color.A, 4);
        Assert.Equal(1f, UiDrawList.Items[0].Color.R);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsCornersAtPixelSize()
    {
        using var ui = new UiScene();
        var atlas = new UiAtlas("Skin", new Texture(64, 64));
        atlas.AddSprite("panel", new Rect(0f, 32f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f));
        var sprite = ui.Add("Panel", Vector3.Zero, new Vector2(200f, 100f)).AddComponent<UiSlicedSprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "panel";

        UiDrawList.Rebuild();
        // The borders cut the sprite into three rows of three pieces. Item 0 is the bottom left
        // corner and item 4 the centre.
        Assert.Equal(9, UiDrawList.Count);
        var corner = UiDrawList.Items[0];
        // The 200 by 100 sprite is centred, so it starts at 640 - 100 = 540 and 360 - 50 = 310,
        // and its corner piece ends 8 pixels further, at 548 and 318. In the 64 pixel texture the
        // piece starts at 32 / 64 = 0.5 and spans 8 / 64 = 0.125.
        Assert.Equal(540f, corner.ScreenCorners[0].X, 2);
        Assert.Equal(548f, corner.ScreenCorners[2].X, 2);
        Assert.Equal(318f, corner.ScreenCorners[2].Y, 2);
        Assert.Equal(new Rect(0f, 0.5f, 0.125f, 0.125f), corner.Uv);
        var centre = UiDrawList.Items[4];
        // The centre takes what the two 8 pixel borders leave of the width, 200 - 16 = 184.
        Assert.Equal(184f, centre.ScreenCorners[2].X - centre.ScreenCorners[0].X, 2);

        sprite.FillCenter = false;
        UiDrawList.Rebuild();
        Assert.Equal(8, UiDrawList.Count);
    }

    [Fact]
    public void AFilledSpriteShowsItsFillAmount()
    {
        using var ui = new UiScene();
        var atlas = new UiAtlas("Skin", new Texture(64, 64));
        atlas.AddSprite("bar", new Rect(0f, 0f, 64f, 16f));
        var bar = ui.Add("Bar", Vector3.Zero, new Vector2(200f, 20f)).AddComponent<UiFilledSprite>();
        bar.Atlas = atlas;
        bar.SpriteName = "bar";
        bar.Pivot = UiPivot.Left;
        bar.FillAmount = 0.25f;

        UiDrawList.Rebuild();

        var item = Assert.Single(UiDrawList.Items);
        // Both the quad and its texture range are cut to a quarter, 200 * 0.25 = 50 pixels, so the
        // picture is cropped and not squeezed.
        Assert.Equal(50f, item.ScreenCorners[2].X - item.ScreenCorners[0].X, 2);
        Assert.Equal(0.25f, item.Uv.Width, 4);
    }

    [Fact]
    public void LabelsListOneTextRunPerLineWithEffectsUnderneath()
    {
        using var ui = new UiScene();
        var label = ui.Add("Title", Vector3.Zero, new Vector2(40f, 40f)).AddComponent<UiLabel>();
        label.Text = "Two\nlines";
        label.Effect = UiLabelEffect.Shadow;
        label.Color = new Color(1f, 0.97f, 0.9f, 1f);

        UiDrawList.Rebuild();

        // Two lines, each with one shadow run, make four items. Both shadows come first, so no
        // shadow covers the text of another line.
        Assert.Equal(4, UiDrawList.Count);
        Assert.True(UiDrawList.Items[0].IsEffect);
        Assert.Equal("Two", UiDrawList.Items[0].Text);
        var main = UiDrawList.Items[2];
        Assert.False(main.IsEffect);
        Assert.Equal("Two", main.Text);
        Assert.Equal("lines", UiDrawList.Items[3].Text);
        Assert.Equal(40f, main.LineHeight, 2);
        Assert.Equal(1f, main.ScaleX, 3);
        Assert.Same(label.ActiveFont, main.Font);
        Assert.Equal(40f, main.ScreenCorners[1].Y - UiDrawList.Items[3].ScreenCorners[1].Y, 2);
    }

    [Fact]
    public void AClippingPanelDropsWidgetsOutsideItsRectangle()
    {
        using var ui = new UiScene();
        var panelObject = ui.Add("Scroll", Vector3.Zero, Vector2.One);
        var panel = panelObject.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.HardClip;
        panel.ClipRange = new Vector4(0f, 0f, 200f, 200f);
        Solid(ui, "Inside", Vector3.Zero, panelObject.Transform);
        Solid(ui, "Outside", new Vector3(400f, 0f, 0f), panelObject.Transform);

        // The clip range is a centre and a size, so it reaches 100 units to each side of the
        // panel. "Outside" spans 375 to 425 and is dropped whole.
        Assert.Equal(["Inside"], Names());
        var item = UiDrawList.Items[0];
        Assert.True(item.Clipped);
        Assert.Equal(Rect.MinMaxRect(540f, 260f, 740f, 460f).ToString(), item.ClipRect.ToString());
    }

    [Fact]
    public void SteadyFramesBuildTheListWithoutAllocating()
    {
        using var ui = new UiScene();
        var atlas = new UiAtlas("Skin", new Texture(64, 64));
        atlas.AddSprite("panel", new Rect(0f, 0f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f));
        var panel = ui.Add("Panel", Vector3.Zero, Vector2.One);
        panel.AddComponent<UiPanel>();
        var sprite = ui.Add("Back", Vector3.Zero, new Vector2(300f, 200f), panel.Transform).AddComponent<UiSlicedSprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "panel";
        var label = ui.Add("Text", Vector3.Zero, new Vector2(28f, 28f), panel.Transform).AddComponent<UiLabel>();
        label.Text = "Hello\nworld";
        label.Effect = UiLabelEffect.Outline;
        // Steps a few frames first, so that one-time allocations of the first builds stay out of
        // the measurement.
        ui.Host.Step(3);

        long allocated = AllocationProbe.SteadyBytes(static () =>
        {
            for (int i = 0; i < 10; i++)
                UiDrawList.Rebuild();
        });

        Assert.Equal(0, allocated);
        // Nine pieces of the sliced sprite, then for each of the label's two lines four outline
        // copies and the text itself: 9 + 10 = 19. The count also shows that the measured builds
        // were not empty.
        Assert.Equal(9 + 5 * 2, UiDrawList.Count);
    }
}
