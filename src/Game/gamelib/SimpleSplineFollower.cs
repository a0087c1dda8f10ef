/*
 * Advances a distance along a spline each frame and puts the object at the matching point, taken
 * from the block's space to the world. FrameStep spends the frame's travel piece by piece and
 * calls EndOfPath whenever the end is reached, which stops, loops or turns round. The first frame
 * starts through Reset.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Platform;

namespace Zeph.Game.Gamelib;

/// <summary>Moves its object along one spline at constant speed, looping, bouncing or stopping at the end.</summary>
public class SimpleSplineFollower : Behaviour
{
    /// <summary>Block whose transform places the spline in the world.</summary>
    public IPathElement? component;
    public SplineFrom3DPoint? mo_Spline;
    public FollowSplineType mi_FollowSplineType = FollowSplineType.eLoop;
    public bool mb_IsKinematicObject;

    /// <summary>Units per second along the spline; not negative.</summary>
    public float mf_Speed = 15f;
    public bool mb_Ismoving;
    public bool mb_IsReverseFollowSpline;
    /// <summary>
    /// Counts up from 0 in both directions; the reverse flag tells GetSplinePosition which way the
    /// run goes.
    /// </summary>
    public float mf_SplineDistance;
    public bool mb_Debug;

    public SplineFrom3DPoint? Spline
    {
        get => mo_Spline;
        set => mo_Spline = value;
    }

    public FollowSplineType FollowSplineType
    {
        get => mi_FollowSplineType;
        set => mi_FollowSplineType = value;
    }

    public bool IsKinematicObject
    {
        get => mb_IsKinematicObject;
        set => mb_IsKinematicObject = value;
    }

    public bool Ismoving
    {
        get => mb_Ismoving;
        set => mb_Ismoving = value;
    }

    protected override void BeforeFirstFrame() => Reset();

    public void Reset()
    {
        // The direction flag is left as it is, so a reversed follower restarts in reverse.
        mf_SplineDistance = 0f;
        mb_Ismoving = true;
    }

    /// <summary>The end-of-spline rule: one-way stops (false); loop and two-way restart (two-way turns round) (true).</summary>
    public bool EndOfPath()
    {
        if (mi_FollowSplineType == FollowSplineType.eOneWay)
        {
            mb_Ismoving = false;
            return false;
        }
        mf_SplineDistance = 0f;
        mb_Ismoving = true;
        if (mi_FollowSplineType == FollowSplineType.eTwoWay)
            mb_IsReverseFollowSpline = !mb_IsReverseFollowSpline;
        return true;
    }

    protected override void FrameStep()
    {
        if (!mb_Ismoving || !IPathElement.IsAlive(component) || !mo_Spline.IsAlive())
            return;

        float length = mo_Spline.GetMaxSplineDistance();
        float step = mf_Speed * EngineTime.DeltaTime;
        // A step as long as the spline is skipped and the distance stays put. This also keeps a
        // zero-length spline out of the loop, which could otherwise run forever.
        if (step < length)
        {
            float remaining = step;
            float current = mf_SplineDistance;
            bool inside = false;
            while (true)
            {
                if (current + remaining < length)
                {
                    current += remaining;
                    inside = true;
                    break;
                }
                // Carries the rest past the end: with length 10, distance 9.5 and step 1, the new
                // run starts with 0.5 to go and ends at 0.5.
                remaining -= length - current;
                if (!EndOfPath())
                    break;
                current = 0f;
            }
            // After a one-way stop the distance keeps its value from before this step.
            if (inside)
                mf_SplineDistance = current;
        }

        Vector3 local = mo_Spline.GetSplinePosition(mf_SplineDistance, mb_IsReverseFollowSpline);
        if (mb_Debug)
            EngineLog.Info(mf_SplineDistance + " pos : " + local);
        Transform.Position = component.CachedTransform.TransformPoint(local);
    }
}
