namespace TinyDiner.Desktop;

/// <summary>
/// Places of a square texture handed out as shelves of rows: a piece goes on the first shelf
/// of its height (or one at most a third taller) with room left, else on a new shelf below the
/// last. Nothing is given back one by one; <see cref="Empty"/> starts the texture over.
/// </summary>
public sealed class ShelfPacker
{
    /// <summary>Rows of a shelf are rounded up to this many pixels, so pieces of near heights share a shelf.</summary>
    public const int RowStep = 4;

    private struct Shelf { public int Y, Height, Used; }

    private readonly List<Shelf> shelves;
    private int shelvesEnd;

    // room for the most shelves the side takes (each at least a row step high)
    public ShelfPacker(int side)
    {
        Side = side;
        shelves = new List<Shelf>(Math.Max(side, 0) / RowStep + 1);
    }

    public int Side { get; }

    /// <summary>A free place of <paramref name="width"/> × <paramref name="height"/> pixels (from the top left); false when none is left.</summary>
    public bool TryAdd(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Side || height > Side) return false;
        int rows = (height + RowStep - 1) / RowStep * RowStep;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height < rows || s.Height > rows + rows / 3 + RowStep || s.Used + width > Side) continue;
            x = s.Used;
            y = s.Y;
            s.Used += width;
            shelves[i] = s;
            return true;
        }
        if (shelvesEnd + rows > Side) return false;
        shelves.Add(new Shelf { Y = shelvesEnd, Height = rows, Used = width });
        y = shelvesEnd;
        shelvesEnd += rows;
        return true;
    }

    /// <summary>Forgets every place.</summary>
    public void Empty()
    {
        shelves.Clear();
        shelvesEnd = 0;
    }
}
