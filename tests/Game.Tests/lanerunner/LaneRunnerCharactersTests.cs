/*
 * Checks, once per character, that choosing the character in the save produces that character's
 * runner in the loaded scene, and that the runner answers input. LaneRunnerHost loads the scene
 * and steps it into play. The test first inspects the runner, its animator and its control, and
 * only then sends a swipe, so the inspection sees the urchins and the coin vacuum before any
 * steering.
 */
using Zeph.Content;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.LaneRunner;
using Zeph.Game.Runner;
using static Zeph.Game.LaneRunner.BrinewayMCController;

namespace Zeph.Game.Tests;

/// <summary>The four runner templates in the real lane-runner scene: built completely, and steered by swipes.</summary>
public sealed class LaneRunnerCharactersTests
{
    [Theory]
    [InlineData(GameManager.Characters.Tobbin)]
    [InlineData(GameManager.Characters.Garrow)]
    [InlineData(GameManager.Characters.Wemble)]
    [InlineData(GameManager.Characters.Ferris)]
    public void EachCharactersRunnerIsCompleteAndASwipeRightMovesItOneLane(GameManager.Characters character)
    {
        using var run = LaneRunnerHost.LoadAndEnterRun(1, save => save.CurrentPlayerData.CurrentCharacter = character);
        run.StepIntoPlay();
        var runner = run.Runner;
        var control = run.Manager.GetMainCharacterControl()!;

        Assert.Equal("BrinewayMC_" + character, runner.SceneObject.Name);
        Assert.Equal(3, runner.Urchins.Length);
        Assert.All(runner.Urchins, u => Assert.False(u.SceneObject.ActiveSelf));
        var animator = runner.Animator!;
        Assert.Equal("Brine", animator.Controller!.Name);
        foreach (string name in RunnerAnimatorControllers.BrineBools.Concat(RunnerAnimatorControllers.BrineFloats))
            Assert.True(animator.HasParameter(name), name);
        Assert.NotNull(runner.ShadowObject);
        Assert.Equal(4, control.ParticleDictionary!.GeneratedDictionary.Count);
        Assert.False(control.CoinVaccum!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(run.Host.Errors(), e => e.Contains("BrinewayMC", StringComparison.Ordinal) || e.Contains("State machine", StringComparison.Ordinal));

        // The swipe waits for the Run state, and the lane is checked first so that lane 4 can only
        // come from the swipe.
        run.StepUntil(() => control.GetCurrentState() is BrinewayMCState_Run, 120, "the runner to run");
        Assert.Equal(eLanes.ke_Lane3, control.pe_CurrentLane);
        var from = new Vector2(640f, 360f);
        run.Host.Input.Swipe(from, from + new Vector2(200f, 0f), 3);
        // Both conditions are needed: the lane must have changed and the request must have been
        // cleared. The spline type below then shows that the follower switched as well.
        run.StepUntil(() => control.pe_CurrentLane == eLanes.ke_Lane4 && !control.pb_ChangeLaneRequested, 60, "the lane change");
        Assert.Equal(SplineType.eBrinewayLane_04, runner.SplineFollowerData.SplineType);
    }
}
