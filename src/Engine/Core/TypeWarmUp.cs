using System.Reflection;

namespace Zeph.Engine.Core;

/// <summary>
/// Loads ahead, on any thread, the constructed generic types and generic method instances an assembly's code names
/// (lists and dictionaries of its classes, component look-ups by type...), which the first scene build would otherwise
/// load on the main thread as it first runs that code. It only loads them: no static constructor runs. While a frame
/// runs or a scene is being built it waits, so that it never holds up the main thread's own loads: it works in the
/// time before the first frame and between frames.
/// </summary>
public static class TypeWarmUp
{
    private const int TypeSpecTable = 0x1B000000;
    private const int MethodSpecTable = 0x2B000000;

    private static readonly Lock s_lock = new();
    private static readonly ManualResetEventSlim s_idle = new(initialState: true);
    private static int s_busy;
    private static int s_busyThread;

    /// <summary>Called on the warm-up's thread when it finds a frame or a build running and waits for it to end.</summary>
    internal static Action? WaitsForEngine;

    /// <summary>A frame or a scene build starts on some thread: the warm-up waits until every one has ended.</summary>
    internal static void EngineWorkStarted()
    {
        lock (s_lock)
        {
            if (++s_busy == 1)
            {
                s_busyThread = Environment.CurrentManagedThreadId;
                s_idle.Reset();
            }
        }
    }

    internal static void EngineWorkEnded()
    {
        lock (s_lock)
        {
            if (--s_busy == 0)
                s_idle.Set();
        }
    }

    /// <summary>
    /// Waits while a frame runs or a scene is built on another thread; on the thread that runs it, it goes on at once.
    /// </summary>
    internal static void WaitForIdle()
    {
        if (s_idle.IsSet || Volatile.Read(ref s_busyThread) == Environment.CurrentManagedThreadId)
            return;
        WaitsForEngine?.Invoke();
        s_idle.Wait();
    }

    /// <summary>Loads what the assembly names; gives how many types and methods were loaded.</summary>
    public static int Load(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int loaded = 0;
        foreach (var module in assembly.GetModules())
        {
            loaded += LoadTable(module, TypeSpecTable, static (m, token) => LoadWithFields(m.ResolveType(token)));
            loaded += LoadTable(module, MethodSpecTable, static (m, token) => m.ResolveMethod(token));
        }
        return loaded;
    }

    // A constructed class's fields are loaded with it: a list's item array, a dictionary's entries and comparer.
    private static Type LoadWithFields(Type type)
    {
        if (type.IsConstructedGenericType && !type.IsInterface)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                _ = field.FieldType;
        }
        return type;
    }

    private static int LoadTable(Module module, int table, Func<Module, int, object?> resolve)
    {
        int loaded = 0;
        for (int row = 1; ; row++)
        {
            WaitForIdle();
            try
            {
                if (resolve(module, table | row) is not null)
                    loaded++;
            }
            catch (ArgumentOutOfRangeException)
            {
                return loaded;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMemberException or IOException)
            {
                // Names a generic parameter of its context, or a type that does not load (its assembly missing or
                // broken): left to its first use.
            }
        }
    }
}
