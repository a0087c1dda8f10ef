/*
 * Moves the player along a real stealth run by shifting its transform, so the floor and background
 * generators must keep up without waiting for it to walk. While it hops, the test bounds the
 * blocks ahead, behind and in the background; afterwards it checks the end block and that laying
 * has stopped.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Tests;

/// <summary>Floor and background blocks laid with the player, the oldest removed behind it, and the end block at the stage's length.</summary>
public class HWStreamingTests
{
    [Fact]
    public void Blocks_are_laid_ahead_and_removed_behind_until_the_end_block_at_the_stages_length()
    {
        using var run = StealthHost.LoadIntoPlay();
        var manager = run.Manager;
        var floor = manager.FloorGenerator!;
        var background = manager.BackGroundGenerator!;
        Assert.NotSame(floor, background);
        Assert.Same(floor, Runner.TrackGenerator.Instance);
        Assert.Equal(0f, manager.PathLength);
        // Kept from before the first hop, so that its absence from the list at the end shows that
        // old blocks are removed.
        var firstBlock = floor.PathElementsObjects[0];

        // At 6 units a hop the player moves at least 1200 units in 200 hops, so a track that never
        // completes fails the assertion below instead of looping forever.
        for (int hop = 0; hop < 200 && !manager.TrackComplete; hop++)
        {
            var position = run.Player.Transform.Position;
            run.Player.Transform.Position = new Vector3(position.X + 6f, position.Y, position.Z);
            run.Step(3);
            // The player's block index must stay inside the list: with 5 blocks, index 4 leaves 1
            // and passes, index 5 leaves 0 and fails.
            Assert.True(floor.PathElementsObjects.Count - manager.MainCharacterFloorPathIndex >= 1);
            Assert.True(manager.MainCharacterFloorPathIndex <= manager.NumBlocksToKeepBehindMC + 1, "too many blocks behind the player");
            Assert.True(background.PathElementsObjects.Count <= manager.NumBackgroundBlocksAtOneTime);
        }
        Assert.True(manager.TrackComplete);
        Assert.DoesNotContain(firstBlock, floor.PathElementsObjects);
        Assert.True(manager.PathLength >= manager.TargetPathLength);
        var end = manager.LastBlockGameObject;
        Assert.NotNull(end);
        Assert.Same(end, floor.PathElementsObjects[^1].SceneObject);
        Assert.Equal(manager.NumberPathComponentsTravelled, manager.Floors.Count);
        Assert.All(manager.Floors, laid => Assert.True(manager.ObjectIsFloorCollider(laid.CollisionOwnerObject)));

        // Nothing is laid after the end block.
        int count = floor.PathElementsObjects.Count;
        run.Step(20);
        Assert.Equal(count, floor.PathElementsObjects.Count);
        var lastWall = background.PathElementsObjects[^1];
        Assert.True(lastWall.CachedTransform.Position.X + Content.StealthBlocks.BackgroundLength > run.Player.Transform.Position.X);
    }
}
