namespace FruitRails.Game.Assets.Art;

/// <summary>
/// Shelf packing of rectangles into fixed-size pages, tallest first, with a transparent gutter round each so that
/// filtering and mip levels do not bleed between neighbours.
/// </summary>
public static class AtlasPacker
{
    public readonly record struct Placement(int Index, int Page, int X, int Y);

    /// <param name="sizes">Width and height of each rectangle, gutter excluded.</param>
    /// <returns>One placement per rectangle (in input order) and the number of pages.</returns>
    public static (Placement[] Placements, int Pages) Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, int gutter)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ToList();
        var result = new Placement[sizes.Count];
        int page = 0;
        int x = 0;
        int y = 0;
        int shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + (2 * gutter);
            int h = sizes[i].Height + (2 * gutter);
            if (w > pageSize || h > pageSize)
            {
                throw new ArgumentException($"Rectangle {i} ({sizes[i].Width}×{sizes[i].Height}) does not fit a {pageSize} page.", nameof(sizes));
            }
            if (x + w > pageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > pageSize)
            {
                page++;
                x = 0;
                y = 0;
                shelf = 0;
            }
            result[i] = new Placement(i, page, x + gutter, y + gutter);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (result, sizes.Count == 0 ? 0 : page + 1);
    }
}
