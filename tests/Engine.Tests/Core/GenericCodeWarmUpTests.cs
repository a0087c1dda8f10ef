using System.Runtime;
using Zeph.Engine.Core;

namespace Zeph.Engine.Tests.Core;

/// <summary>The generic code warm-up: run on a worker, it leaves nothing of what it covers for the main thread to compile.</summary>
public sealed class GenericCodeWarmUpTests
{
    [Fact]
    public void AfterTheWarmUpOnAWorkerTheSameFirstUsesCompileNothingHere()
    {
        var worker = new Thread(GenericCodeWarmUp.Run);
        worker.Start();
        worker.Join();

        _ = JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        GenericCodeWarmUp.Run();
        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }

    [Fact]
    public void ThePhysicsPackagesAlwaysOptimisedMethodsAreFoundAndCompiledOnce()
    {
        // The contact solver's four (set-up, position update and the two accelerated passes) at least.
        int prepared = 0;
        var worker = new Thread(() => prepared = GenericCodeWarmUp.PreparePhysicsPackage());
        worker.Start();
        worker.Join();
        Assert.True(prepared >= 4, $"{prepared} methods prepared");

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(prepared, GenericCodeWarmUp.PreparePhysicsPackage());
        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }
}
