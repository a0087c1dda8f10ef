/*
 * Checks that AttachToTransform parents its object to the target at set-up and again when
 * TargetTransform changes.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class AttachToTransformTests
{
    [Fact]
    public void AttachesAtSetUpAndWhenTheTargetChanges()
    {
        using var host = CoreHost.Empty();
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(1f, 2f, 3f);
        var back = new SceneObject("Back");
        back.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var sword = new SceneObject("Sword");
        sword.Transform.Position = new Vector3(9f, 9f, 9f);
        // The object is inactive while the component is added, so that _targetTransform is already
        // set when activation runs the set-up.
        sword.SetActive(false);
        var attach = sword.AddComponent<AttachToTransform>();
        attach._targetTransform = hand.Transform;
        sword.SetActive(true);

        Assert.Same(hand.Transform, sword.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), sword.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 3f), attach.TargetPosition);

        attach.TargetTransform = back.Transform;
        Assert.Same(back.Transform, sword.Transform.Parent);
        Assert.Equal(back.Transform.Rotation, attach.TargetRotation);

        // Clearing the target does not detach: the sword stays under its last parent, and
        // TargetPosition reads as zero with no target to ask.
        attach.TargetTransform = null;
        Assert.Same(back.Transform, sword.Transform.Parent);
        Assert.Equal(Vector3.Zero, attach.TargetPosition);
    }
}
