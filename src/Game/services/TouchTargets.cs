/*
 * Holds one message slot per target id, so a point aimed at by a touch can be sent in one place
 * and polled in another. The slots are built on a shared manager, which is why one Update or
 * ResetTouchTargets call acts on the three together.
 */
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Services;

/// <summary>Three one-cycle messages carrying world points that touches aimed at.</summary>
public class TouchTargets
{
    public enum eTouchTargetID
    {
        ke_Default = 0,
        ke_Jump = 1,
        ke_Ring = 2,
        Count = 3,
    }

    private readonly CustomMessageManager mo_MessageManager = new();
    private readonly CustomMessage<Vector3>[] mto_Messages;

    public TouchTargets()
    {
        mto_Messages = new CustomMessage<Vector3>[(int)eTouchTargetID.Count];
        for (int i = 0; i < mto_Messages.Length; i++)
            mto_Messages[i] = new CustomMessage<Vector3>(mo_MessageManager);
    }

    /// <summary>
    /// Count is the array length, not a slot: ids 0 to 2 pass, while 3, or a cast such as -1, makes
    /// sends do nothing and reads report no target.
    /// </summary>
    private static bool IsValid(eTouchTargetID ae_Id) => ae_Id >= eTouchTargetID.ke_Default && ae_Id < eTouchTargetID.Count;

    public void SendTouchTarget(eTouchTargetID ae_Id, Vector3 av3_Position)
    {
        if (IsValid(ae_Id))
            mto_Messages[(int)ae_Id].Send(av3_Position);
    }

    /// <summary>
    /// Tells a missing target from one at the world origin, since GetTouchTarget returns zero for
    /// both.
    /// </summary>
    public bool HasTouchTarget(eTouchTargetID ae_Id) => IsValid(ae_Id) && mto_Messages[(int)ae_Id].Has();

    /// <summary>The visible target; zero when there is none.</summary>
    public Vector3 GetTouchTarget(eTouchTargetID ae_Id) =>
        HasTouchTarget(ae_Id) ? mto_Messages[(int)ae_Id].Get() : Vector3.Zero;

    public void ResetTouchTargets() => mo_MessageManager.ClearAll();

    /// <summary>Flips the messages (not while the game is paused).</summary>
    public void Update() => mo_MessageManager.Update();
}
