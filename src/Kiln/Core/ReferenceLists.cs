namespace Kiln.Core;

/// <summary>
/// Membership tests by reference for the engine's ordered lists. List.Remove would go through
/// the overridden equality of <see cref="KilnObject"/> for every entry; the newest entries are
/// the likeliest to go, so the search starts from the end.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
        return i >= 0;
    }
}
