namespace ContentBuilder;

/// <summary>
/// Places rectangles on as few pages as possible, each page the smallest power-of-two size that
/// holds its share, by shelves: tallest first, left to right, rows from the bottom up, with
/// padding between the rectangles and around the page's edge. The same input always gives the
/// same places, so an unchanged skeleton rebuilds to the same bytes.
/// </summary>
public static class AtlasPacker
{
    private const int SmallestPage = 16;

    /// <summary>Where each rectangle went (in input order), and the size of each page.</summary>
    public static (List<(int Width, int Height)> Pages, (int Page, int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxPageSize)
    {
        for (var i = 0; i < sizes.Count; i++)
        {
            if (sizes[i].Width + 2 * padding > maxPageSize || sizes[i].Height + 2 * padding > maxPageSize)
            {
                throw new ArgumentException($"A {sizes[i].Width}x{sizes[i].Height} image does not fit a {maxPageSize}x{maxPageSize} page with {padding} pixels of padding.");
            }
        }

        // Tallest first, then widest; the index keeps equal sizes in input order.
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(i => i).ToList();
        var places = new (int Page, int X, int Y)[sizes.Count];
        var pages = new List<(int, int)>();
        while (order.Count > 0)
        {
            // Fill a page of the largest size, then shrink it to the smallest size holding what it took.
            var taken = Fill(sizes, order, padding, maxPageSize, maxPageSize, out _);
            var page = SmallestFitting(sizes, taken, padding, maxPageSize);
            Fill(sizes, taken, padding, page.Width, page.Height, out var placed);
            foreach (var (index, x, y) in placed)
            {
                places[index] = (pages.Count, x, y);
            }

            pages.Add(page);
            order.RemoveAll(taken.Contains);
        }

        return (pages, places);
    }

    private static (int Width, int Height) SmallestFitting(IReadOnlyList<(int Width, int Height)> sizes, List<int> items, int padding, int max)
    {
        var candidates = new List<(int Width, int Height)>();
        for (var w = SmallestPage; w <= max; w *= 2)
        {
            for (var h = SmallestPage; h <= max; h *= 2)
            {
                candidates.Add((w, h));
            }
        }

        foreach (var (w, h) in candidates.OrderBy(c => c.Width * c.Height).ThenBy(c => Math.Max(c.Width, c.Height)).ThenByDescending(c => c.Width))
        {
            if (Fill(sizes, items, padding, w, h, out _).Count == items.Count)
            {
                return (w, h);
            }
        }

        return (max, max);
    }

    /// <summary>Shelves the items in order onto one page; gives those that fitted, stopping at the first that does not.</summary>
    private static List<int> Fill(IReadOnlyList<(int Width, int Height)> sizes, List<int> items, int padding, int width, int height, out List<(int Index, int X, int Y)> placed)
    {
        placed = [];
        var taken = new List<int>();
        int x = padding, y = padding, shelf = 0;
        foreach (var i in items)
        {
            var (w, h) = sizes[i];
            if (x + w + padding > width)
            {
                y += shelf + padding;
                x = padding;
                shelf = 0;
            }

            if (x + w + padding > width || y + h + padding > height)
            {
                break;
            }

            placed.Add((i, x, y));
            taken.Add(i);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }

        return taken;
    }
}
