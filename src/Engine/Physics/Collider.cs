namespace Zeph.Engine;

// Placeholder: the physics module replaces this file with the real collider.
public abstract class Collider : Behaviour
{
    protected Collider()
    {
    }
}
