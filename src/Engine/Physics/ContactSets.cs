using System.Reflection;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zeph.Engine.Physics;

/// <summary>
/// Gives a package body's set of contacts its room when the body is made. The package makes the set without room
/// and sizes it at the body's first contact, which in play is an allocation on the step a body first touches a
/// track piece. Without the package member it relies on (another package version) it does nothing, and the set
/// is sized as the package has it.
/// </summary>
internal sealed class ContactSets
{
    /// <summary>Contacts the set holds before it grows: the fewest a set holds once it holds one.</summary>
    internal const int Room = 3;

    private static readonly FieldInfo? s_contactsField =
        typeof(JBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>Off: sets stay as the package makes them (tests compare both).</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>Whether the package member was found, so that sets can be given room.</summary>
    public static bool CanReserve => s_contactsField?.FieldType == typeof(HashSet<Arbiter>);

    /// <summary>The body's set of contacts, or null without the package member.</summary>
    internal static HashSet<Arbiter>? SetOf(JBody body) =>
        CanReserve ? (HashSet<Arbiter>?)s_contactsField!.GetValue(body) : null;

    public void Reserve(JBody body)
    {
        if (Enabled)
            SetOf(body)?.EnsureCapacity(Room);
    }
}
