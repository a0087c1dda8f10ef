using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Services;

namespace Zeph.Game.Chase;

/// <summary>Zooms between its two reference cameras by the horizontal distance from the player to the mascot.</summary>
public class CP_LerpCamera : LerpBetweenCamera
{
    public Transform? _mainCharacterTransform;
    public Transform? _pudgeTransform;
    public float _distanceBetweenCharactersForMinZoom = 3f;
    public float _distanceBetweenCharactersForMaxZoom = 15f;
    public Curve _distanceFactor = Curve.Linear(0f, 0f, 1f, 1f);

    public override float GetDistanceFactor()
    {
        if (!_mainCharacterTransform.IsAlive() || !_pudgeTransform.IsAlive())
            return _distanceFactor.Evaluate(0f);
        return DistanceFactor(_mainCharacterTransform.Position, _pudgeTransform.Position);
    }

    /// <summary>The factor for a player and a mascot at these positions; heights are ignored.</summary>
    public float DistanceFactor(Vector3 player, Vector3 pudge)
    {
        var d = pudge - player;
        d.Y = 0f;
        float span = _distanceBetweenCharactersForMaxZoom - _distanceBetweenCharactersForMinZoom;
        float clamped = EngineMath.Clamp(d.Magnitude, _distanceBetweenCharactersForMinZoom, _distanceBetweenCharactersForMaxZoom);
        float ratio = span > 0f ? (clamped - _distanceBetweenCharactersForMinZoom) / span : 0f;
        return _distanceFactor.Evaluate(ratio);
    }
}
