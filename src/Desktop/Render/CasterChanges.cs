using System.Runtime.InteropServices;

namespace TinyDiner.Desktop;

/// <summary>
/// Which part of the moving shadow map must be drawn again: each frame's casters come with a
/// key of their look, place and pose step and their rectangle of the map; the tiles under a
/// caster that changed (where it was and where it is) or went away are cleared and every
/// caster meeting them is drawn again. A seated guest keeps its shadow without a triangle.
/// </summary>
public sealed class CasterChanges
{
    /// <summary>Side of the map's tiles that are cleared and drawn again, in texels.</summary>
    public const int Tile = 16;

    private struct Held
    {
        public ulong Key;
        public float X0, Y0, X1, Y1;
        public int Seen;
    }

    private readonly Dictionary<object, Held> held = new(512);
    // room for the largest map: its size follows the sun's frame, which grows in play
    private readonly TileMask dirty = new(LightFrame.MaxSide, LightFrame.MaxSide, Tile);
    private int frame, rects;
    private bool whole, forgotten = true;

    /// <summary>Room for <paramref name="casters"/> casters.</summary>
    public void Reserve(int casters) => held.EnsureCapacity(casters);

    /// <summary>Whether the whole map is drawn this frame (a new map, a new frame, or asked for).</summary>
    public bool Whole => whole;

    /// <summary>Starts a frame over a map of <paramref name="width"/> × <paramref name="height"/> texels; <paramref name="all"/>: nothing of the map can be kept.</summary>
    public void Begin(int width, int height, bool all)
    {
        frame++;
        whole = all || forgotten;
        forgotten = false;
        if (whole) held.Clear();
        dirty.Reset(width, height, Tile);
        rects = 0;
    }

    /// <summary>This frame's caster <paramref name="view"/> with its key and its rectangle of the map (texels, y up).</summary>
    public void Add(object view, ulong key, float x0, float y0, float x1, float y1)
    {
        ref var h = ref CollectionsMarshal.GetValueRefOrAddDefault(held, view, out bool known);
        if (!known || h.Key != key || h.X0 != x0 || h.Y0 != y0 || h.X1 != x1 || h.Y1 != y1)
        {
            if (known) dirty.Mark(h.X0, h.Y0, h.X1, h.Y1);
            dirty.Mark(x0, y0, x1, y1);
        }
        h.Key = key;
        h.X0 = x0; h.Y0 = y0; h.X1 = x1; h.Y1 = y1;
        h.Seen = frame;
    }

    /// <summary>Marks where the casters not seen this frame were and turns the marks into rectangles; their number (see <see cref="Rect"/>).</summary>
    public int End()
    {
        foreach (var (view, h) in held)
        {
            if (h.Seen == frame) continue;
            dirty.Mark(h.X0, h.Y0, h.X1, h.Y1);
            held.Remove(view);
        }
        rects = whole ? 0 : dirty.Build();
        return rects;
    }

    /// <summary>The <paramref name="i"/>-th rectangle to clear (texels, x1 and y1 exclusive).</summary>
    public (int x0, int y0, int x1, int y1) Rect(int i) => dirty.Rect(i);

    /// <summary>Whether a caster with this rectangle must be drawn this frame: the whole map is, or it meets a cleared tile.</summary>
    public bool Draws(float x0, float y0, float x1, float y1) => whole || dirty.Any(x0, y0, x1, y1);

    /// <summary>Forgets every caster: the next frame draws the whole map.</summary>
    public void Forget() => forgotten = true;
}
