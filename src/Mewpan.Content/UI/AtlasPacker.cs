namespace Mewpan.Content.UI;

/// <summary>Places rectangles on atlas pages in shelves, tallest first, with a gap between them.</summary>
internal static class AtlasPacker
{
    public const int PageWidth = 2048;

    // Pages are as short as the tallest image allows: the game decodes each page on a worker of
    // its own while it boots, so several short pages are ready sooner than one tall one.
    public const int MinPageHeight = 512;
    public const int PageHeight = 1024;
    public const int Gap = 2;

    /// <summary>The page, x and y of each size (in the order given); throws when one is larger than a page.</summary>
    public static (int Page, int X, int Y)[] Pack(IReadOnlyList<(int W, int H)> sizes, out List<(int W, int H)> pages)
    {
        var result = new (int, int, int)[sizes.Count];
        int tallest = sizes.Count == 0 ? 0 : sizes.Max(s => s.H);
        int pageHeight = Math.Clamp(RoundUp(tallest + Gap), MinPageHeight, PageHeight);
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ToList();
        pages = new List<(int, int)>();
        int page = -1, x = 0, y = 0, shelf = 0, used = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + Gap > PageWidth || h + Gap > pageHeight)
            {
                throw new ContentException($"an image of {w} × {h} does not fit an atlas page of {PageWidth} × {pageHeight}");
            }
            if (page < 0 || x + w + Gap > PageWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (page < 0 || y + h + Gap > pageHeight)
            {
                if (page >= 0)
                {
                    pages[page] = (pages[page].W, used);
                }
                page++;
                pages.Add((PageWidth, 0));
                x = 0;
                y = 0;
                shelf = 0;
            }
            result[i] = (page, x + Gap / 2, y + Gap / 2);
            x += w + Gap;
            shelf = Math.Max(shelf, h + Gap);
            used = Math.Max(used, y + shelf);
        }
        if (page >= 0)
        {
            pages[page] = (PageWidth, RoundUp(used));
        }
        for (int p = 0; p < pages.Count - 1; p++)
        {
            pages[p] = (PageWidth, pageHeight);
        }
        return result;
    }

    // The last page is only as tall as its images need.
    private static int RoundUp(int v) => Math.Max(64, (v + 63) / 64 * 64);
}
