/*
 * Follows a character's selector from its starting type through one refused and one accepted
 * switch. The host callback supplies the starting type and the table from type to controller;
 * after one step the chosen controller is on the Animator of the same object. Later assignments to
 * AnimatorController are checked on that Animator at once, with no step in between.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;
using Zeph.Game.Runner;

namespace Zeph.Game.Tests;

public sealed class AnimatorControllerSelectorTests
{
    [Fact]
    public void TheSelectorStartsOnItsTypeAndSwitchesOnlyToTypesItHas()
    {
        // Two separate assets, so that Assert.Same can tell by reference which one is in use.
        var idle = new AnimatorControllerAsset("Idle");
        idle.AddLayer("Base").AddState("Stand", 1f);
        var chase = new AnimatorControllerAsset("Chase");
        chase.AddLayer("Base").AddState("Run", 1f);
        AnimatorControllerSelector? selector = null;
        using var host = InGameUiHost.Start(() =>
        {
            var obj = new SceneObject("Character");
            obj.AddComponent<Animator>();
            selector = obj.AddComponent<AnimatorControllerSelector>();
            selector.StartingType = AnimatorControllerSelector.AnimatorType.ChasePudge;
            selector.Animators =
            [
                new() { Type = AnimatorControllerSelector.AnimatorType.Idle, Controller = idle },
                new() { Type = AnimatorControllerSelector.AnimatorType.ChasePudge, Controller = chase },
            ];
        });
        host.Step();
        var animator = selector!.GetComponent<Animator>()!;
        Assert.Same(chase, animator.Controller);
        Assert.Equal(AnimatorControllerSelector.AnimatorType.ChasePudge, selector.AnimatorController);

        // Brine has no entry in Animators, so the assignment changes neither the Animator nor
        // RuntimeAnimatorController.
        selector.AnimatorController = AnimatorControllerSelector.AnimatorType.Brine;
        Assert.Same(chase, animator.Controller);
        Assert.Same(chase, selector.RuntimeAnimatorController);

        selector.AnimatorController = AnimatorControllerSelector.AnimatorType.Idle;
        Assert.Same(idle, animator.Controller);
        Assert.Equal(AnimatorControllerSelector.AnimatorType.Idle, selector.AnimatorController);
    }
}
