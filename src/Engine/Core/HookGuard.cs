using Zeph.Engine.Platform;

namespace Zeph.Engine.Core;

/// <summary>Reports an exception thrown by game code that the engine called.</summary>
internal static class HookGuard
{
    /// <summary>True for exceptions a guard must let through.</summary>
    public static bool MustPass(Exception ex) => ex is ProcessKilledException;

    public static void Report(Component component, string hook, Exception ex)
    {
        string type = component.GetType().Name;
        string path = component.RawSceneObject.RawHierarchyPath();
        EngineLog.Exception(ex, $"{type}.{hook} threw on '{path}'");
    }
}
