/*
 * Pins down the results of Tools, from percent, stepping and curve arithmetic to random draws,
 * transform searches, attachment and collider creation. The tables and the quadratic check need no
 * host. Tests that draw random numbers, build scene objects or read the log open a ToolsHost first
 * and dispose it when they end. The host's seed makes the statistical checks give the same answer
 * on each run.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Engine.Platform;
using Zeph.Engine.Resources;
using Zeph.Game.Gamelib;
using Zeph.Tests.Shared;

namespace Zeph.Game.Tests;

public sealed class ToolsTests
{
    /// <summary>
    /// Large enough that a missing element means a broken draw and not bad luck: a uniform pick
    /// among three misses a given one 400 times running with a chance below 10^-70.
    /// </summary>
    private const int kDraws = 400;

    /// <summary>
    /// The mapping stays linear outside 0 to 1: 1.5 on 10 to 20 gives 10 + 1.5 * 10 = 25, and -1 on
    /// 0 to 4 gives -4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 20f, 15f)]
    [InlineData(1.5f, 10f, 20f, 25f)]
    [InlineData(-1f, 0f, 4f, -4f)]
    public void PercentToRangeIsNotClamped(float percent, float start, float end, float expected) =>
        Assert.Equal(expected, Tools.PercentToRange(percent, start, end));

    /// <summary>
    /// The position in the range is cut to 0 to 1: 30 in 10 to 20 would be 2 and becomes 1. The
    /// last row has an empty range, where a plain division would be 0 / 0; the result has to be 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(-3f, 0f, 10f, 0f)]
    [InlineData(30f, 10f, 20f, 1f)]
    [InlineData(15f, 10f, 20f, 0.5f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void ToClampedPercentClampsIntoTheRange(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Tools.ToClampedPercent(value, min, max));

    /// <summary>
    /// The range starts at 0 here. A maximum of 0 must give 0, although 1 / 0 would be infinite and
    /// clamp to 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(12f, 10f, 1f)]
    [InlineData(-1f, 10f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void ToClampedPercentOfMax(float value, float max, float expected) =>
        Assert.Equal(expected, Tools.ToClampedPercent(value, max));

    /// <summary>
    /// The limit applies to the size and the sign is kept: -5 of 10 gives -0.5, and -20 of 10 stops
    /// at -1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 10f, -0.5f)]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(-20f, 0f, 10f, -1f)]
    [InlineData(0f, 0f, 10f, 0f)]
    public void ToClampedSignedPercentKeepsTheSign(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Tools.ToClampedSignedPercent(value, min, max));

    /// <summary>
    /// The direction comes from the target and not from the sign of the amount, so -3 from 0 toward
    /// 10 still gives 3, and 3 from 10 toward 0 gives 7. A step longer than the rest lands exactly
    /// on the target, as from 9 by 3 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, -3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(11f, 10f, 30f, 10f)]
    [InlineData(4f, 4f, 0f, 4f)]
    public void MoveToTargetValueNeverPassesTheTarget(float current, float target, float amount, float expected) =>
        Assert.Equal(expected, Tools.MoveToTargetValue(current, target, amount));

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees upward, so a step of 5 gives 355 and a step of 30
    /// stops on 10. From 10 toward 350 by 15 the sum is -5, which wraps to 355. Inputs may lie
    /// outside 0 to 360: -30 counts as 330, and 20 more gives 350.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 15f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(-30f, 90f, 20f, 350f)]
    [InlineData(720f, 90f, 45f, 45f)]
    [InlineData(100f, 100f, 10f, 100f)]
    public void MoveToTargetAngleTurnsTheShortWayAndWraps(float current, float target, float amount, float expected) =>
        Assert.Equal(expected, Tools.MoveToTargetAngle(current, target, amount), 3);

    /// <summary>
    /// Fractions of a second are cut off and not rounded, so 59.99 stays at 00:59. Minutes do not
    /// roll over into hours: 3600 seconds show as 60:00.
    /// </summary>
    [Theory]
    [InlineData(65.9f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(125f, "02:05")]
    public void TimeStringShowsMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, Tools.GetTimeString_MMSS(seconds));

    /// <summary>
    /// The curve falls from 1 to 0 at the middle and climbs back to 1; at 0.75 it is halfway up
    /// again, at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 1f)]
    public void LinearUpDownCurve(float t, float expected) => Assert.Equal(expected, Tools.Curve_LinearUpDown(t));

    /// <summary>
    /// Whole periods are dropped before the comparison: 2.7 with a period of 1 leaves 0.7, which is
    /// past 0.5. A period of 0 has no phase and must give false.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.5f, false)]
    [InlineData(0.7f, 1f, 0.5f, true)]
    [InlineData(2.7f, 1f, 0.5f, true)]
    [InlineData(2.25f, 2f, 0.25f, false)]
    [InlineData(1f, 0f, 0.5f, false)]
    public void BlinkTestsThePhaseOfThePeriod(float time, float period, float fraction, bool expected)
    {
        Assert.Equal(expected, Tools.BlinkOff(time, period, fraction));
        Assert.Equal(expected, Tools.BlinkOn(time, period, fraction));
    }

    [Fact]
    public void QuadraticEquationAddsTheConstantLast()
    {
        // This is 2x² - 3x + 1, so x = 2 gives 8 - 6 + 1 = 3. At x = 0 only the constant remains.
        var equation = new Tools.QuadraticEquation { _a = 2f, _b = -3f, _c = 1f };
        Assert.Equal(1f, equation.Calculate(0f));
        Assert.Equal(0f, equation.Calculate(1f));
        Assert.Equal(3f, equation.Calculate(2f));
    }

    [Fact]
    public void RandomBoolAndSignTakeBothValues()
    {
        using var host = ToolsHost.Start(seed: 7);
        var bools = Enumerable.Range(0, kDraws).Select(_ => Tools.RandomBool()).ToList();
        var signs = Enumerable.Range(0, kDraws).Select(_ => Tools.RandomSign()).ToList();
        Assert.Contains(true, bools);
        Assert.Contains(false, bools);
        // Comparing the whole ordered set also rules out a sign of 0.
        Assert.Equal([-1, 1], signs.Distinct().Order());
    }

    [Fact]
    public void SeededDrawsRepeat()
    {
        var items = new[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        // Each run opens its own host with the same seed and disposes it on return, so the second
        // run starts from the same random state as the first. The two lists must then agree
        // element by element.
        List<int> Run()
        {
            using var host = ToolsHost.Start(seed: 42);
            return Enumerable.Range(0, 20).Select(_ => Tools.GetRandomElementFromArray(items)).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void UniformDrawsCoverEveryElement()
    {
        using var host = ToolsHost.Start(seed: 3);
        var items = new List<string> { "a", "b", "c" };
        var fromList = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromList(items)).ToHashSet();
        var fromArray = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromArray(items.ToArray())).ToHashSet();
        // A hash set promises no order, so the results are sorted before they are compared.
        // Equality demands that each element came up and nothing else did.
        Assert.Equal(["a", "b", "c"], fromList.Order());
        Assert.Equal(["a", "b", "c"], fromArray.Order());
    }

    [Fact]
    public void WeightedDrawFollowsTheWeights()
    {
        using var host = ToolsHost.Start(seed: 5);
        var items = new[] { "first", "second", "third" };

        // With all the weight on one element, the zero weights on both sides of it must never be
        // picked.
        var onlySecond = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromArray(items, [0f, 1f, 0f])).ToHashSet();
        Assert.Equal(["second"], onlySecond);

        // Weights 1 and 3 give about 100 and 300 of the 400 draws. The check asks only for the
        // larger count, which leaves wide room for chance.
        var lastTwo = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromArray(items, [0f, 1f, 3f])).ToList();
        Assert.DoesNotContain("first", lastTwo);
        Assert.True(lastTwo.Count(x => x == "third") > lastTwo.Count(x => x == "second"));
        // Weights that match the array in length must not log an error; the next test covers the
        // case where they do not.
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void WeightedDrawWithUnequalLengthsAssertsAndStaysInRange()
    {
        using var host = ToolsHost.Start(seed: 5);
        var items = new[] { "a", "b" };
        // Four equal weights for two items could point past the end of the array. Each draw still
        // has to be one of the two items, and a null would fail the subset check too.
        var drawn = Enumerable.Range(0, 50).Select(_ => Tools.GetRandomElementFromArray(items, [1f, 1f, 1f, 1f])).ToHashSet();
        Assert.Subset(new HashSet<string?> { "a", "b" }, drawn);
        // The message is compared with its spelling as logged, so a change to the text in Tools
        // must be made here as well.
        Assert.True(host.Log.Contains(LogLevel.Error,
            "GetRandomElementFromArray has unequal lengths for array (length 2) and probability array (lenth 4)\n"));
    }

    [Fact]
    public void DrawWithAnExcludedElementNeverReturnsIt()
    {
        using var host = ToolsHost.Start(seed: 9);
        var items = new List<int> { 10, 20, 30, 40 };
        // Each element takes a turn as the excluded one, so the first, the last and the inner
        // positions are covered. Set equality checks both sides: the excluded value never appears,
        // and the other three all do.
        foreach (int excluded in items)
        {
            var fromList = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromList(items, excluded)).ToHashSet();
            var fromArray = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromArray(items.ToArray(), excluded)).ToHashSet();
            var others = items.Where(x => x != excluded).ToHashSet();
            Assert.Equal(others, fromList);
            Assert.Equal(others, fromArray);
        }
    }

    /// <summary>
    /// The value 99 is not in the collection, so nothing is taken out and all three elements must
    /// still be drawn.
    /// </summary>
    [Fact]
    public void ExcludingAnAbsentElementDrawsOverAll()
    {
        using var host = ToolsHost.Start(seed: 11);
        var items = new List<int> { 1, 2, 3 };
        var fromList = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromList(items, 99)).ToHashSet();
        var fromArray = Enumerable.Range(0, kDraws).Select(_ => Tools.GetRandomElementFromArray(items.ToArray(), 99)).ToHashSet();
        Assert.Equal([1, 2, 3], fromList.Order());
        Assert.Equal([1, 2, 3], fromArray.Order());
    }

    /// <summary>
    /// Once the only element is excluded nothing is left to draw, and the result is the default of
    /// the element type: null for a string, 0 for an int.
    /// </summary>
    [Fact]
    public void ExcludingTheOnlyElementGivesTheDefault()
    {
        using var host = ToolsHost.Start();
        Assert.Null(Tools.GetRandomElementFromList(new List<string> { "only" }, "only"));
        Assert.Equal(0, Tools.GetRandomElementFromArray(new[] { 5 }, 5));
    }

    /// <summary>
    /// The five calls cover an empty list, an empty list with an exclusion, an empty array, an
    /// empty array with weights and a null array. None may throw, and together they must leave
    /// exactly five warnings.
    /// </summary>
    [Fact]
    public void EmptyCollectionsGiveTheDefaultWithALogLine()
    {
        using var host = ToolsHost.Start();
        Assert.Null(Tools.GetRandomElementFromList(new List<string>()));
        Assert.Null(Tools.GetRandomElementFromList(new List<string>(), "x"));
        Assert.Null(Tools.GetRandomElementFromArray(Array.Empty<string>()));
        Assert.Null(Tools.GetRandomElementFromArray(Array.Empty<string>(), [1f]));
        // The cast gives the null a type, without which the element type could not be inferred.
        Assert.Null(Tools.GetRandomElementFromArray((string[]?)null));
        Assert.Equal(5, host.Log.Count(LogLevel.Warning));
        Assert.True(host.Log.Contains("GetRandomElementFromList"));
        Assert.True(host.Log.Contains("GetRandomElementFromArray"));
    }

    [Fact]
    public void PositionSearchesStopAtTheStopIndexAndUseIdentityForObjects()
    {
        using var host = ToolsHost.Start();
        var a = ToolsHost.Object("Same");
        var b = ToolsHost.Object("Same");
        // Both objects have the same name, so finding b at index 1 and not at 0 shows that the
        // search compares references.
        var objects = new[] { a, b, a };

        Assert.Equal(1, Tools.GetPositionOfElementInArray(b, objects));
        Assert.Equal(0, Tools.GetPositionOfElementInArray(a, objects));
        // The stop index is exclusive: a stop of 1 looks at index 0 only and misses b. A stop
        // beyond the end, such as 99 below, searches the whole array.
        Assert.Equal(-1, Tools.GetPositionOfElementInArray(b, objects, 1));
        Assert.Equal(1, Tools.GetPositionOfElementInArray(b, objects, 99));
        // The value 7 stands at 2 and 3, and the first position wins. An absent value gives -1.
        Assert.Equal(2, Tools.GetPositionOfElementInList(7, new List<int> { 1, 3, 7, 7 }));
        Assert.Equal(-1, Tools.GetPositionOfElementInList(8, new List<int> { 1, 3, 7 }));
    }

    [Fact]
    public void RecursiveFindsSearchDepthFirstByNamePart()
    {
        using var host = ToolsHost.Start();
        var root = ToolsHost.Object("Root");
        var left = ToolsHost.Object("Left_Arm", root.Transform);
        var hand = ToolsHost.Object("Left_Hand", left.Transform);
        var right = ToolsHost.Object("Right_Arm", root.Transform);
        var rightHand = ToolsHost.Object("Right_Hand", right.Transform);

        // The part "oo" occurs only in the root's name, so the start transform itself takes part
        // in this search.
        Assert.Same(root.Transform, Tools.RecursiveFindByName(root.Transform, "oo"));
        // Both arms have a hand below them. The left branch was added first and is searched to its
        // end before the right one, so the left hand is found.
        Assert.Same(hand.Transform, Tools.RecursiveFindByName(root.Transform, "Hand"));
        Assert.Same(rightHand.Transform, Tools.RecursiveFindByName(right.Transform, "Hand"));
        Assert.Null(Tools.RecursiveFindByName(root.Transform, "Leg"));

        var found = new List<Transform>();
        Tools.RecursiveFindInChildrenWithNameContains(root.Transform, "_", found);
        // The order matters here: each child comes right before its own children, and the root is
        // missing since its name has no underscore.
        Assert.Equal(["Left_Arm", "Left_Hand", "Right_Arm", "Right_Hand"], found.Select(t => t.Name));

        // The list is emptied so that the next check speaks only of the second search. Unlike
        // RecursiveFindByName, this one leaves out the start transform, so "Root" finds nothing.
        found.Clear();
        Tools.RecursiveFindInChildrenWithNameContains(root.Transform, "Root", found);
        Assert.Empty(found);
    }

    [Fact]
    public void AttachingResetsTheLocalPoseButNotTheScale()
    {
        using var host = ToolsHost.Start();
        var target = ToolsHost.Object("Target").Transform;
        // Target and item both get a pose away from the default, so that a reset local pose can be
        // told from one that was never touched. The item's scale of 2 must survive the attachment.
        target.Position = new Vector3(3, 0, 0);
        target.Rotation = Quaternion.Euler(0, 90, 0);
        var item = ToolsHost.Object("Item").Transform;
        item.Position = new Vector3(9, 9, 9);
        item.Rotation = Quaternion.Euler(10, 20, 30);
        item.LocalScale = new Vector3(2, 2, 2);

        Tools.AttachObjectToTarget(item, target);
        Assert.Same(target, item.Parent);
        Assert.Equal(Vector3.Zero, item.LocalPosition);
        Assert.Equal(Quaternion.Identity, item.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), item.LocalScale);
        // With a local position of zero the item stands where the target stands in the world.
        Approx.Near(new Vector3(3, 0, 0), item.Position, Approx.Fine);

        // The position-only variant must leave the rotation alone, so the 45 degree turn is still
        // there after the call.
        var other = ToolsHost.Object("Other").Transform;
        other.LocalRotation = Quaternion.Euler(0, 45, 0);
        Tools.AttachObjectToTargetPosition(other, target);
        Assert.Equal(Vector3.Zero, other.LocalPosition);
        Assert.Equal(Quaternion.Euler(0, 45, 0), other.LocalRotation);
    }

    [Fact]
    public void CreateAndAttachGivesTheAttachedCopy()
    {
        // The template is registered through the content callback of the host, so that the later
        // Load finds it under the same path. Its position of (5, 5, 5) makes the reset on
        // attaching visible.
        using var host = ToolsHost.Start(content: () => ContentRegistry.RegisterTemplate("Props/Lamp", () =>
        {
            var lamp = new SceneObject("Lamp");
            lamp.Transform.LocalPosition = new Vector3(5, 5, 5);
            lamp.AddComponent<UtilsDrawGizmos>();
            return lamp;
        }));
        var target = ToolsHost.Object("Shelf").Transform;
        target.Position = new Vector3(1, 2, 3);
        var template = PackagedResources.Load<Template>("Props/Lamp")!;

        var copy = Tools.CreateAndAttachToObject(template, target);
        Assert.NotNull(copy);
        Assert.Same(target, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);

        // Passing a component of the template makes a second copy of the whole object and returns
        // the component on that copy, so its scene object differs from the first one.
        var component = Tools.CreateAndAttachToObject(template.As<UtilsDrawGizmos>(), target);
        Assert.NotNull(component);
        Assert.NotSame(copy, component.SceneObject);
        Approx.Near(new Vector3(1, 2, 3), component.Transform.Position, Approx.Fine);
    }
    /// <summary>
    /// The collider comes on a new child object and not on the parent itself; the child sits at the
    /// parent's origin and carries the given name, layer and material.
    /// </summary>
    [Fact]
    public void AddColliderObjectCreatesANamedChildOnTheLayer()
    {
        using var host = ToolsHost.Start();
        var parent = ToolsHost.Object("Crate");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var material = new PhysicsMaterial(0.1f, 0.9f);

        var box = Tools.AddColliderObjectToGameObject<BoxCollider>(parent, "Hitbox", material, 9);

        Assert.NotNull(box);
        Assert.Equal("Hitbox", box.SceneObject.Name);
        Assert.Equal(9, box.SceneObject.Layer);
        Assert.Same(parent.Transform, box.Transform.Parent);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.Equal(material, box.Material);

        // Layer 40 is refused: the call gives null and logs an error. The count of one also shows
        // that the first call logged none.
        Assert.Null(Tools.AddColliderObjectToGameObject<BoxCollider>(parent, "Bad", material, 40));
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
    }
}
