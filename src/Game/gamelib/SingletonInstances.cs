namespace Zeph.Game.Gamelib;

/// <summary>
/// The instance slots of the manager singleton bases, one per manager type that registered: each base adds the
/// clearing of its slot when a manager registers, and <see cref="ResetStatics"/> clears them all.
/// </summary>
internal static class SingletonInstances
{
    private static readonly HashSet<Action> s_clears = [];

    public static void Registered(Action clear) => s_clears.Add(clear);

    internal static void ResetStatics()
    {
        foreach (var clear in s_clears)
            clear();
        s_clears.Clear();
    }
}
