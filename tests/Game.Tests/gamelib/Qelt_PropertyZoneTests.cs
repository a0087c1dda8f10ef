/*
 * Checks that a zone copies its property values onto properties of the same class on an object
 * inside it. BuildIce places one property on the zone and another on a child, and the visitor
 * starts with different values so that a copy is visible. TryApplyProperty is also called
 * directly, without a zone, to test the class match alone. Unlike the message and event zones,
 * this one must not reach an owner through a collider wrapper.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class Qelt_PropertyZoneTests
{
    private sealed class FrictionProperty : Qelt_Property
    {
        public float Friction = 1f;

        /// <summary>
        /// The cast throws for any other property class, so callers must match the class first,
        /// which TryApplyProperty is expected to do.
        /// </summary>
        public override void SetProperty(Qelt_Property ao_Property) => Friction = ((FrictionProperty)ao_Property).Friction;
    }

    private sealed class TintProperty : Qelt_Property
    {
        public Color Tint = Color.White;

        public override void SetProperty(Qelt_Property ao_Property) => Tint = ((TintProperty)ao_Property).Tint;
    }

    private sealed class Body : Qelt_GameObject;

    /// <summary>
    /// Friction 0.1 and a blue tint differ from the defaults of 1 and white. The tint sits on a
    /// child, so it reaches a visitor only if the zone also gathers properties from below.
    /// </summary>
    private static void BuildIce()
    {
        var zone = ZoneFixture.Zone("Ice");
        zone.AddComponent<FrictionProperty>().Friction = 0.1f;
        zone.AddComponent<Qelt_PropertyZone>();
        ToolsHost.Object("Frost", zone.Transform).AddComponent<TintProperty>().Tint = Color.Blue;
        zone.SetActive(true);
    }

    [Fact]
    public void EachPropertyOfTheVisitorTakesTheZonesOfTheSameClass()
    {
        using var host = ZoneFixture.Start();
        BuildIce();
        var visitor = ZoneFixture.Visitor("Hero", ZoneFixture.Inside);
        var friction = visitor.AddComponent<FrictionProperty>();
        var tint = visitor.AddComponent<TintProperty>();
        visitor.SetActive(true);

        host.Step(3);
        Assert.Equal(0.1f, friction.Friction);
        Assert.Equal(Color.Blue, tint.Tint);
    }

    [Fact]
    public void ThePropertyZoneDoesNotFollowColliderWrappers()
    {
        using var host = ZoneFixture.Start();
        BuildIce();
        var owner = new SceneObject("Body");
        var body = owner.AddComponent<Body>();
        var friction = owner.AddComponent<FrictionProperty>();
        ZoneFixture.WrappedVisitor("Foot", ZoneFixture.Inside, body).SetActive(true);

        host.Step(3);
        // The owner keeps its default 1 although the wrapped collider stands in the ice.
        Assert.Equal(1f, friction.Friction);
    }

    [Fact]
    public void TryApplyPropertyTakesOnlyTheSameClass()
    {
        using var host = CoreHost.Empty();
        var obj = new SceneObject("Props");
        var friction = obj.AddComponent<FrictionProperty>();
        var other = new SceneObject("Other").AddComponent<FrictionProperty>();
        other.Friction = 0.5f;
        var tint = obj.AddComponent<TintProperty>();

        // A mismatch must be ignored without an exception; reaching SetProperty here would fail on
        // its cast.
        friction.TryApplyProperty(tint);
        Assert.Equal(1f, friction.Friction);
        friction.TryApplyProperty(other);
        Assert.Equal(0.5f, friction.Friction);
        Assert.False(friction.IsEqual(tint));
    }
}
