/*
 * Evaluates a second-degree polynomial of the distance and lets its three terms be copied or
 * blended from other records. With terms 2, 3 and 1, a distance of 2 gives 8 + 6 + 1 = 15.
 */
using Zeph.Engine.Mathematics;

namespace Zeph.Game.Services;

/// <summary>A speed by distance: quadratic, linear and constant terms.</summary>
public class SpeedParameterInfo
{
    public SpeedParameterInfo()
    {
    }

    public SpeedParameterInfo(float quadratic, float linear, float constant)
    {
        SpeedQuadratic = quadratic;
        SpeedLinear = linear;
        SpeedConstant = constant;
    }

    public float SpeedQuadratic { get; set; }

    public float SpeedLinear { get; set; }

    public float SpeedConstant { get; set; }

    public void CopyFrom(SpeedParameterInfo? other)
    {
        if (other is null)
            return;
        SpeedQuadratic = other.SpeedQuadratic;
        SpeedLinear = other.SpeedLinear;
        SpeedConstant = other.SpeedConstant;
    }

    /// <summary>Each term becomes the clamped interpolation of the two records' terms.</summary>
    public void LerpSpeed(SpeedParameterInfo? from, SpeedParameterInfo? to, float ratio)
    {
        // A missing end leaves the present terms untouched instead of blending towards zero.
        if (from is null || to is null)
            return;
        // Each term is computed from its own counterparts only, so this record may itself be
        // passed as from or to without spoiling the later terms.
        SpeedQuadratic = EngineMath.Lerp(from.SpeedQuadratic, to.SpeedQuadratic, ratio);
        SpeedLinear = EngineMath.Lerp(from.SpeedLinear, to.SpeedLinear, ratio);
        SpeedConstant = EngineMath.Lerp(from.SpeedConstant, to.SpeedConstant, ratio);
    }

    /// <summary>quadratic × d² + linear × d + constant.</summary>
    public float ComputeSpeed(float distance) => SpeedQuadratic * distance * distance + SpeedLinear * distance + SpeedConstant;
}
