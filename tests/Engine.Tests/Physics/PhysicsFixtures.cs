/*
 * Shared scaffolding for the physics tests: scene building, contact recording and per-step
 * callbacks. Stage.Start resets the static ContactLog, opens a host and adds a StepStamp object
 * before running the caller's builder. From then on StepStamp advances the step number, and each
 * ContactRecorder writes its hooks to the log stamped with that number. The log is static, so runs
 * must follow one another, and a test that needs the lines of an earlier run has to copy them.
 */
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Physics;
using Zeph.Tests.Shared;

namespace Zeph.Engine.Tests.Physics;

/// <summary>Contact hooks recorded as "Receiver:Kind(Other)@step", in the order they arrived.</summary>
internal static class ContactLog
{
    public static List<string> Lines { get; } = [];

    public static int Step { get; set; }

    public static List<string> Of(string receiver)
    {
        var prefix = receiver + ":";
        return Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToList();
    }

    /// <summary>Entries without the step stamp.</summary>
    public static List<string> Plain(string receiver) => Of(receiver).Select(l => l[..l.IndexOf('@')]).ToList();
}

/// <summary>Counts physics steps so contact lines can be stamped with them.</summary>
internal sealed class StepStamp : Behaviour
{
    protected override void PhysicsStep() => ContactLog.Step++;
}

/// <summary>Writes every contact hook it receives to <see cref="ContactLog"/>; keeps the latest contact's data.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<ContactPoint> LastPoints = [];
    public Collider? LastOther;
    public SceneObject? LastObject;
    public RigidBody? LastBody;

    private void Add(string kind, string other) => ContactLog.Lines.Add($"{SceneObject.Name}:{kind}({other})@{ContactLog.Step}");

    /// <summary>
    /// Called on enter and stay but not on exit, so after a contact ends the fields still describe
    /// its last touching step. The list is cleared first, otherwise points of earlier contacts
    /// would pile up.
    /// </summary>
    private void Keep(Contact contact)
    {
        LastPoints.Clear();
        LastPoints.AddRange(contact.Points);
        LastOther = contact.Collider;
        LastObject = contact.SceneObject;
        LastBody = contact.RigidBody;
    }

    /// <summary>
    /// Trigger hooks receive a collider and no contact data, so they only write a line and leave
    /// the Last fields as they were.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other.SceneObject.Name);

    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other.SceneObject.Name);

    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other.SceneObject.Name);

    protected override void OnCollisionEnter(Contact contact)
    {
        Keep(contact);
        Add("CollisionEnter", contact.Collider.SceneObject.Name);
    }

    protected override void OnCollisionStay(Contact contact)
    {
        Keep(contact);
        Add("CollisionStay", contact.Collider.SceneObject.Name);
    }

    protected override void OnCollisionExit(Contact contact)
    {
        Add("CollisionExit", contact.Collider.SceneObject.Name);
    }
}

/// <summary>Runs an action in every physics step or after-frame hook.</summary>
internal sealed class StepAction : Behaviour
{
    /// <summary>
    /// Both actions are optional and are assigned after AddComponent has returned; a hook whose
    /// action is still null does nothing.
    /// </summary>
    public Action? InPhysicsStep;
    public Action? InAfterFrame;

    protected override void PhysicsStep() => InPhysicsStep?.Invoke();

    protected override void AfterFrame() => InAfterFrame?.Invoke();
}

internal static class Stage
{
    public const string SceneName = "PhysicsTest";

    /// <summary>A host stepping exactly one physics step per frame, whose start scene is the builder.</summary>
    public static SceneHarness Start(Action scene)
    {
        // Reset before the host opens, so hooks raised from the very start of the scene are kept
        // and nothing from an earlier run remains.
        ContactLog.Lines.Clear();
        ContactLog.Step = 0;
        return SceneHarness.Open(SceneName, () =>
        {
            new SceneObject("Stamp").AddComponent<StepStamp>();
            scene();
        }, new HarnessOptions { FrameTime = 0.02 });
    }

    public static SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        // The parent is attached first and Position written afterwards, so the object ends at the
        // position the caller passed, whatever the parent's own pose.
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// Adds no body, so the result is a static collider until the caller passes its SceneObject to
    /// Body.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var box = Object(name, position, parent).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, Transform? parent = null)
    {
        var sphere = Object(name, position, parent).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Works on any object, whether its collider was added already or comes later.
    /// </summary>
    public static RigidBody Body(SceneObject obj, bool kinematic = false, bool gravity = true)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        return body;
    }

    /// <summary>A 20 x 1 x 20 static floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(string name = "Floor") => Box(name, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    /// <summary>
    /// Returns the recorder for tests that read its Last fields; those that need only the log can
    /// ignore it.
    /// </summary>
    public static ContactRecorder Record(this Component component) => component.SceneObject.AddComponent<ContactRecorder>();
}
