namespace Zeph.Engine;

// Placeholder: the physics module replaces this file with the pooled contact.
public sealed class Contact
{
}
