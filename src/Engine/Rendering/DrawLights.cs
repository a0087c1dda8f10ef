using Zeph.Engine.Mathematics;

namespace Zeph.Engine.Rendering;

/// <summary>
/// The lights of one frame as the renderer hands them to its draws: the first directional light, and the point and
/// spot lights that give any light (intensity, colour and range above 0). <see cref="Select"/> picks, for one draw's
/// bounds, the lights whose range reaches them, nearest first, at most <see cref="MaxPerDraw"/>. Lights switched off,
/// disabled or turned to intensity 0 drop out at the next <see cref="Collect"/>.
/// </summary>
public sealed class DrawLights
{
    /// <summary>Most point and spot lights one draw is lit by.</summary>
    public const int MaxPerDraw = 4;

    // The inner part of a spot's cone, as a share of its half angle, is lit fully; the light fades to the edge.
    private const float SpotInnerShare = 0.8f;

    private DrawLight[] _local = new DrawLight[8];

    public bool HasDirectional { get; private set; }

    public DrawLight Directional { get; private set; }

    public int LocalCount { get; private set; }

    public DrawLight GetLocal(int index)
    {
        if ((uint)index >= (uint)LocalCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {LocalCount} point and spot light(s).");
        return _local[index];
    }

    /// <summary>Reads the enabled lights on active objects (of the running engine).</summary>
    public void Collect()
    {
        HasDirectional = false;
        Directional = default;
        LocalCount = 0;
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var transform = light.Transform;
            var c = light.Color * light.Intensity;
            var color = new Color(c.R, c.G, c.B, 1f);
            if (light.Type == LightType.Directional)
            {
                if (HasDirectional)
                    continue;
                HasDirectional = true;
                Directional = new DrawLight(LightType.Directional, transform.Position, transform.Forward, color, float.PositiveInfinity, -1f, -1f);
                continue;
            }
            float range = light.Range;
            if (!(light.Intensity > 0f) || !(range > 0f) || c.R + c.G + c.B <= 0f)
                continue;
            float cosOuter = -1f, cosInner = -1f;
            if (light.Type == LightType.Spot)
            {
                float half = EngineMath.Clamp(light.SpotAngle, 0f, 179f) * 0.5f * EngineMath.Deg2Rad;
                cosOuter = MathF.Cos(half);
                cosInner = MathF.Cos(half * SpotInnerShare);
            }
            if (LocalCount == _local.Length)
                Array.Resize(ref _local, _local.Length * 2);
            _local[LocalCount++] = new DrawLight(light.Type, transform.Position, transform.Forward, color, range, cosOuter, cosInner);
        }
    }

    /// <summary>
    /// Indexes of the point and spot lights reaching <paramref name="bounds"/>, nearest first (by distance to the
    /// bounds; equal distances in creation order), written to <paramref name="chosen"/>; gives how many.
    /// </summary>
    public int Select(in Bounds bounds, Span<int> chosen)
    {
        int limit = Math.Min(chosen.Length, MaxPerDraw);
        Span<float> distances = stackalloc float[MaxPerDraw];
        int count = 0;
        var min = bounds.Min;
        var max = bounds.Max;
        for (int i = 0; i < LocalCount; i++)
        {
            ref readonly var light = ref _local[i];
            var p = light.Position;
            var closest = new Vector3(EngineMath.Clamp(p.X, min.X, max.X), EngineMath.Clamp(p.Y, min.Y, max.Y), EngineMath.Clamp(p.Z, min.Z, max.Z));
            float distance = Vector3.Distance(p, closest);
            if (distance >= light.Range)
                continue;
            int at = count;
            while (at > 0 && distances[at - 1] > distance)
                at--;
            if (at >= limit)
                continue;
            int last = Math.Min(count, limit - 1);
            for (int k = last; k > at; k--)
            {
                distances[k] = distances[k - 1];
                chosen[k] = chosen[k - 1];
            }
            distances[at] = distance;
            chosen[at] = i;
            if (count < limit)
                count++;
        }
        return count;
    }
}
