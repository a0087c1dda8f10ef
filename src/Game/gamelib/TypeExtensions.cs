namespace Zeph.Game.Gamelib;

/// <summary>Readable type names, generic arguments included.</summary>
public static class TypeExtensions
{
    /// <summary>"Name" for a plain type, "Name&lt;Arg1,Arg2&gt;" for a generic one.</summary>
    public static string ToGenericTypeString(this Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        string name = type.GetGenericTypeDefinition().Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        var arguments = type.GetGenericArguments().Select(ToGenericTypeString);
        return name + "<" + string.Join(",", arguments) + ">";
    }
}
