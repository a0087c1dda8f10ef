/*
 * Poses its own object between a start and an end transform whenever Refresh is called. The three
 * property setters store their value and then call Refresh, which leaves the pose alone unless
 * both ends are alive; if an end moves later, the object follows only at the next Refresh.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Places the object between two transforms by a percent.</summary>
public class TransformLerper : Behaviour
{
    // Scene values.
    public float _percent;
    public Transform? _startTransform;
    public Transform? _endTransform;

    private Transform? _cachedTransform;

    /// <summary>Kept within 0..1; setting refreshes the pose.</summary>
    public float Percent
    {
        get => _percent;
        set
        {
            _percent = EngineMath.Clamp01(value);
            Refresh();
        }
    }

    public Transform? StartTransform
    {
        get => _startTransform;
        set
        {
            _startTransform = value;
            Refresh();
        }
    }

    public Transform? EndTransform
    {
        get => _endTransform;
        set
        {
            _endTransform = value;
            Refresh();
        }
    }

    /// <summary>
    /// Falls back to the component's own Transform when read before SetUp or when the cached one is
    /// no longer alive.
    /// </summary>
    public Transform CachedTransform => _cachedTransform.IsAlive() ? _cachedTransform : (_cachedTransform = Transform);

    public void Refresh()
    {
        if (_startTransform.IsAlive() && _endTransform.IsAlive())
            VectorTools.LerpTransform(CachedTransform, _startTransform, _endTransform, _percent);
    }

    protected override void SetUp() => _cachedTransform = Transform;
}
