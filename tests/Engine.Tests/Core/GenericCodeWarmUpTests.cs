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
}
