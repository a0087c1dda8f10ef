/*
 * Relays the collision and trigger events of an engine collider to the owner's handlers, if
 * forwarding is on and the owner is alive, and then to one callback slot per kind of event.
 * Collision events must first pass IsOwnContact. The IgnoreCollider overloads fill a list of
 * ignored colliders, and OnEnabled hands the listed pairs to PhysicsWorld again. The static
 * lookups go from a collider to a component, falling back to the owner named by the Qelt_Collider
 * beside that collider.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Sits beside an engine collider: passes its contacts to the owner's handlers (when told to) and then to the
/// callback registered for each kind, and keeps a list of colliders to ignore.
/// </summary>
public class Qelt_Collider : Behaviour
{
    public const int ki_DefaultIgnoreColliderListSize = 2;

    /// <summary>
    /// The values serve as indexes into mto_CollisionCallback, so a new kind needs a longer array
    /// and a wider range check in SetCollisionCallback.
    /// </summary>
    public enum eCollisionCallbackType
    {
        ke_Enter = 0,
        ke_Exit = 1,
        ke_Stay = 2,
    }

    /// <summary>
    /// These values index mto_TriggerCallback, with the same dependence on its length and on the
    /// check in SetTriggerCallback.
    /// </summary>
    public enum eTriggerCallbackType
    {
        ke_Enter = 0,
        ke_Exit = 1,
        ke_Stay = 2,
    }

    public delegate void CollisionCallback(Contact ao_Contact);

    public delegate void TriggerCallback(Collider ao_OtherCollider);

    /// <summary>The object whose handlers receive forwarded contacts (a scene value; required).</summary>
    public Qelt_GameObject? mo_owner;

    /// <summary>Forward every contact to the owner's handlers (a scene value).</summary>
    public bool mb_ForwardEventsToOwner;

    protected Collider? mo_collider;
    protected CollisionMask? mo_CollisionMask;
    protected List<Collider> mto_IgnoredColliders = new(ki_DefaultIgnoreColliderListSize);

    private readonly CollisionCallback?[] mto_CollisionCallback = new CollisionCallback?[3];
    private readonly TriggerCallback?[] mto_TriggerCallback = new TriggerCallback?[3];

    public Collider? GetCollider() => mo_collider;

    public Qelt_GameObject? GetOwner() => mo_owner;

    /// <summary>The layers its collider collides with.</summary>
    public int CollisionMask => mo_CollisionMask?.Mask ?? 0;

    /// <summary>Replaces the callback of that kind; none removes it.</summary>
    public void SetCollisionCallback(eCollisionCallbackType ae_Type, CollisionCallback? ao_Callback)
    {
        // A cast can produce a value outside the enumeration; it is dropped here instead of
        // throwing on the array access.
        if (ae_Type is >= eCollisionCallbackType.ke_Enter and <= eCollisionCallbackType.ke_Stay)
            mto_CollisionCallback[(int)ae_Type] = ao_Callback;
    }

    public void SetTriggerCallback(eTriggerCallbackType ae_Type, TriggerCallback? ao_Callback)
    {
        if (ae_Type is >= eTriggerCallbackType.ke_Enter and <= eTriggerCallbackType.ke_Stay)
            mto_TriggerCallback[(int)ae_Type] = ao_Callback;
    }

    /// <summary>Lists the collider once; contacts with it are ignored at once when both objects are active.</summary>
    public void IgnoreCollider(Collider? ao_Collider)
    {
        if (!ao_Collider.IsAlive())
            return;
        IgnoreCollider(ao_Collider, ao_Collider.SceneObject);
    }

    /// <summary>The same with the wrapper's collider; the activity test uses the wrapper's object.</summary>
    public void IgnoreCollider(Qelt_Collider? ao_Collider)
    {
        if (!ao_Collider.IsAlive() || !ao_Collider.mo_collider.IsAlive())
            return;
        IgnoreCollider(ao_Collider.mo_collider, ao_Collider.SceneObject);
    }

    /// <summary>The colliders this one ignores.</summary>
    public IReadOnlyList<Collider> IgnoredColliders => mto_IgnoredColliders;

    /// <summary>
    /// A component on the collider's own object wins, and the wrapper's owner is asked only when
    /// there is none. A limb collider whose wrapper names the character therefore yields the
    /// character's component. The result is null for a dead collider, a missing wrapper or a dead
    /// owner.
    /// </summary>
    public static T? GetComponentFromCollider<T>(Collider? ao_Collider) where T : class
    {
        if (!ao_Collider.IsAlive())
            return null;
        var own = ao_Collider.GetComponent<T>();
        if (own is not null)
            return own;
        var owner = OwnerOf(ao_Collider);
        return owner is null ? null : owner.GetComponent<T>();
    }

    /// <summary>
    /// Follows the same order as GetComponentFromCollider but searches children in both steps, so a
    /// match below the collider hides one on the owner.
    /// </summary>
    public static T? GetComponentFromColliderChildren<T>(Collider? ao_Collider) where T : class
    {
        if (!ao_Collider.IsAlive())
            return null;
        var own = ao_Collider.GetComponentInChildren<T>();
        if (own is not null)
            return own;
        var owner = OwnerOf(ao_Collider);
        return owner is null ? null : owner.GetComponentInChildren<T>();
    }

    /// <summary>The T components of the collider's object, else of its wrapper's owner; none without a wrapper.</summary>
    public static T[]? GetComponentsFromCollider<T>(Collider? ao_Collider) where T : class
    {
        if (!ao_Collider.IsAlive())
            return null;
        var own = ao_Collider.GetComponents<T>();
        if (own.Length > 0)
            return own;
        var wrapper = ao_Collider.GetComponent<Qelt_Collider>();
        if (wrapper is null)
            return null;
        // A wrapper with a dead owner gives an empty array, while a dead collider or a missing
        // wrapper gives null, so callers have to handle both.
        return wrapper.mo_owner.IsAlive() ? wrapper.mo_owner.GetComponents<T>() : [];
    }

    protected override void SetUp()
    {
        mo_collider = GetComponent<Collider>();
        DebugTools.Assert(mo_collider is not null, string.Format("Qelt_Collider {0} has no mo_collider\n", SceneObject.Name));
        DebugTools.Assert(mo_owner.IsAlive(), string.Format("Qelt_Collider {0} has no mo_owner\n", SceneObject.Name));
        // Until this is built, the CollisionMask property reports 0.
        mo_CollisionMask = new CollisionMask(mo_collider);
        // The list is replaced here, so colliders have to be registered after SetUp to stay
        // listed.
        mto_IgnoredColliders = new List<Collider>(ki_DefaultIgnoreColliderListSize);
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    /// <summary>Ignore pairs are applied again on every enable.</summary>
    protected override void OnEnabled()
    {
        if (!mo_collider.IsAlive() || !SceneObject.ActiveInHierarchy)
            return;
        // Covers pairs that IgnoreCollider could only list because this object was inactive.
        // Destroyed colliders remain in the list and are skipped.
        foreach (var other in mto_IgnoredColliders)
        {
            if (other.IsAlive() && other.SceneObject.ActiveInHierarchy)
                PhysicsWorld.SetIgnore(mo_collider, other, true);
        }
    }

    protected override void OnCollisionEnter(Contact contact)
    {
        if (!IsOwnContact(contact))
            return;
        // The owner is told first, so the callback sees whatever state the owner's handler has
        // left.
        if (ForwardsToOwner)
            mo_owner!.HandleOnCollisionEnter(contact);
        mto_CollisionCallback[(int)eCollisionCallbackType.ke_Enter]?.Invoke(contact);
    }

    protected override void OnCollisionExit(Contact contact)
    {
        if (!IsOwnContact(contact))
            return;
        if (ForwardsToOwner)
            mo_owner!.HandleOnCollisionExit(contact);
        mto_CollisionCallback[(int)eCollisionCallbackType.ke_Exit]?.Invoke(contact);
    }

    protected override void OnCollisionStay(Contact contact)
    {
        if (!IsOwnContact(contact))
            return;
        if (ForwardsToOwner)
            mo_owner!.HandleOnCollisionStay(contact);
        mto_CollisionCallback[(int)eCollisionCallbackType.ke_Stay]?.Invoke(contact);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A trigger event names only the other collider, so this wrapper adds its own to tell an
        // owner with several wrappers which one was touched. If that collider is dead the owner is
        // skipped, but the callback still runs.
        if (ForwardsToOwner && mo_collider.IsAlive())
            mo_owner!.HandleOnTriggerEnter(mo_collider, other);
        mto_TriggerCallback[(int)eTriggerCallbackType.ke_Enter]?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ForwardsToOwner && mo_collider.IsAlive())
            mo_owner!.HandleOnTriggerExit(mo_collider, other);
        mto_TriggerCallback[(int)eTriggerCallbackType.ke_Exit]?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (ForwardsToOwner && mo_collider.IsAlive())
            mo_owner!.HandleOnTriggerStay(mo_collider, other);
        mto_TriggerCallback[(int)eTriggerCallbackType.ke_Stay]?.Invoke(other);
    }

    /// <summary>
    /// Evaluated at each event, so switching the flag or losing the owner takes effect from the
    /// next event on.
    /// </summary>
    private bool ForwardsToOwner => mb_ForwardEventsToOwner && mo_owner.IsAlive();

    // The body's object also hears its child colliders; only this wrapper's own collider counts.
    private bool IsOwnContact(Contact contact) => ReferenceEquals(contact.ThisCollider, mo_collider);

    private void IgnoreCollider(Collider ao_Collider, SceneObject ao_OtherObject)
    {
        // A repeated call returns before SetIgnore and does not apply the pair again; that is left
        // to OnEnabled.
        if (mto_IgnoredColliders.Contains(ao_Collider))
            return;
        mto_IgnoredColliders.Add(ao_Collider);
        // The collider is already listed at this point, so a pair that cannot be applied now is
        // still remembered.
        if (mo_collider.IsAlive() && ao_OtherObject.ActiveInHierarchy && SceneObject.ActiveInHierarchy)
            PhysicsWorld.SetIgnore(mo_collider, ao_Collider, true);
    }

    /// <summary>
    /// Null stands for both a missing wrapper and a dead owner, which the single-component lookups
    /// treat alike.
    /// </summary>
    private static Qelt_GameObject? OwnerOf(Collider ao_Collider)
    {
        var wrapper = ao_Collider.GetComponent<Qelt_Collider>();
        return wrapper is not null && wrapper.mo_owner.IsAlive() ? wrapper.mo_owner : null;
    }
}
