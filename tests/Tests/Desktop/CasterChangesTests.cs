using TinyDiner.Desktop;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>Which part of the moving shadow map is drawn again: where a caster changed, came or went.</summary>
public class CasterChangesTests
{
    private readonly object walker = new(), sitter = new(), far = new();

    private static void Frame(CasterChanges c, bool all, params (object view, ulong key, float x)[] casters)
    {
        c.Begin(512, 256, all);
        foreach (var (view, key, x) in casters) c.Add(view, key, x, 10f, x + 20f, 40f);
        c.End();
    }

    private bool Draws(CasterChanges c, float x) => c.Draws(x, 10f, x + 20f, 40f);

    [Fact]
    public void Only_casters_near_a_change_are_drawn_again()
    {
        var c = new CasterChanges();
        // the first frame knows nothing: the whole map
        Frame(c, false, (walker, 1, 100f), (sitter, 7, 115f), (far, 9, 400f));
        Assert.True(c.Whole);
        // nothing changed: nothing is drawn
        Frame(c, false, (walker, 1, 100f), (sitter, 7, 115f), (far, 9, 400f));
        Assert.False(c.Whole);
        Assert.False(Draws(c, 100f) || Draws(c, 115f) || Draws(c, 400f));
        // the walker steps on: where it was and where it is are cleared, the sitter beside it is drawn again, the far one is not
        Frame(c, false, (walker, 2, 104f), (sitter, 7, 115f), (far, 9, 400f));
        Assert.True(Draws(c, 104f) && Draws(c, 115f));
        Assert.False(Draws(c, 400f));
        // the sitter's pose steps in place
        Frame(c, false, (walker, 2, 104f), (sitter, 8, 115f), (far, 9, 400f));
        Assert.True(Draws(c, 115f) && Draws(c, 104f));
        Assert.False(Draws(c, 400f));
        // the walker goes away: its place is cleared, the sitter drawn again
        Frame(c, false, (sitter, 8, 115f), (far, 9, 400f));
        Assert.True(Draws(c, 115f));
        Assert.False(Draws(c, 400f));
        Assert.True(c.Rect(0).x0 <= 104 && c.Rect(0).x1 >= 124, "the walker's old place is cleared");
        // a newcomer far away clears only its own place
        Frame(c, false, (sitter, 8, 115f), (far, 9, 400f), (walker, 3, 300f));
        Assert.True(Draws(c, 300f));
        Assert.False(Draws(c, 115f) || Draws(c, 400f));
    }

    [Fact]
    public void A_new_map_or_a_map_drawn_without_keys_is_drawn_whole_next()
    {
        var c = new CasterChanges();
        Frame(c, false, (walker, 1, 100f));
        Frame(c, false, (walker, 1, 100f));
        Assert.False(c.Whole);
        Frame(c, true, (walker, 1, 100f));
        Assert.True(c.Whole);
        Frame(c, false, (walker, 1, 100f));
        Assert.False(c.Whole);
        c.Forget();
        Frame(c, false, (walker, 1, 100f));
        Assert.True(c.Whole);
        Assert.True(Draws(c, 400f));
    }
}
