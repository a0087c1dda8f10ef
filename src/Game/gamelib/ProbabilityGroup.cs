/*
 * Picks a Transform with a chance proportional to its weight. Both public overloads cast to the
 * shared list method, which sums the weights, draws between 0 and that sum and leaves the choice
 * to PickWithDraw. A null entry counts as weight 0.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>A transform with a weight for weighted random picks.</summary>
[Serializable]
public class ProbabilityGroup
{
    public Transform? mo_Object;
    public float mf_Probability;

    public static Transform? GetRandomObject(ProbabilityGroup[]? ato_Groups) => GetRandomObject((IReadOnlyList<ProbabilityGroup>?)ato_Groups);

    public static Transform? GetRandomObject(List<ProbabilityGroup>? ato_Groups) => GetRandomObject((IReadOnlyList<ProbabilityGroup>?)ato_Groups);

    private static Transform? GetRandomObject(IReadOnlyList<ProbabilityGroup>? ato_Groups)
    {
        if (ato_Groups is null || ato_Groups.Count == 0)
        {
            EngineLog.Warning("ProbabilityGroup.GetRandomObject: no group to pick from");
            return null;
        }
        float sum = 0f;
        foreach (var group in ato_Groups)
            sum += group?.mf_Probability ?? 0f;
        return PickWithDraw(ato_Groups, EngineRandom.Range(0f, sum));
    }

    /// <summary>Walks the weights down from the draw; the entry where it runs out is the pick, never past the last.</summary>
    internal static Transform? PickWithDraw(IReadOnlyList<ProbabilityGroup> ato_Groups, float af_Draw)
    {
        // With weights 1, 2, 3 and a draw of 2.5, the first entry leaves 1.5 and advances picked
        // to 1; the second leaves -0.5, so index 1 wins.
        int picked = 0;
        for (int k = 0; k < ato_Groups.Count && af_Draw > 0f; k++)
        {
            af_Draw -= ato_Groups[k]?.mf_Probability ?? 0f;
            if (af_Draw > 0f)
                picked++;
        }
        // Float rounding can leave a positive rest after the last entry, which would put picked at
        // Count.
        picked = Math.Min(picked, ato_Groups.Count - 1);
        return ato_Groups[picked]?.mo_Object;
    }
}
