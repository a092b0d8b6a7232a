using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// Maps an element's unscaled canvas rectangle to where it is drawn, once the local scales of
/// it and its ancestors (each about its own pivot) are applied: drawn = Offset + Scale × p.
/// The renderer and the event system walk the tree top-down with it, so both agree.
/// </summary>
public readonly struct UIMap
{
    public readonly Vector2 Offset, Scale;
    public UIMap(Vector2 offset, Vector2 scale) { Offset = offset; Scale = scale; }

    public static readonly UIMap Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public Rect Apply(Rect r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        return new Rect(a.X, a.Y, r.Width * Scale.X, r.Height * Scale.Y);
    }

    /// <summary>The map for the children of an element with rectangle <paramref name="local"/> and local scale <paramref name="k"/>.</summary>
    public UIMap Child(RectTransform rt, Rect local, Vector3 k)
    {
        if (k.X == 1f && k.Y == 1f) return this;
        var p = rt.PivotPoint(local);
        var kk = new Vector2(k.X, k.Y);
        return new UIMap(Offset + Scale * (Vector2.One - kk) * p, Scale * kk);
    }
}
