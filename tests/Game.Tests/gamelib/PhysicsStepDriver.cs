using Zeph.Engine.Core;

namespace Zeph.Game.Tests;

/// <summary>Runs an action in every physics step, before the simulation.</summary>
internal sealed class PhysicsStepDriver : Behaviour
{
    public Action? OnPhysicsStep;

    protected override void PhysicsStep() => OnPhysicsStep?.Invoke();
}
