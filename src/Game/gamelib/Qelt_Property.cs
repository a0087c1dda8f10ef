using Zeph.Engine.Core;

namespace Zeph.Game.Gamelib;

/// <summary>A value a property zone hands to the property of the same class on an object inside it.</summary>
public abstract class Qelt_Property : Behaviour
{
    /// <summary>Copies the zone property's values.</summary>
    public abstract void SetProperty(Qelt_Property ao_Property);

    /// <summary>True when both are of exactly the same class.</summary>
    public virtual bool IsEqual(Qelt_Property ao_Property) => ao_Property.IsAlive() && ao_Property.GetType() == GetType();

    public void TryApplyProperty(Qelt_Property ao_Property)
    {
        if (IsEqual(ao_Property))
            SetProperty(ao_Property);
    }
}
