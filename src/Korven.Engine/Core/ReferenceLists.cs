namespace KORVEN.Engine.Core;

/// <summary>
/// List searches by reference. A list's own Remove and IndexOf compare through the type's default
/// equality comparer, which the runtime makes the first time it is used for each type: the first
/// removal of an object of a kind in play allocated.
/// </summary>
public static class ReferenceLists
{
    /// <summary>Where the first entry that is <paramref name="item"/> itself stands; -1 when there is none.</summary>
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="item"/> itself is in the list.</summary>
    public static bool ContainsReference<T>(this List<T> list, T item) where T : class => list.IndexOfReference(item) >= 0;

    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        var i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
