using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>Applies its properties to the matching properties of the objects that stay inside.</summary>
public class Qelt_PropertyZone : Qelt_GameObject
{
    private Qelt_Property[] mto_Property = [];

    public IReadOnlyList<Qelt_Property> pto_Property => mto_Property;

    protected override void SetUp()
    {
        base.SetUp();
        mto_Property = GetComponentsInChildren<Qelt_Property>();
    }

    // Only the other collider's own object; collider wrappers are not followed.
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.IsAlive())
            return;
        foreach (var candidate in other.GetComponents<Qelt_Property>())
        {
            foreach (var property in mto_Property)
            {
                if (candidate.IsAlive() && property.IsAlive() && candidate.IsEqual(property))
                    candidate.SetProperty(property);
            }
        }
    }
}
