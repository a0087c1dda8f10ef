/*
 * Tests that the draw list kept up to date by the frame loop matches one built from nothing.
 * Fixture sets up a small interface, Snapshot writes the list as text, and
 * StepAndCompareWithAFreshBuild compares the loop's result with that of Rebuild. The theories run
 * it over a table of single changes and over tweens. The remaining tests read the build counters
 * and the allocated bytes, to show that unchanged frames build nothing and small changes avoid a
 * full build. All of them work on the one list that the static UiDrawList and the module's
 * DrawList both reach.
 */
using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Rendering;
using Zeph.Engine.Tests.Platform;
using Zeph.Engine.Ui;

namespace Zeph.Engine.Tests.Ui;

/// <summary>The list the loop keeps from frame to frame must always equal one built from scratch.</summary>
public sealed class UiDrawListUpdateTests
{
    /// <summary>A panel over a group of each kind of widget, and a second panel to move widgets into.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The starting state that the change table relies on. A change must differ from the values
        /// set here, or the theory fails because the list stayed the same; setting the fill amount
        /// to 0.5, for example, would draw nothing new.
        /// </summary>
        public Fixture()
        {
            Ui = new UiScene();
            Atlas = new UiAtlas("Skin", new Texture(64, 64));
            Atlas.AddSprite("panel", new Rect(0f, 32f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f));
            Atlas.AddSprite("bar", new Rect(0f, 0f, 64f, 16f));
            var panelObject = Ui.Add("Panel", Vector3.Zero, Vector2.One);
            Panel = panelObject.AddComponent<UiPanel>();
            // Clipping is on from the start, so that moving the group or narrowing the range can
            // push widgets out. The range reaches 500 units to each side and 300 up and down.
            Panel.Clipping = UiClipping.HardClip;
            Panel.ClipRange = new Vector4(0f, 0f, 1000f, 600f);
            var otherObject = Ui.Add("Other", Vector3.Zero, Vector2.One);
            Other = otherObject.AddComponent<UiPanel>();
            // A higher depth than that of the first panel, so a widget moved under this one also
            // changes its place in the order.
            Other.Depth = 5;
            // Sits between the panel and the four widgets. Changes to it test that a widget is
            // updated when only an ancestor moved, turned, hid or changed panel, with no write to
            // the widget itself.
            Group = Ui.Add("Group", new Vector3(-100f, 0f, 0f), Vector2.One, panelObject.Transform);

            Sliced = Ui.Add("Sliced", new Vector3(0f, 100f, 0f), new Vector2(200f, 100f), Group.Transform).AddComponent<UiSlicedSprite>();
            Sliced.Atlas = Atlas;
            Sliced.SpriteName = "panel";
            Bar = Ui.Add("Bar", new Vector3(0f, -100f, 0f), new Vector2(200f, 20f), Group.Transform).AddComponent<UiFilledSprite>();
            Bar.Atlas = Atlas;
            Bar.SpriteName = "bar";
            Bar.FillAmount = 0.5f;
            // The widgets take depths 0 to 3 so that their order is fixed by depth alone, and z
            // plays no part until a change makes two depths equal.
            Bar.Depth = 1;
            Label = Ui.Add("Label", new Vector3(150f, 0f, 0f), new Vector2(28f, 28f), Group.Transform).AddComponent<UiLabel>();
            Label.Text = "Score 10";
            Label.Depth = 2;
            Box = Ui.Add("Box", new Vector3(-150f, 0f, 0f), new Vector2(40f, 40f), Group.Transform).AddComponent<UiTexture>();
            Box.DrawWithoutTexture = true;
            Box.Depth = 3;
            // Lets the list be built before a test starts, so what follows exercises updates of an
            // existing list and not its first build.
            Ui.Host.Step(2);
        }

        public UiScene Ui { get; }

        public UiAtlas Atlas { get; }

        public UiPanel Panel { get; }

        public UiPanel Other { get; }

        public SceneObject Group { get; }

        public UiSlicedSprite Sliced { get; }

        public UiFilledSprite Bar { get; }

        public UiLabel Label { get; }

        public UiTexture Box { get; }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>Every drawn value of every item, one line each.</summary>
    private static List<string> Snapshot()
    {
        // The items are turned into text at once, because the rebuild that follows works on the
        // same list. A drawn value left out of the line would escape all the comparisons, so a new
        // item property that affects drawing belongs here too.
        var lines = new List<string>();
        for (int i = 0; i < UiDrawList.Count; i++)
        {
            var item = UiDrawList.Items[i];
            var s = item.ScreenCorners;
            lines.Add(string.Join(' ', item.Order.ToString(CultureInfo.InvariantCulture), item.Widget.SceneObject.Name, item.Kind,
                item.Camera?.SceneObject.Name ?? "-", item.Panel?.SceneObject.Name ?? "-", item.Layer.ToString(CultureInfo.InvariantCulture),
                item.Color, item.Texture?.Width.ToString(CultureInfo.InvariantCulture) ?? "-", item.Uv, item.Font?.Name ?? "-",
                item.Text ?? "-", F(item.LineHeight), F(item.ScaleX), item.IsEffect, item.Clipped, item.ClipRect, item.ClipSoftness,
                $"{F(s[0].X)},{F(s[0].Y)} {F(s[1].X)},{F(s[1].Y)} {F(s[2].X)},{F(s[2].Y)} {F(s[3].X)},{F(s[3].Y)}"));
        }
        return lines;
    }

    /// <summary>
    /// Three decimals hide rounding noise between two ways of computing the same corner. They also
    /// hide real moves below about 0.0005 pixels, so a change in the table must be larger than that
    /// to count.
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Steps one frame; the list then must equal a fresh build.</summary>
    private static List<string> StepAndCompareWithAFreshBuild(UiScene ui)
    {
        // The order matters: the kept list must be read before Rebuild overwrites it. Since
        // Rebuild runs each time, the next step starts from a freshly built list, and a test that
        // calls this in a loop checks one update at a time.
        ui.Host.Step();
        var kept = Snapshot();
        UiDrawList.Rebuild();
        Assert.Equal(Snapshot(), kept);
        return kept;
    }

    /// <summary>
    /// Maps the name shown for a test case to its change. The first delegate is null unless the
    /// change needs a state the fixture lacks: an effect colour shows only once the label has an
    /// effect, and z decides only between equal depths, so "z" first gives the box the label's
    /// depth. A new drawn property of a widget, panel, atlas, font or camera needs an entry here to
    /// be covered.
    /// </summary>
    private static readonly Dictionary<string, Change> s_changes = new()
    {
        { "label text", new(null, static f => f.Label.Text = "Score 11") },
        { "label text as characters, same length", new(null, static f => f.Label.SetText("Score 12".AsSpan())) },
        { "label text, one more line", new(null, static f => f.Label.Text = "Score\n10") },
        { "label colour", new(null, static f => f.Label.Color = new Color(1f, 0f, 0f, 1f)) },
        { "label alpha", new(null, static f => f.Label.Alpha = 0.4f) },
        { "label alpha to nothing", new(null, static f => f.Label.Alpha = 0f) },
        { "label effect", new(null, static f => f.Label.Effect = UiLabelEffect.Outline) },
        { "label effect colour", new(static f => f.Label.Effect = UiLabelEffect.Shadow, static f => f.Label.EffectColor = Color.White) },
        { "label effect distance", new(static f => f.Label.Effect = UiLabelEffect.Shadow, static f => f.Label.EffectDistance = new Vector2(3f, 3f)) },
        { "label alignment", new(static f => f.Label.Text = "Score\n1", static f => f.Label.Alignment = UiTextAlignment.Right) },
        { "label line width", new(null, static f => f.Label.LineWidth = 60) },
        { "label line count", new(static f => f.Label.Text = "Score\n1", static f => f.Label.MaxLineCount = 1) },
        { "label font", new(null, static f => f.Label.Font = new UiFont("Other", UiFontMetrics.Fallback)) },
        { "label font replaced", new(static f => f.Label.Font = new UiFont("Mine", UiFontMetrics.Fallback), static f => f.Label.Font!.Replacement = new UiFont("Variant", UiFontMetrics.Fallback)) },
        { "sprite name", new(null, static f => f.Sliced.SpriteName = "bar") },
        { "sprite atlas", new(null, static f => { var atlas = new UiAtlas("Big", new Texture(128, 128)); atlas.AddSprite("panel", new Rect(0f, 0f, 64f, 64f)); f.Sliced.Atlas = atlas; }) },
        { "sprite redrawn in its atlas", new(null, static f => f.Atlas.AddSprite("panel", new Rect(32f, 32f, 32f, 32f), new Vector4(8f, 8f, 8f, 8f))) },
        { "atlas replaced", new(null, static f => { var atlas = new UiAtlas("Hd", new Texture(128, 128)); atlas.AddSprite("panel", new Rect(0f, 64f, 64f, 64f), new Vector4(16f, 16f, 16f, 16f)); atlas.AddSprite("bar", new Rect(0f, 0f, 128f, 32f)); f.Atlas.Replacement = atlas; }) },
        { "atlas pixel size", new(null, static f => f.Atlas.PixelSize = 2f) },
        { "atlas texture loaded at another size", new(null, static f => f.Atlas.Texture.LoadImage(TestMedia.Png(128, 128, 0, [.. Enumerable.Range(0, 128).Select(static _ => new byte[128])]))) },
        { "atlas texture", new(null, static f => f.Atlas.Texture = new Texture(128, 128)) },
        { "sliced centre left out", new(null, static f => f.Sliced.FillCenter = false) },
        { "fill amount", new(null, static f => f.Bar.FillAmount = 0.75f) },
        { "fill direction", new(null, static f => f.Bar.FillDirection = UiFillDirection.Vertical) },
        { "fill inverted", new(null, static f => f.Bar.Invert = true) },
        { "texture", new(null, static f => f.Box.MainTexture = new Texture(8, 8)) },
        { "texture destroyed", new(static f => { f.Box.MainTexture = new Texture(8, 8); f.Box.DrawWithoutTexture = false; }, static f => EngineObject.DestroyNow(f.Box.MainTexture)) },
        { "texture rectangle", new(static f => f.Box.MainTexture = new Texture(8, 8), static f => f.Box.UvRect = new Rect(0f, 0f, 0.5f, 0.5f)) },
        { "drawn without texture", new(null, static f => f.Box.DrawWithoutTexture = false) },
        { "width", new(null, static f => f.Sliced.Width = 260f) },
        { "height", new(null, static f => f.Bar.Height = 30f) },
        { "pivot", new(null, static f => f.Box.Pivot = UiPivot.BottomLeft) },
        { "depth", new(null, static f => f.Box.Depth = -1) },
        { "position", new(null, static f => f.Box.Transform.LocalPosition = new Vector3(-150f, 20f, 0f)) },
        { "z", new(static f => f.Box.Depth = f.Label.Depth, static f => f.Label.Transform.LocalPosition = new Vector3(150f, 0f, -1f)) },
        { "rotation", new(null, static f => f.Sliced.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 30f)) },
        { "label scale", new(null, static f => f.Label.Transform.LocalScale = new Vector3(20f, 28f, 1f)) },
        { "layer", new(null, static f => f.Box.SceneObject.Layer = 2) },
        { "widget disabled", new(null, static f => f.Bar.Enabled = false) },
        { "widget object hidden", new(null, static f => f.Label.SceneObject.SetActive(false)) },
        { "widget shown again", new(static f => f.Label.SceneObject.SetActive(false), static f => f.Label.SceneObject.SetActive(true)) },
        { "widget destroyed", new(null, static f => EngineObject.Destroy(f.Sliced.SceneObject)) },
        { "widget added", new(null, static f => f.Ui.Add("New", new Vector3(0f, 200f, 0f), new Vector2(30f, 30f), f.Group.Transform).AddComponent<UiTexture>().DrawWithoutTexture = true) },
        { "widget moved to another panel", new(null, static f => f.Box.Transform.SetParent(f.Other.Transform)) },
        { "parent put under another panel, in place", new(null, static f => f.Group.Transform.SetParent(f.Other.Transform)) },
        { "parent moved", new(null, static f => f.Group.Transform.LocalPosition = new Vector3(-80f, 30f, 0f)) },
        { "parent scaled", new(null, static f => f.Group.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f)) },
        { "parent rotated", new(null, static f => f.Group.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f)) },
        { "parent hidden", new(null, static f => f.Group.SetActive(false)) },
        { "parent moved out of the clip", new(null, static f => f.Group.Transform.LocalPosition = new Vector3(-700f, 0f, 0f)) },
        { "panel alpha", new(null, static f => f.Panel.Alpha = 0.5f) },
        { "outer panel alpha", new(static f => f.Panel.Transform.SetParent(f.Other.Transform), static f => f.Other.Alpha = 0.5f) },
        { "panel depth", new(static f => f.Box.Transform.SetParent(f.Other.Transform), static f => f.Panel.Depth = 9) },
        { "panel clipping", new(null, static f => f.Panel.Clipping = UiClipping.SoftClip) },
        { "panel clip range", new(null, static f => f.Panel.ClipRange = new Vector4(0f, 0f, 300f, 600f)) },
        { "panel clip softness", new(static f => f.Panel.Clipping = UiClipping.SoftClip, static f => f.Panel.ClipSoftness = new Vector2(10f, 10f)) },
        { "panel put under a faded panel, in place", new(static f => f.Other.Alpha = 0.5f, static f => f.Panel.Transform.SetParent(f.Other.Transform)) },
        { "panel moved", new(null, static f => f.Panel.Transform.LocalPosition = new Vector3(0f, 40f, 0f)) },
        { "panel disabled", new(null, static f => f.Panel.Enabled = false) },
        { "panel added above", new(null, static f => f.Group.AddComponent<UiPanel>().Depth = 7) },
        { "panel destroyed", new(null, static f => EngineObject.DestroyNow(f.Panel)) },
        { "camera moved", new(null, static f => f.Ui.Camera.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f)) },
        { "camera size", new(null, static f => f.Ui.Camera.Camera!.OrthographicSize = 0.5f) },
        { "camera viewport", new(null, static f => f.Ui.Camera.Camera!.Viewport = new Rect(0f, 0f, 0.5f, 0.5f)) },
        { "camera layers", new(null, static f => f.Ui.Camera.Camera!.CullingMask = 0) },
        { "camera disabled", new(null, static f => f.Ui.Camera.Enabled = false) },
        { "root scale", new(null, static f => f.Ui.Root.ManualHeight = 360) },
    };

    /// <summary>
    /// Hands out only the names, and the test looks the delegates up again. Strings let the test
    /// runner list each case by itself, which it could not do with delegates.
    /// </summary>
    public static TheoryData<string> Changes => [.. s_changes.Keys];

    /// <summary>A change, after an optional first step that is drawn before it.</summary>
    private sealed record Change(Action<Fixture>? Before, Action<Fixture> Apply);

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeShowsInTheNextFramesList(string change)
    {
        using var f = new Fixture();
        var c = s_changes[change];
        // The preparation is drawn and compared as well, so the second comparison sees the effect
        // of Apply alone.
        c.Before?.Invoke(f);
        var before = StepAndCompareWithAFreshBuild(f.Ui);

        c.Apply(f);
        var after = StepAndCompareWithAFreshBuild(f.Ui);

        // Without this check an entry that draws nothing new would pass, since two equal lists
        // prove nothing about the update.
        Assert.False(before.SequenceEqual(after), change + " did not change the list");
        // And the frame after keeps it.
        Assert.Equal(after, StepAndCompareWithAFreshBuild(f.Ui));
    }

    /// <summary>
    /// Each entry starts a tween of 0.5 seconds towards a value that differs from the fixture's,
    /// such as width 300 against 200, so that there is something to see on the way.
    /// </summary>
    private static readonly Dictionary<string, Func<SceneObject, UiTween>> s_tweens = new()
    {
        { "alpha", static o => UiTweenAlpha.Begin(o, 0.5f, 0.2f) },
        { "colour", static o => UiTweenColor.Begin(o, 0.5f, new Color(0f, 1f, 0f, 1f)) },
        { "position", static o => UiTweenPosition.Begin(o, 0.5f, new Vector3(60f, 40f, 0f)) },
        { "scale", static o => UiTweenScale.Begin(o, 0.5f, new Vector3(2f, 2f, 1f)) },
        { "rotation", static o => UiTweenRotation.Begin(o, 0.5f, new Vector3(0f, 0f, 45f)) },
        { "width", static o => UiTweenWidth.Begin(o, 0.5f, 300f) },
    };

    public static TheoryData<string> Tweens => [.. s_tweens.Keys];

    [Theory]
    [MemberData(nameof(Tweens))]
    public void ATweenShowsOnEveryFrameItRuns(string what)
    {
        using var f = new Fixture();
        var previous = StepAndCompareWithAFreshBuild(f.Ui);
        // Alpha runs on the panel, which fades the widgets below it through their panel and not by
        // a write to them. The other tweens run on the sliced sprite's own object.
        var target = what == "alpha" ? f.Panel.SceneObject : f.Sliced.SceneObject;
        var tween = s_tweens[what](target);

        int frames = 0;
        // The tween is asked before the step, so the frame in which it ends is compared too and
        // must still show a change. The limit of 60 turns a tween that never ends into a failure
        // below and not an endless loop.
        while (tween.Enabled && frames < 60)
        {
            var now = StepAndCompareWithAFreshBuild(f.Ui);
            Assert.False(previous.SequenceEqual(now), $"frame {frames} of the {what} tween did not change the list");
            previous = now;
            frames++;
        }
        // Half a second in 20 to 40 frames allows a frame time between 0.0125 and 0.025 seconds.
        // The lower bound also catches a tween that jumps to its end, or one that never started.
        Assert.InRange(frames, 20, 40);
        // Once the tween is over the picture must hold still at its last state.
        Assert.Equal(previous, StepAndCompareWithAFreshBuild(f.Ui));
    }

    [Fact]
    public void AnUnchangedFrameKeepsTheSameItems()
    {
        using var f = new Fixture();
        f.Ui.Host.Step();
        // Copied to a list of their own, so that the items from before can be set against those
        // the list holds after the steps.
        var items = Enumerable.Range(0, UiDrawList.Count).Select(static i => UiDrawList.Items[i]).ToList();
        var before = Snapshot();
        // Taken after Snapshot, which only reads, so that any later rise comes from the writes or
        // the steps below.
        int builds = UiDrawList.BuildCount;

        // Writes of the values already there draw nothing new.
        f.Group.Transform.LocalPosition = f.Group.Transform.LocalPosition;
        f.Panel.Transform.LocalPosition = f.Panel.Transform.LocalPosition;
        f.Label.SetText("Score 10".AsSpan());
        f.Bar.FillAmount = 0.5f;
        f.Box.Color = f.Box.Color;
        f.Panel.Alpha = 1f;
        f.Ui.Host.Step(5);

        // The five steps add no build, yet FrameBuilt follows the frame count. It therefore tells
        // for which frame the list is valid, not when it was last filled.
        Assert.Equal(builds, UiDrawList.BuildCount);
        Assert.Equal(f.Ui.Host.FrameCount, UiDrawList.FrameBuilt);
        Assert.Equal(before, Snapshot());
        Assert.Equal(items, Enumerable.Range(0, UiDrawList.Count).Select(static i => UiDrawList.Items[i]));
    }

    [Fact]
    public void AWidgetThatChangesAloneIsRefilledInPlace()
    {
        using var f = new Fixture();
        f.Ui.Host.Step();
        // The same list that the static calls use: the Rebuild inside each comparison raises these
        // counters too, and the expected numbers below include it.
        var list = UiModule.Require().DrawList;
        int fullBuilds = list.FullBuildCount;
        int builds = list.BuildCount;

        for (int i = 0; i < 5; i++)
        {
            // Both widgets change in the same frame, and together they cost one build and not two.
            // The text keeps its eight characters and its single line, so the number of items
            // stays the same.
            f.Label.SetText(("Score " + (20 + i)).AsSpan());
            f.Bar.FillAmount = 0.2f + 0.05f * i;
            StepAndCompareWithAFreshBuild(f.Ui);
        }

        // Five frames refilled, and each comparison built the whole list once.
        Assert.Equal(builds + 10, list.BuildCount);
        Assert.Equal(fullBuilds + 5, list.FullBuildCount);
    }

    [Fact]
    public void KeepingAndRefillingTheListAllocateNothing()
    {
        using var f = new Fixture();
        f.Ui.Host.Step(3);
        var module = UiModule.Require();
        // One buffer serves all passes, so the test itself creates no string while the bytes are
        // counted.
        char[] text = "Score 10".ToCharArray();
        int fullBuilds = module.DrawList.FullBuildCount;

        long allocated = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Index 7 is the last character of "Score 10", so the text runs from "Score 10" to
                // "Score 19" at a constant length.
                text[7] = (char)('0' + i);
                f.Label.SetText(text);
                f.Bar.FillAmount = 0.3f + 0.01f * i;
                // Called directly, without a host step, so that only the list's own work is
                // measured. The first call refills the two changed widgets; the second finds
                // nothing new and takes the path that keeps the list.
                module.DrawList.Update(module);
                module.DrawList.Update(module);
            }
        });

        Assert.Equal(0, allocated);
        // Shows that the zero above belongs to refilling and keeping, and that no full build took
        // their place.
        Assert.Equal(fullBuilds, module.DrawList.FullBuildCount);
    }
}
