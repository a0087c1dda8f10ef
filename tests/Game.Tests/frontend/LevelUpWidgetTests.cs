/*
 * Exercises the level-up window, its segmented bar and the star on an instantiated window template
 * instead of a full game scene. Each test opens the harness first, because the window manager and
 * game data are reached through static instances, then sets a value and reads back texts, colours
 * or active flags.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Frontend.Results;
using Zeph.Game.Runner;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

/// <summary>The level-up window, the segmented bar and the star, on the lane runner's real window set.</summary>
public sealed class LevelUpWidgetTests
{
    private static SceneHarness OpenWindows() =>
        GameHarness.OpenTemplate("UIWindow/BW_GameUI", new HarnessOptions { TemporaryAppFolder = true, Content = Zeph.Content.GameContent.Register });

    [Fact]
    public void TheLevelUpWindowShowsThePlayerLevelAndWritesItOnce()
    {
        using var host = OpenWindows();
        host.Step(2);
        // The stored level is one below the displayed one: 6 is shown as 7.
        GameData.Instance.CurrentCharacterLevelProgression.Level = 6;
        var window = (CP_LevelUpScreen)GameUIManager.Instance!.FindWindow(GameUIManager.kLevelUpScreenWindow)!;
        GameUIManager.Instance.ShowLevelUpScreen();
        Assert.Equal("7", window.LabelLevel!.Text);
        // A marker text that survives only if reopening the window leaves the label alone.
        window.LabelLevel.Text = "changed";
        window.Close();
        host.Step(2);
        window.Open();
        // The same level is not written again.
        Assert.Equal("changed", window.LabelLevel.Text);
        host.AssertNoErrors();
    }

    /// <summary>
    /// The value is the index of the last lit segment, so 2 lights three. Below zero none light,
    /// and 9 is capped at the five there are.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 3)]
    [InlineData(9, 5)]
    public void TheBarLightsTheSegmentsUpToItsValueInTheGradient(int wanted, int lit)
    {
        using var host = OpenWindows();
        host.Step(2);
        // The search must include inactive objects, since the window holding the bar is only shown
        // further down.
        var bar = SceneObject.FindFirstOfType<SkillBar>(includeInactive: true)!;
        bar.WantedValue = wanted;
        GameUIManager.Instance!.ShowLevelUpScreen();
        // 99 % of the gap closes per second.
        host.Step(600);
        // Black is the colour of an unlit segment, so anything else counts as lit.
        Assert.Equal(lit, bar.Segments.Count(static s => s.Color != Color.Black));
        if (lit == 5)
        {
            Assert.Equal(bar.BarsStartColor, bar.Segments[0].Color);
            Assert.Equal(bar.BarsEndColor, bar.Segments[4].Color);
        }
    }

    [Fact]
    public void TheStarShowsItsSliderBelowOneAndTheFullSpriteAtOne()
    {
        using var host = OpenWindows();
        var star = SceneObject.FindFirstOfType<Star>(includeInactive: true)!;
        star.SetProgression(0.3f);
        Assert.True(star.Slider!.SceneObject.ActiveSelf);
        Assert.False(star.FilledSprite!.ActiveSelf);
        // A value above one is treated as full; the lower value after it shows that the full state
        // is not permanent.
        star.SetProgression(1.5f);
        Assert.False(star.Slider.SceneObject.ActiveSelf);
        Assert.True(star.FilledSprite.ActiveSelf);
        star.SetProgression(0.6f);
        Assert.True(star.Slider.SceneObject.ActiveSelf);
    }
}
