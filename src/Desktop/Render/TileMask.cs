using System.Numerics;

namespace TinyDiner.Desktop;

/// <summary>
/// Square tiles of the screen marked by rectangles, read back as a few rectangles that cover
/// the marked tiles once each: a run of tiles in a row grows down over the rows below that
/// have the same run. Its arrays grow only with the grid (a larger screen or tile count), never
/// with what is marked: a rectangle holds at least one tile, so there is room for one a tile.
/// </summary>
public sealed class TileMask
{
    // a rectangle in tiles (x1 and y1 inclusive)
    private struct TileRect { public ushort C0, R0, C1, R1; }

    private byte[] marks = new byte[64];
    private TileRect[] rects = new TileRect[64];
    private int cols, rows, width, height, tile = 8, count;

    public TileMask() { }

    /// <summary>With room for a screen of <paramref name="width"/> × <paramref name="height"/> in tiles of <paramref name="side"/>, so no smaller one grows it.</summary>
    public TileMask(int width, int height, int side) => Room(Cells(width, side) * Cells(height, side));

    private static int Cells(int pixels, int side) => (Math.Max(pixels, 0) + Math.Max(side, 1) - 1) / Math.Max(side, 1);

    private void Room(int tiles)
    {
        if (marks.Length < tiles) marks = new byte[tiles];
        if (rects.Length < tiles) rects = new TileRect[tiles];
    }

    public int Columns => cols;
    public int Rows => rows;
    /// <summary>Whether nothing has been marked since <see cref="Reset"/>.</summary>
    public bool Empty { get; private set; } = true;

    /// <summary>Starts empty over a screen of <paramref name="w"/> × <paramref name="h"/> pixels in tiles of <paramref name="side"/>.</summary>
    public void Reset(int w, int h, int side)
    {
        width = Math.Max(w, 0);
        height = Math.Max(h, 0);
        tile = Math.Max(side, 1);
        cols = Cells(width, tile);
        rows = Cells(height, tile);
        Room(cols * rows);
        Array.Clear(marks, 0, cols * rows);
        Empty = true;
        count = 0;
    }

    /// <summary>Marks every tile that the pixel rectangle [x0, x1) × [y0, y1) touches, clipped to the screen.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (!(x1 > x0 && y1 > y0) || x1 <= 0f || y1 <= 0f || x0 >= width || y0 >= height) return;
        int c0 = Math.Max((int)MathF.Floor(x0 / tile), 0), c1 = Math.Min((int)MathF.Ceiling(x1 / tile), cols) - 1;
        int r0 = Math.Max((int)MathF.Floor(y0 / tile), 0), r1 = Math.Min((int)MathF.Ceiling(y1 / tile), rows) - 1;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) marks[r * cols + c] = 1;
        if (c0 <= c1 && r0 <= r1) Empty = false;
    }

    /// <summary>
    /// Marks every tile that the convex hull of <paramref name="points"/> (pixels; reordered
    /// in place) grown by <paramref name="grow"/> pixels touches, clipped to the screen.
    /// </summary>
    public void MarkHull(Span<Vector2> points, float grow)
    {
        int n = Hull(points);
        if (n == 0) return;
        var hull = points[..n];
        float top = float.MinValue, bottom = float.MaxValue;
        for (int i = 0; i < n; i++) { top = MathF.Max(top, hull[i].Y); bottom = MathF.Min(bottom, hull[i].Y); }
        int r0 = Math.Max((int)MathF.Floor((bottom - grow) / tile), 0), r1 = Math.Min((int)MathF.Ceiling((top + grow) / tile), rows) - 1;
        for (int r = r0; r <= r1; r++)
        {
            // the hull's reach across the row, grown up and down as well
            float ya = r * tile - grow, yb = (r + 1) * tile + grow;
            float x0 = float.MaxValue, x1 = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                var a = hull[i];
                var b = hull[(i + 1) % n];
                if (MathF.Max(a.Y, b.Y) < ya || MathF.Min(a.Y, b.Y) > yb) continue;
                // the edge clipped to the row
                float ta = 0f, tb = 1f;
                if (b.Y != a.Y)
                {
                    float t0 = (ya - a.Y) / (b.Y - a.Y), t1 = (yb - a.Y) / (b.Y - a.Y);
                    ta = Math.Clamp(MathF.Min(t0, t1), 0f, 1f);
                    tb = Math.Clamp(MathF.Max(t0, t1), 0f, 1f);
                }
                float xa = a.X + (b.X - a.X) * ta, xb = a.X + (b.X - a.X) * tb;
                x0 = MathF.Min(x0, MathF.Min(xa, xb));
                x1 = MathF.Max(x1, MathF.Max(xa, xb));
            }
            if (x0 > x1) continue;
            Mark(x0 - grow, r * tile, x1 + grow, (r + 1) * tile);
        }
    }

    /// <summary>The convex hull of <paramref name="p"/>, counter-clockwise in its first entries (monotone chain); the number of them.</summary>
    public static int Hull(Span<Vector2> p)
    {
        int count = p.Length;
        if (count < 3) return count;
        // sort by x, then y (few points: insertion)
        for (int i = 1; i < count; i++)
        {
            var v = p[i];
            int j = i - 1;
            while (j >= 0 && (p[j].X > v.X || (p[j].X == v.X && p[j].Y > v.Y))) { p[j + 1] = p[j]; j--; }
            p[j + 1] = v;
        }
        Span<Vector2> h = count <= 64 ? stackalloc Vector2[2 * count] : new Vector2[2 * count];
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 0f) k--;
            h[k++] = p[i];
        }
        for (int i = count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(h[k - 2], h[k - 1], p[i]) <= 0f) k--;
            h[k++] = p[i];
        }
        k = Math.Max(k - 1, 1); // the last point is the first again
        h[..k].CopyTo(p);
        return k;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Whether any tile that the pixel rectangle [x0, x1) × [y0, y1) touches is marked.</summary>
    public bool Any(float x0, float y0, float x1, float y1)
    {
        if (Empty || !(x1 > x0 && y1 > y0) || x1 <= 0f || y1 <= 0f || x0 >= width || y0 >= height) return false;
        int c0 = Math.Max((int)MathF.Floor(x0 / tile), 0), c1 = Math.Min((int)MathF.Ceiling(x1 / tile), cols) - 1;
        int r0 = Math.Max((int)MathF.Floor(y0 / tile), 0), r1 = Math.Min((int)MathF.Ceiling(y1 / tile), rows) - 1;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                if (marks[r * cols + c] != 0) return true;
        return false;
    }

    /// <summary>Whether the tile under pixel (<paramref name="x"/>, <paramref name="y"/>) is marked.</summary>
    public bool Covers(float x, float y)
    {
        if (x < 0f || y < 0f || x >= width || y >= height) return false;
        return marks[(int)(y / tile) * cols + (int)(x / tile)] != 0;
    }

    /// <summary>
    /// Turns the marked tiles into rectangles (pixels, clipped to the screen); they are then
    /// <see cref="Rect"/>(0 … n − 1). Call once after marking.
    /// </summary>
    public int Build()
    {
        count = 0;
        if (Empty) return 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                if (marks[r * cols + c] != 1) continue;
                int end = c;
                while (end + 1 < cols && marks[r * cols + end + 1] == 1) end++;
                int bottom = r;
                while (bottom + 1 < rows && RunMarked(bottom + 1, c, end)) bottom++;
                for (int y = r; y <= bottom; y++)
                    for (int x = c; x <= end; x++) marks[y * cols + x] = 2;
                rects[count++] = new TileRect { C0 = (ushort)c, R0 = (ushort)r, C1 = (ushort)end, R1 = (ushort)bottom };
                c = end;
            }
        }
        return count;
    }

    private bool RunMarked(int r, int c0, int c1)
    {
        for (int c = c0; c <= c1; c++)
            if (marks[r * cols + c] != 1) return false;
        return true;
    }

    /// <summary>The <paramref name="i"/>-th rectangle of the last <see cref="Build"/>: pixels, x1 and y1 exclusive.</summary>
    public (int x0, int y0, int x1, int y1) Rect(int i)
    {
        var t = rects[i];
        return (t.C0 * tile, t.R0 * tile, Math.Min((t.C1 + 1) * tile, width), Math.Min((t.R1 + 1) * tile, height));
    }

    /// <summary>Pixels the last <see cref="Build"/>'s rectangles cover.</summary>
    public long Pixels()
    {
        long n = 0;
        for (int i = 0; i < count; i++)
        {
            var (x0, y0, x1, y1) = Rect(i);
            n += (long)(x1 - x0) * (y1 - y0);
        }
        return n;
    }
}
