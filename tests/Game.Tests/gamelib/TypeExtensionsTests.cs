/*
 * Checks that readable type names are built by recursion, with nested type arguments in angle
 * brackets and commas without spaces.
 */
using Zeph.Game.Gamelib;

namespace Zeph.Game.Tests;

public sealed class TypeExtensionsTests
{
    /// <summary>
    /// A nested generic type, whose expected name leaves out the enclosing class.
    /// </summary>
    private sealed class Holder<TFirst, TSecond>
    {
    }

    [Theory]
    [InlineData(typeof(int), "Int32")]
    [InlineData(typeof(List<string>), "List<String>")]
    [InlineData(typeof(Dictionary<int, List<float>>), "Dictionary<Int32,List<Single>>")]
    [InlineData(typeof(Holder<Tools.QuadraticEquation, DebugTools.DrawInfo>), "Holder<QuadraticEquation,DrawInfo>")]
    public void GenericNamesListTheirArguments(Type type, string expected) =>
        Assert.Equal(expected, type.ToGenericTypeString());
}
