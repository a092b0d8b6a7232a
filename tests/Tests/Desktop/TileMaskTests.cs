using System.Numerics;
using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>Screen tiles marked by rectangles and read back as few rectangles (the picture's depth copy, the moving shadows' quads).</summary>
public class TileMaskTests
{
    // screen 100 × 60 in tiles of 16 (the last column and row are cut to 4 and 12 px); marks as x0, y0, x1, y1
    public static TheoryData<string, float[], int, long> Cases => new()
    {
        { "nothing", Array.Empty<float>(), 0, 0L },
        { "one pixel", new[] { 20f, 20f, 21f, 21f }, 1, 16L * 16 },
        { "a tile's edge is not the next tile", new[] { 0f, 0f, 16f, 16f }, 1, 16L * 16 },
        { "overlapping marks are one rectangle", new[] { 0f, 0f, 20f, 20f, 10f, 10f, 30f, 30f }, 1, 32L * 32 },
        { "an L is two rectangles", new[] { 0f, 0f, 40f, 10f, 0f, 0f, 10f, 40f }, 2, 48L * 16 + 16 * 32 },
        { "apart", new[] { 0f, 0f, 5f, 5f, 50f, 40f, 55f, 45f }, 2, 2L * 16 * 16 },
        { "clipped to the screen", new[] { -50f, -50f, 500f, 500f }, 1, 100L * 60 },
        { "beside the screen", new[] { -30f, 0f, -1f, 60f, 100f, 0f, 140f, 60f }, 0, 0L },
        { "the cut corner tile", new[] { 99f, 59f, 120f, 70f }, 1, 4L * 12 },
        { "empty and turned rectangles mark nothing", new[] { 10f, 10f, 10f, 30f, 30f, 30f, 20f, 40f }, 0, 0L },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Marked_tiles_come_back_as_rectangles_covering_each_once(string what, float[] marks, int rects, long pixels)
    {
        var mask = new TileMask();
        mask.Reset(100, 60, 16);
        for (int i = 0; i < marks.Length; i += 4) mask.Mark(marks[i], marks[i + 1], marks[i + 2], marks[i + 3]);
        int n = mask.Build();
        Assert.True(n == rects, what);
        Assert.Equal(pixels, mask.Pixels());

        // every pixel of a marked tile is in exactly one rectangle, every other pixel in none
        var cover = new int[100, 60];
        for (int i = 0; i < n; i++)
        {
            var (x0, y0, x1, y1) = mask.Rect(i);
            for (int x = x0; x < x1; x++)
                for (int y = y0; y < y1; y++) cover[x, y]++;
        }
        for (int x = 0; x < 100; x++)
            for (int y = 0; y < 60; y++)
            {
                bool marked = false;
                for (int i = 0; i < marks.Length; i += 4)
                {
                    // the tiles a mark on the screen touches
                    bool onScreen = marks[i] < 100f && marks[i + 1] < 60f && marks[i + 2] > 0f && marks[i + 3] > 0f;
                    float c0 = MathF.Floor(marks[i] / 16f) * 16f, r0 = MathF.Floor(marks[i + 1] / 16f) * 16f;
                    float c1 = MathF.Ceiling(marks[i + 2] / 16f) * 16f, r1 = MathF.Ceiling(marks[i + 3] / 16f) * 16f;
                    if (onScreen && marks[i + 2] > marks[i] && marks[i + 3] > marks[i + 1] && x >= c0 && x < c1 && y >= r0 && y < r1) marked = true;
                }
                Assert.True(cover[x, y] == (marked ? 1 : 0), $"{what}: pixel {x}, {y}");
            }
    }

    [Fact]
    public void A_mask_starts_empty_again_and_takes_a_larger_screen()
    {
        var mask = new TileMask();
        mask.Reset(32, 32, 8);
        mask.Mark(0f, 0f, 32f, 32f);
        Assert.Equal(1, mask.Build());
        mask.Reset(1000, 800, 8);
        Assert.True(mask.Empty);
        Assert.Equal(0, mask.Build());
        // more rectangles than it first holds: every other tile of every other row (125 × 100 tiles)
        for (int r = 0; r < mask.Rows; r += 2)
            for (int c = 0; c < mask.Columns; c += 2) mask.Mark(c * 8, r * 8, c * 8 + 1, r * 8 + 1);
        Assert.Equal(50 * 63, mask.Build());
        Assert.Equal(50 * 63 * 64L, mask.Pixels());
    }

    [Fact]
    public void A_mask_made_for_a_screen_takes_any_marks_on_it_or_a_smaller_one_without_allocating()
    {
        // the moving shadow map's size follows the sun's frame; a checkerboard is a rectangle a tile
        var mask = new TileMask(256, 256, 16);
        int built = 0;
        long bytes = Allocations.Fewest(3, () =>
        {
            for (int w = 256; w >= 200; w -= 56)
            {
                mask.Reset(w, 240, 16);
                for (int r = 0; r < mask.Rows; r++)
                    for (int c = r & 1; c < mask.Columns; c += 2) mask.Mark(c * 16, r * 16, c * 16 + 1, r * 16 + 1);
                built = mask.Build();
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(8 * 7 + 7 * 6, built); // 13 × 15 tiles, every other one
    }

    [Fact]
    public void A_hull_marks_the_tiles_it_touches_and_not_the_rest_of_its_box()
    {
        // a right triangle given with inner and repeated points, in no order
        var points = new[] { new Vector2(10f, 10f), new Vector2(90f, 0f), new Vector2(0f, 0f), new Vector2(30f, 5f), new Vector2(0f, 50f), new Vector2(90f, 0f) };
        Assert.Equal(3, TileMask.Hull(points.AsSpan()));
        points = new[] { new Vector2(10f, 10f), new Vector2(90f, 0f), new Vector2(0f, 0f), new Vector2(30f, 5f), new Vector2(0f, 50f) };
        var mask = new TileMask();
        mask.Reset(100, 60, 10);
        mask.MarkHull(points, 0f);
        Assert.True(mask.Covers(1f, 1f));
        Assert.True(mask.Covers(85f, 1f));
        Assert.True(mask.Covers(1f, 45f));
        Assert.True(mask.Covers(44f, 24f)); // on the long side
        Assert.False(mask.Covers(85f, 45f)); // the box's far corner
        Assert.False(mask.Covers(60f, 30f));
        // grown, it reaches a tile further
        mask.Reset(100, 60, 10);
        mask.MarkHull(points, 6f);
        Assert.True(mask.Covers(95f, 1f));
        Assert.True(mask.Covers(55f, 25f));
        Assert.False(mask.Covers(85f, 45f));
    }
}
