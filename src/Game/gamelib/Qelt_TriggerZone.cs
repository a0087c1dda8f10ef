using Zeph.Engine.Core;
using Zeph.Engine.Physics;

namespace Zeph.Game.Gamelib;

/// <summary>
/// Latches, after each frame that had a physics step, whether something stayed inside its trigger, and then sends a
/// named engine message to a target: once per such frame, not once per contact.
/// </summary>
public class Qelt_TriggerZone : Behaviour
{
    // Scene values.
    public SceneObject? mo_MessageTarget;
    public string msz_Message = string.Empty;

    private Collider? mo_collider;
    private bool mb_IsTriggered;
    private bool mb_IsTriggeredThisFrame;
    private bool mb_FixedUpdateHappened;

    public SceneObject? po_MessageTarget
    {
        get => mo_MessageTarget;
        set => mo_MessageTarget = value;
    }

    public string psz_Message
    {
        get => msz_Message;
        set => msz_Message = value;
    }

    public Collider? GetCollider() => mo_collider;

    /// <summary>Whether something stayed inside during the physics steps of the last frame that had any.</summary>
    public bool IsTriggered() => mb_IsTriggered;

    protected override void SetUp()
    {
        mo_collider = GetComponent<Collider>();
        DebugTools.Assert(mo_collider is not null, string.Format("Qelt_Collider {0} has no mo_collider\n", SceneObject.Name));
    }

    protected override void BeforeFirstFrame()
    {
    }

    protected override void OnDestroyed()
    {
    }

    protected override void FrameStep()
    {
    }

    protected override void PhysicsStep()
    {
        if (!GameFlowManager.IsPaused())
            mb_FixedUpdateHappened = true;
    }

    protected override void AfterFrame()
    {
        if (!mb_FixedUpdateHappened)
            return;
        mb_IsTriggered = mb_IsTriggeredThisFrame;
        mb_IsTriggeredThisFrame = false;
        mb_FixedUpdateHappened = false;
        if (!mb_IsTriggered)
            return;
        if (mo_MessageTarget.IsAlive())
            mo_MessageTarget.SendMessage(msz_Message, null, SendMessageOptions.RequireReceiver);
        else
            DebugTools.Assert(false, string.Format("Qelt_TriggerZone {0} has no mo_MessageTarget\n", SceneObject.Name));
    }

    protected override void OnTriggerStay(Collider other) => mb_IsTriggeredThisFrame = true;
}
