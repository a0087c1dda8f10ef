using Zeph.Engine.Mathematics;

namespace Zeph.Game.Gamelib;

/// <summary>List and dictionary extensions: a copy-free two-way walk, repeated appends and random picks.</summary>
public static class QeltListTools
{
    /// <summary>Walks the whole list forward (0 up) or reversed (last down to 0) without copying it; a null list walks nothing.</summary>
    public static IEnumerable<T> GetFast2WayIterator<T>(this List<T>? list, bool isReverseIterator) =>
        GetFast2WayIterator(list, 0, isReverseIterator);

    /// <summary>As the full walk with the first <paramref name="offsetStartIndex"/> elements of the walking direction skipped.</summary>
    public static IEnumerable<T> GetFast2WayIterator<T>(this List<T>? list, int offsetStartIndex, bool isReverseIterator)
    {
        if (list is null)
            return [];
        return isReverseIterator ? WalkBackward(list, offsetStartIndex) : WalkForward(list, offsetStartIndex);
    }

    private static IEnumerable<T> WalkForward<T>(List<T> list, int offset)
    {
        // The count is read before each step, so the walk follows a list that changes under it.
        for (int i = Math.Max(0, offset); i < list.Count; i++)
            yield return list[i];
    }

    private static IEnumerable<T> WalkBackward<T>(List<T> list, int offset)
    {
        for (int i = list.Count - 1 - Math.Max(0, offset); i >= 0; i--)
        {
            if (i < list.Count)
                yield return list[i];
        }
    }

    /// <summary>Appends the value <paramref name="count"/> times (nothing for a count of zero or less or a null list).</summary>
    public static void AddRange<T>(this List<T>? list, T obj, int count)
    {
        if (list is null)
            return;
        for (int i = 0; i < count; i++)
            list.Add(obj);
    }

    /// <summary>A uniformly drawn element; the default for a null or empty list.</summary>
    public static T? RandomElement<T>(this List<T>? list)
    {
        if (list is null || list.Count == 0)
            return default;
        return list[EngineRandom.Range(0, list.Count)];
    }

    /// <summary>A uniformly drawn key in enumeration order; the default for a null or empty dictionary.</summary>
    public static TKey? RandomKey<TKey, TValue>(this Dictionary<TKey, TValue>? dictionary) where TKey : notnull
    {
        if (dictionary is null || dictionary.Count == 0)
            return default;
        return dictionary.Keys.ElementAt(EngineRandom.Range(0, dictionary.Count));
    }

    /// <summary>A uniformly drawn value in enumeration order; the default for a null or empty dictionary.</summary>
    public static TValue? RandomValues<TKey, TValue>(this Dictionary<TKey, TValue>? dictionary) where TKey : notnull
    {
        if (dictionary is null || dictionary.Count == 0)
            return default;
        return dictionary.Values.ElementAt(EngineRandom.Range(0, dictionary.Count));
    }
}
