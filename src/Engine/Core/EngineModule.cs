namespace Zeph.Engine.Core;

/// <summary>
/// A part of the engine that takes its turn in the frame loop (physics, input, media, animation, rendering).
/// Every phase method is a no-op by default; a module overrides only the phases it needs.
/// Modules run in registration order within each phase and are disposed in reverse order.
/// </summary>
public abstract class EngineModule : IDisposable
{
    protected EngineModule(EngineContext context) => Context = context;

    public EngineContext Context { get; }

    /// <summary>Frame start, after the frame times were taken.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Platform notices and finished background work, published on the loop thread.</summary>
    protected internal virtual void PlatformEvents() { }

    /// <summary>Input state for this frame.</summary>
    protected internal virtual void InputUpdate() { }

    /// <summary>Audio positions and video players advance by unscaled time.</summary>
    protected internal virtual void MediaAdvance(float unscaledDeltaTime) { }

    /// <summary>
    /// One physics step after its physics-step hooks: push transforms, simulate, write poses back,
    /// detect contacts and raise contact hooks.
    /// </summary>
    protected internal virtual void PhysicsSimulate(float fixedDeltaTime) { }

    /// <summary>Animators, clip events, particles and trails advance by scaled time.</summary>
    protected internal virtual void AnimationAdvance(float scaledDeltaTime) { }

    /// <summary>After the immediate-mode GUI hooks ran.</summary>
    protected internal virtual void ImmediateGui() { }

    /// <summary>Scene objects of the old scene are gone and the new scene's builder has run.</summary>
    protected internal virtual void SceneSwapped(string sceneName) { }

    /// <summary>Draws the frame (desktop only).</summary>
    protected internal virtual void Render() { }

    /// <summary>Renderer visibility against enabled cameras and the visibility hooks (both hosts).</summary>
    protected internal virtual void UpdateVisibility() { }

    /// <summary>Called when the context is disposed, before the engine statics are cleared.</summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
