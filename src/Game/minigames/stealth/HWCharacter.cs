using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Game.Gamelib;
using Zeph.Game.Runner;

namespace Zeph.Game.Stealth;

/// <summary>
/// Anything the librarian can notice: the player, students and the lure. Keeps who grabbed it, whether it was
/// thrown out and its footsteps multipliers by key; raises its physics contacts as events.
/// </summary>
public class HWCharacter : Qelt_GameObject, IEquatable<HWCharacter>
{
    public delegate void CollisionHandler(Contact contact);

    private HWLibrarian? _catchedBy;
    private bool _killed;
    private bool _finalDetectionMultiplierDirty = true;
    private float _finalFootstepsMultiplier = 1f;
    private readonly Dictionary<string, float> _multipliers = [];
    private Spawnable? _poolItem;
    private bool _backInPool;

    /// <summary>The librarian's record of this character, made at its first registration and renewed at each later one.</summary>
    internal HWSuspect? SuspectRecord { get; set; }

    public event CollisionHandler? OnPhysicCollisionEnter;
    public event CollisionHandler? OnPhysicCollisionStay;
    public event CollisionHandler? OnPhysicCollisionExit;

    public HWLibrarian? CatchedBy
    {
        get => _catchedBy.IsAlive() ? _catchedBy : null;
        set => _catchedBy = value;
    }

    public bool Killed => _killed;

    /// <summary>The product of every registered footsteps multiplier (1 when none is).</summary>
    public float FinalFootstepsMultiplier
    {
        get
        {
            if (_finalDetectionMultiplierDirty)
            {
                float product = 1f;
                foreach (float value in _multipliers.Values)
                    product *= value;
                _finalFootstepsMultiplier = product;
                _finalDetectionMultiplierDirty = false;
            }
            return _finalFootstepsMultiplier;
        }
    }

    /// <summary>Hears the pool item it sits in (a student or the lure): laid with <see cref="OnLaid"/>, taken back with <see cref="OnTakenBack"/>.</summary>
    protected void ListenToPoolItem()
    {
        _poolItem = GetComponentInParent<Spawnable>();
        if (_poolItem is null)
            return;
        _poolItem.ReinitCallbacks += RaiseLaid;
        _poolItem.UnspawnCallbacks += RaiseTakenBack;
        // A pooled copy is made in the loading: its suspect record, renewed at each lay, and the librarian's room for it
        // are made then, not when it is first laid in play.
        SuspectRecord ??= new HWSuspect(this);
        HWGameManager.Instance?.Librarian?.ReserveSuspect();
    }

    protected override void OnDestroyed()
    {
        if (_poolItem.IsAlive())
        {
            _poolItem!.ReinitCallbacks -= RaiseLaid;
            _poolItem.UnspawnCallbacks -= RaiseTakenBack;
        }
        base.OnDestroyed();
    }

    private void RaiseLaid()
    {
        bool reused = _backInPool;
        _backInPool = false;
        OnLaid(reused);
    }

    private void RaiseTakenBack()
    {
        _backInPool = true;
        OnTakenBack();
    }

    /// <summary>Its item was laid; <paramref name="reused"/> when it had been taken back to the pool before.</summary>
    protected virtual void OnLaid(bool reused)
    {
    }

    /// <summary>Its item went back to the pool with its block.</summary>
    protected virtual void OnTakenBack()
    {
    }

    public static string KeyOf(SceneObject owner) => owner.InstanceId.ToString(CultureInfo.InvariantCulture);

    public void AddFootstepsMultiplier(SceneObject owner, float multiplier) => AddFootstepsMultiplier(KeyOf(owner), multiplier);

    public void AddFootstepsMultiplier(string key, float multiplier)
    {
        _multipliers[key] = multiplier;
        _finalDetectionMultiplierDirty = true;
    }

    public void RemoveFootstepsMultiplier(SceneObject owner) => RemoveFootstepsMultiplier(KeyOf(owner));

    public void RemoveFootstepsMultiplier(string key)
    {
        if (_multipliers.Remove(key))
            _finalDetectionMultiplierDirty = true;
    }

    protected override void OnCollisionEnter(Contact contact) => HandleOnCollisionEnter(contact);

    protected override void OnCollisionStay(Contact contact) => HandleOnCollisionStay(contact);

    protected override void OnCollisionExit(Contact contact) => HandleOnCollisionExit(contact);

    public override void HandleOnCollisionEnter(Contact ao_Contact) => OnPhysicCollisionEnter?.Invoke(ao_Contact);

    public override void HandleOnCollisionStay(Contact ao_Contact) => OnPhysicCollisionStay?.Invoke(ao_Contact);

    public override void HandleOnCollisionExit(Contact ao_Contact) => OnPhysicCollisionExit?.Invoke(ao_Contact);

    /// <summary>Back to the start: not grabbed, not thrown out, no multipliers, active.</summary>
    public virtual void Reset()
    {
        _catchedBy = null;
        _killed = false;
        _finalFootstepsMultiplier = 1f;
        _finalDetectionMultiplierDirty = false;
        _multipliers.Clear();
        SceneObject.SetActive(true);
    }

    /// <summary>Thrown out: deactivated until the next reset.</summary>
    public virtual void Kill()
    {
        _killed = true;
        SceneObject.SetActive(false);
    }

    public bool Equals(HWCharacter? other) => other is not null && ReferenceEquals(SceneObject, other.SceneObject);

    public override bool Equals(object? obj) => obj is HWCharacter other && Equals(other);

    public override int GetHashCode() => SceneObject.GetHashCode();
}
