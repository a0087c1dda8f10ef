using System.Reflection;

namespace Zeph.Engine.Core;

/// <summary>
/// Loads ahead, on any thread, the constructed generic types and generic method instances an assembly's code names
/// (lists and dictionaries of its classes, component look-ups by type...), which the first scene build would otherwise
/// load on the main thread as it first runs that code. It only loads them: no static constructor runs. While a scene
/// is being built it waits, so that it does not hold up the build's own loads.
/// </summary>
public static class TypeWarmUp
{
    private const int TypeSpecTable = 0x1B000000;
    private const int MethodSpecTable = 0x2B000000;

    private static readonly Lock s_buildLock = new();
    private static readonly ManualResetEventSlim s_noBuild = new(initialState: true);
    private static int s_builds;

    /// <summary>Called on the warm-up's thread when it finds a scene being built and waits for the build to end.</summary>
    internal static Action? WaitsForBuild;

    /// <summary>A scene build starts on some thread: the warm-up waits until every build has ended.</summary>
    internal static void BuildStarted()
    {
        lock (s_buildLock)
        {
            if (++s_builds == 1)
                s_noBuild.Reset();
        }
    }

    internal static void BuildEnded()
    {
        lock (s_buildLock)
        {
            if (--s_builds == 0)
                s_noBuild.Set();
        }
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
            if (!s_noBuild.IsSet)
            {
                WaitsForBuild?.Invoke();
                s_noBuild.Wait();
            }
            try
            {
                if (resolve(module, table | row) is not null)
                    loaded++;
            }
            catch (ArgumentOutOfRangeException)
            {
                return loaded;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMemberException)
            {
                // Names a generic parameter of its context, or a type that does not load: left to its first use.
            }
        }
    }
}
