using System.Reflection;

namespace Zeph.Engine.Core;

/// <summary>
/// Reads ahead, on any thread, what the engine reflects over a behaviour type when its first instance is made (the
/// hooks it overrides, the orders declared on it and its bases), so the first scene build only looks them up.
/// </summary>
public static class BehaviourWarmUp
{
    /// <summary>Reflects over every concrete behaviour type of the assembly; gives how many there were.</summary>
    public static int Reflect(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        int count = 0;
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.ContainsGenericParameters || !type.IsSubclassOf(typeof(Behaviour)))
                continue;
            BehaviourTypeInfo.Reflect(type);
            count++;
        }
        return count;
    }
}
