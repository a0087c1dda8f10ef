/*
 * Wraps a SpeedParameterInfo as a component and forwards to it, skipping copies and blends whose
 * source components are not alive.
 */
using Zeph.Engine.Core;

namespace Zeph.Game.Services;

/// <summary>A scene-held speed by distance that camera components read and blend.</summary>
public class SpeedParameterComponent : Behaviour
{
    private SpeedParameterInfo _infos = new();

    public SpeedParameterInfo Info
    {
        get => _infos;
        // Null becomes a fresh record, so the other methods can use _infos unchecked; a given
        // record is shared with the caller, whereas CopyFrom copies its terms.
        set => _infos = value ?? new SpeedParameterInfo();
    }

    public float ComputeSpeed(float distance) => _infos.ComputeSpeed(distance);

    public void CopyFrom(SpeedParameterComponent? other)
    {
        if (other.IsAlive())
            _infos.CopyFrom(other._infos);
    }

    public void LerpSpeed(SpeedParameterComponent? from, SpeedParameterComponent? to, float ratio)
    {
        if (from.IsAlive() && to.IsAlive())
            _infos.LerpSpeed(from._infos, to._infos, ratio);
    }
}
