/*
 * Answers with constants: In returns false, Execute returns true, and Out does nothing.
 */
namespace Zeph.Game.Gamelib;

/// <summary>A state that does nothing.</summary>
public class EmptyState : State
{
    public override bool In() => false;

    public override bool Execute() => true;

    public override void Out()
    {
    }

    protected override void BeforeFirstFrame()
    {
    }
}
