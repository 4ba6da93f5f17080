namespace Kiln.Rendering;

/// <summary>Orders a pass's 3D items: opaque ones front to back, then transparent ones back to front.</summary>
public static class MeshOrder
{
    private static readonly Comparison<MeshItem> s_compare = static (a, b) =>
        a.Transparent != b.Transparent ? (a.Transparent ? 1 : -1) : a.SortKey.CompareTo(b.SortKey);

    public static void Sort(RenderPass pass)
    {
        var items = pass.MeshesForSorting();
        // Insertion sort: stable and without allocation; passes hold tens of items.
        for (int i = 1; i < items.Length; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && s_compare(items[j], x) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }
}
