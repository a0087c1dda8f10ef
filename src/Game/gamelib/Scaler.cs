/*
 * Derives the local scale from a percent and two end scales. Each property setter stores its value
 * and calls Refresh, which writes the blend to the cached transform; a direct write to a public
 * field shows only at the next Refresh.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>Sets the local scale between two scales by a percent.</summary>
public class Scaler : Behaviour
{
    // Scene values.
    public float _percent;
    public Vector3 _startScale;
    public Vector3 _endScale;

    private Transform? _cachedTransform;

    /// <summary>Kept within 0..1; setting refreshes the scale.</summary>
    public float Percent
    {
        get => _percent;
        set
        {
            _percent = EngineMath.Clamp01(value);
            Refresh();
        }
    }

    public Vector3 StartScale
    {
        get => _startScale;
        set
        {
            _startScale = value;
            Refresh();
        }
    }

    public Vector3 EndScale
    {
        get => _endScale;
        set
        {
            _endScale = value;
            Refresh();
        }
    }

    public Transform CachedTransform => _cachedTransform.IsAlive() ? _cachedTransform : (_cachedTransform = Transform);

    /// <summary>
    /// Start 1, end 3 and percent 0.25 give a scale of 1.5 on that axis.
    /// </summary>
    public void Refresh() => CachedTransform.LocalScale = Vector3.Lerp(_startScale, _endScale, _percent);

    protected override void SetUp() => _cachedTransform = Transform;
}
