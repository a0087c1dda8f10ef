using Zeph.Engine.Core;

namespace Zeph.Engine.Native;

/// <summary>Platform-events phase of the native side: posted messages reach their objects.</summary>
public sealed class NativeBridgeModule : EngineModule
{
    public NativeBridgeModule(EngineContext context) : base(context)
    {
    }

    protected internal override void PlatformEvents() => NativeBridge.DeliverPending();

    public override void Dispose()
    {
        NativeBridge.Reset();
        ActivityIndicator.Reset();
        base.Dispose();
    }
}
