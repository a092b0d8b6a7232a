/*
 * Decodes a PNG held in memory into a flat RGBA array, and compares such pictures so that tests
 * can judge a screenshot by counting pixels. Read is the way in: it walks the file's chunks,
 * inflates the joined image data, undoes the filter of each row and widens RGB to RGBA. The other
 * methods index the array it leaves, four bytes to a pixel, with row y starting at y * Width * 4.
 * Comparisons look at red, green and blue but not at alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TinyDiner.Tests.Desktop;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>Pixels as RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; private init; }

    /// <summary>
    /// Red ends up in the highest byte, so opaque red reads as 0xFF0000FF. Keep x below Width, as a
    /// larger one lands in the next row.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    /// <summary>Pixels that differ from the same pixel of another picture of the same size.</summary>
    public int DifferentPixels(Png other)
    {
        int n = 0;
        for (int i = 0; i + 3 < Rgba.Length && i + 3 < other.Rgba.Length; i += 4)
            if (Rgba[i] != other.Rgba[i] || Rgba[i + 1] != other.Rgba[i + 1] || Rgba[i + 2] != other.Rgba[i + 2]) n++;
        return n;
    }

    /// <summary>Pixels where some colour channel differs by more than <paramref name="tolerance"/>.</summary>
    public int PixelsDifferingBy(Png other, int tolerance)
    {
        int n = 0;
        // The tolerance itself still passes: at 24, a channel that is 24 apart is equal and one 25
        // apart counts. A pixel counts once however many channels differ.
        for (int i = 0; i + 3 < Rgba.Length && i + 3 < other.Rgba.Length; i += 4)
            if (Math.Abs(Rgba[i] - other.Rgba[i]) > tolerance || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > tolerance ||
                Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > tolerance) n++;
        return n;
    }

    /// <summary>The same, counted in the rectangle from (<paramref name="x0"/>, <paramref name="y0"/>) up to (<paramref name="x1"/>, <paramref name="y1"/>).</summary>
    public int PixelsDifferingBy(Png other, int tolerance, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // One offset serves both pictures, so they must have the same width. The right and
                // bottom edges are exclusive: x from 40 to 335 covers 295 columns.
                int i = (y * Width + x) * 4;
                if (Math.Abs(Rgba[i] - other.Rgba[i]) > tolerance || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > tolerance ||
                    Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > tolerance) n++;
            }
        return n;
    }

    public int CountColours()
    {
        var set = new HashSet<uint>();
        // Alpha is part of the key here, unlike in the comparisons. A flat picture gives 1.
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan(i, 4)));
        return set.Count;
    }

    public static Png Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of a single zlib stream, so they are joined before anything
        // is inflated.
        var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colourType != 2 && colourType != 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colourType}, interlace {interlace}");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Steps over the length (4 bytes), the type (4), the data and the checksum (4).
            at += 12 + length;
        }
        // Only an IHDR chunk sets channels, so zero means none was met.
        if (channels == 0) throw new InvalidDataException("no IHDR");

        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Each row carries a filter byte in front: an RGB picture 2 pixels wide has a stride of 6
        // and takes 7 bytes a row.
        if (bytes.Length < height * (stride + 1)) throw new InvalidDataException("image data too short");

        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The top row is predicted from a row of zeros.
            Span<byte> up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above, and above left; left of the
                // first pixel counts as 0. They come from rows already decoded, so rows must be
                // done top down and bytes left to right.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The cast keeps the low byte, as the filters add modulo 256: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new Png { Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60 and 40
    /// the estimate is 70, the distances are 20, 10 and 30, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
