using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text.RegularExpressions;

namespace Zeph.Game.Tests;

/// <summary>
/// The static fields of an assembly, each described shallowly by a string: primitives, strings and enums by value,
/// null or not, collections by count (and their primitive elements or keys), delegates by their methods, other objects
/// by their type and their own primitive fields. Compiler-generated types (lambda and method-group caches) and
/// constants are left out; auto-property backing fields and nested types are in.
/// </summary>
internal static class StaticsSnapshot
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags AllFields = StaticFields | BindingFlags.Instance;
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int ElementsShown = 32;

    /// <summary>Runs every type initializer of the assembly, then describes each static field by "Type.Field".</summary>
    public static SortedDictionary<string, string> Take(Assembly assembly)
    {
        var snapshot = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in TypesWithStatics(assembly))
        {
            string? initFailure = null;
            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
            catch (TypeInitializationException e)
            {
                initFailure = "<type initializer failed: " + (e.InnerException ?? e).GetType().Name + ">";
            }
            foreach (var field in type.GetFields(StaticFields))
            {
                if (field.IsLiteral)
                    continue;
                snapshot[TypeName(type) + "." + field.Name] = initFailure ?? Describe(field.GetValue(null));
            }
        }
        return snapshot;
    }

    /// <summary>
    /// The snapshot a fresh process would see: a new copy of the assembly (and of the project assemblies beside it)
    /// in a collectible load context, unloaded afterwards.
    /// </summary>
    public static SortedDictionary<string, string> TakeFresh(Assembly assembly)
    {
        var context = new FreshLoadContext(Path.GetDirectoryName(assembly.Location)!);
        try
        {
            var copy = context.LoadFromAssemblyPath(assembly.Location);
            return Take(copy);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>"Type.Field: fresh value vs after value" for each field whose description differs.</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, string> fresh, IReadOnlyDictionary<string, string> after)
    {
        var differences = new List<string>();
        foreach (var (name, freshValue) in fresh)
        {
            string afterValue = after.TryGetValue(name, out var value) ? value : "<missing>";
            if (!string.Equals(freshValue, afterValue, StringComparison.Ordinal))
                differences.Add(name + ": " + freshValue + " vs " + afterValue);
        }
        foreach (var name in after.Keys.Where(n => !fresh.ContainsKey(n)))
            differences.Add(name + ": <missing> vs " + after[name]);
        return differences;
    }

    /// <summary>The assembly's own types and the closed forms of its generic types that it uses as a base or field type.</summary>
    private static List<Type> TypesWithStatics(Assembly assembly)
    {
        var types = new HashSet<Type>();
        foreach (var type in assembly.GetTypes())
        {
            if (IsCompilerGenerated(type))
                continue;
            if (!type.ContainsGenericParameters)
                types.Add(type);
            for (var baseType = type.BaseType; baseType is not null; baseType = baseType.BaseType)
                AddClosedGeneric(types, baseType, assembly);
            foreach (var field in type.GetFields(AllFields))
                AddClosedGeneric(types, field.FieldType, assembly);
        }
        return types.OrderBy(TypeName, StringComparer.Ordinal).ToList();
    }

    private static void AddClosedGeneric(HashSet<Type> types, Type type, Assembly assembly)
    {
        if (type.IsGenericType && !type.ContainsGenericParameters && type.Assembly == assembly && !IsCompilerGenerated(type))
            types.Add(type);
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (Type? t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || t.Name.StartsWith('<'))
                return true;
        }
        return false;
    }

    private static string Describe(object? value)
    {
        if (value is null)
            return "null";
        if (IsPrimitive(value.GetType()))
            return Primitive(value);
        if (value is Type type)
            return "typeof(" + TypeName(type) + ")";
        if (value is Delegate callback)
            return TypeName(value.GetType()) + "(" + string.Join(", ", callback.GetInvocationList().Select(MethodName)) + ")";
        if (value is IEnumerable items)
            return TypeName(value.GetType()) + " " + Collection(value, items);
        if (IsProjectType(value.GetType()))
            return TypeName(value.GetType()) + " " + OwnPrimitiveFields(value);
        // A framework value (a date, a time span) by its text; a framework object by its type alone.
        return value.GetType().IsValueType ? TypeName(value.GetType()) + " " + Primitive(value) : TypeName(value.GetType());
    }

    private static string Collection(object value, IEnumerable items)
    {
        IEnumerable shown = value is IDictionary dictionary ? dictionary.Keys : items;
        int count = 0;
        bool allPrimitive = true;
        var elements = new List<string>();
        foreach (var item in shown)
        {
            count++;
            if (item is not null && !IsPrimitive(item.GetType()))
                allPrimitive = false;
            else
                elements.Add(item is null ? "null" : Primitive(item));
        }
        string text = "count " + count.ToString(CultureInfo.InvariantCulture);
        if (!allPrimitive || count == 0)
            return text;
        if (count <= ElementsShown)
            return text + " [" + string.Join(", ", elements) + "]";
        // The elements past those shown count by their hash, the same for both copies within one process.
        return text + " [" + string.Join(", ", elements.Take(ElementsShown)) + ", ... hash "
            + string.Join("\u0001", elements).GetHashCode().ToString(CultureInfo.InvariantCulture) + "]";
    }

    private static string OwnPrimitiveFields(object value)
    {
        var parts = new List<string>();
        for (Type? type = value.GetType(); type is not null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (IsPrimitive(field.FieldType))
                    parts.Add(field.Name + "=" + Primitive(field.GetValue(value)));
            }
        }
        return "{" + string.Join(", ", parts) + "}";
    }

    /// <summary>The project's own types; a framework object's private fields are its cache, not game state.</summary>
    private static bool IsProjectType(Type type) => type.Assembly.GetName().Name?.StartsWith("Zeph.", StringComparison.Ordinal) == true;

    private static bool IsPrimitive(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);

    private static string Primitive(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        float number => number.ToString("R", CultureInfo.InvariantCulture),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string MethodName(Delegate callback) =>
        (callback.Method.DeclaringType is { } owner ? TypeName(owner) + "." : "") + callback.Method.Name
        + (callback.Target is null ? "" : " on " + TypeName(callback.Target.GetType()));

    /// <summary>A type's full name with its generic arguments spelled out, the same in every load context.</summary>
    public static string TypeName(Type type)
    {
        if (!type.IsGenericType)
            return type.FullName ?? type.Name;
        string name = Regex.Replace(type.GetGenericTypeDefinition().FullName ?? type.Name, "`[0-9]+", "");
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(TypeName)) + ">";
    }

    /// <summary>Loads the project's own assemblies afresh from their folder; the framework comes from the default context.</summary>
    private sealed class FreshLoadContext(string folder) : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            string path = Path.Combine(folder, assemblyName.Name + ".dll");
            return assemblyName.Name is { } name && name.StartsWith("Zeph.", StringComparison.Ordinal) && File.Exists(path)
                ? LoadFromAssemblyPath(path)
                : null;
        }
    }
}
