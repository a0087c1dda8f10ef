namespace Zeph.Engine.Core;

/// <summary>The frame loop both hosts drive, and the phase order of behaviour types.</summary>
public static class EngineLoop
{
    /// <summary>Most physics steps one frame runs.</summary>
    public const int MaxPhysicsStepsPerFrame = FrameRunner.MaxPhysicsSteps;

    /// <summary>Runs one frame of the current context.</summary>
    public static void RunFrame() => EngineContext.Require().RunFrame();

    /// <summary>Physics steps the latest frame ran.</summary>
    public static int PhysicsStepsLastFrame => EngineContext.Require().PhysicsStepsLastFrame;

    /// <summary>
    /// Sets a behaviour type's execution order (lower first), overriding its attribute; derived types without
    /// an order of their own follow it.
    /// </summary>
    public static void SetExecutionOrder(Type type, int order)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Behaviour).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a behaviour type.", nameof(type));
        BehaviourTypeInfo.SetOrder(type, order);
        EngineContext.Current?.Graph.MarkOrderChanged();
    }

    public static int GetExecutionOrder(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return BehaviourTypeInfo.ResolveOrder(type);
    }
}
