namespace Zeph.Engine;

// Placeholder with the entry points the engine context calls; the platform helper fills it in.
public static class EngineRandom
{
    internal static void Install(IRandomSource source) { _ = source; }

    internal static void Reset() { }
}

public interface IRandomSource
{
}

public sealed class SeededRandomSource : IRandomSource
{
    public SeededRandomSource(int seed) { _ = seed; }
}
