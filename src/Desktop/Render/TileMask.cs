namespace TinyDiner.Desktop;

/// <summary>
/// Square tiles of the screen marked by rectangles, read back as a few rectangles that cover
/// the marked tiles once each: a run of tiles in a row grows down over the rows below that
/// have the same run. Allocation-free once its arrays are as large as the screen needs.
/// </summary>
public sealed class TileMask
{
    private byte[] marks = new byte[64];
    private (int x0, int y0, int x1, int y1)[] rects = new (int, int, int, int)[16];
    private int cols, rows, width, height, tile = 8, count;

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
        cols = (width + tile - 1) / tile;
        rows = (height + tile - 1) / tile;
        if (marks.Length < cols * rows) marks = new byte[cols * rows];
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
                if (count == rects.Length) Array.Resize(ref rects, count * 2);
                rects[count++] = (c * tile, r * tile, Math.Min((end + 1) * tile, width), Math.Min((bottom + 1) * tile, height));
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
    public (int x0, int y0, int x1, int y1) Rect(int i) => rects[i];

    /// <summary>Pixels the last <see cref="Build"/>'s rectangles cover.</summary>
    public long Pixels()
    {
        long n = 0;
        for (int i = 0; i < count; i++) n += (long)(rects[i].x1 - rects[i].x0) * (rects[i].y1 - rects[i].y0);
        return n;
    }
}
