using System.Numerics;

namespace TinyDiner.Desktop;

/// <summary>Which part of a character or machine a part moves with.</summary>
public enum Rig : byte { None, Body, Head, ArmL, ArmR, LegL, LegR, Lid }

/// <summary>Where a part's colour comes from: its own, or the view's tint (optionally shaded).</summary>
public enum Paint : byte { Fixed, Tint }

/// <summary>Surface pattern the shader adds from the world position.</summary>
public enum Pattern : byte { None = 255, Tiles = 254, Planks = 253, Stripes = 252, Checks = 251 }

/// <summary>How the renderer treats a look as a whole.</summary>
public enum LookKind : byte { Prop, Character, Item, Flat, Shadow, Ring, Label }

/// <summary>One piece of a recipe: a unit shape placed by a matrix in the recipe's design space.</summary>
public readonly struct Part
{
    public readonly Shape Shape;
    /// <summary>Unit shape → design space (metres of the recipe's design size, floor at y = 0).</summary>
    public readonly Matrix4x4 Design;
    public readonly Vector3 Colour;
    public readonly Paint Paint;
    public readonly Rig Rig;
    public readonly Pattern Pattern;
    /// <summary>Light is not applied (glowing screens, bulbs, shadows).</summary>
    public readonly bool Unlit;
    public readonly float Alpha;

    public Part(Shape shape, Matrix4x4 design, Vector3 colour, Paint paint, Rig rig, Pattern pattern, bool unlit, float alpha)
    {
        Shape = shape; Design = design; Colour = colour; Paint = paint; Rig = rig; Pattern = pattern; Unlit = unlit; Alpha = alpha;
    }

    public Part Moved(Matrix4x4 m) => new(Shape, Design * m, Colour, Paint, Rig, Pattern, Unlit, Alpha);
    public Part WithRig(Rig rig) => new(Shape, Design, Colour, Paint, rig, Pattern, Unlit, Alpha);
}

/// <summary>
/// How a look name is drawn: parts authored in a design box of <see cref="DesignSize"/> metres
/// (floor at y = 0), fitted into the unit cube and then scaled by the view's size. Characters
/// stand on their origin; everything else is centred on it.
/// </summary>
public sealed class LookRecipe
{
    public string Name { get; }
    public LookKind Kind { get; }
    public Vector3 DesignSize { get; }
    public Part[] Parts { get; }
    /// <summary>Design space → unit cube centred on the origin.</summary>
    public Matrix4x4 ToUnit { get; }
    /// <summary>Per part: unit shape → unit cube, for parts that do not move.</summary>
    public Matrix4x4[] Local { get; }
    /// <summary>True when the name was unknown and the recipe is the tinted box.</summary>
    public bool IsFallback { get; init; }
    /// <summary>Text of a label look ("label:MAX").</summary>
    public string? LabelText { get; init; }

    public bool Stands => Kind == LookKind.Character;
    /// <summary>Some part moves with a rig (a lid, a limb): the look is posed, never still.</summary>
    public bool Rigged { get; }
    /// <summary>Some part is see-through (drawn in the blended stream even when the view is not fading).</summary>
    public bool SeeThrough { get; }

    public LookRecipe(string name, LookKind kind, Vector3 designSize, Part[] parts)
    {
        Name = name;
        Kind = kind;
        DesignSize = designSize;
        Parts = parts;
        ToUnit = Matrix4x4.CreateTranslation(0f, -designSize.Y * 0.5f, 0f) *
                 Matrix4x4.CreateScale(1f / MathF.Max(designSize.X, 1e-4f), 1f / MathF.Max(designSize.Y, 1e-4f), 1f / MathF.Max(designSize.Z, 1e-4f));
        Local = new Matrix4x4[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            Local[i] = parts[i].Design * ToUnit;
            if (parts[i].Rig != Rig.None) Rigged = true;
            if (parts[i].Alpha < 1f) SeeThrough = true;
        }
    }
}

/// <summary>Collects the parts of one recipe in design space.</summary>
public sealed class RecipeBuilder
{
    private readonly List<Part> parts = new();
    private readonly string name;
    private readonly LookKind kind;
    private readonly Vector3 size;

    public RecipeBuilder(string name, LookKind kind, Vector3 designSize)
    {
        this.name = name;
        this.kind = kind;
        size = designSize;
    }

    /// <summary>A shape of <paramref name="extent"/> metres centred at <paramref name="centre"/>, turned by Euler degrees.</summary>
    public RecipeBuilder Add(Shape shape, Vector3 centre, Vector3 extent, uint rgb, Rig rig = Rig.None, Vector3 turn = default,
        Paint paint = Paint.Fixed, Pattern pattern = Pattern.None, bool unlit = false, float alpha = 1f)
    {
        var m = Matrix4x4.CreateScale(extent) *
                Matrix4x4.CreateFromYawPitchRoll(turn.Y * Deg, turn.X * Deg, turn.Z * Deg) *
                Matrix4x4.CreateTranslation(centre);
        parts.Add(new Part(shape, m, Rgb(rgb), paint, rig, pattern, unlit, alpha));
        return this;
    }

    /// <summary>A part coloured by the view's tint, <paramref name="shade"/> times as bright.</summary>
    public RecipeBuilder Tinted(Shape shape, Vector3 centre, Vector3 extent, float shade = 1f, Rig rig = Rig.None, Pattern pattern = Pattern.None, Vector3 turn = default)
    {
        var m = Matrix4x4.CreateScale(extent) *
                Matrix4x4.CreateFromYawPitchRoll(turn.Y * Deg, turn.X * Deg, turn.Z * Deg) *
                Matrix4x4.CreateTranslation(centre);
        parts.Add(new Part(shape, m, new Vector3(shade), Paint.Tint, rig, pattern, false, 1f));
        return this;
    }

    /// <summary>Every part of another recipe, fitted into a box of <paramref name="extent"/> whose floor centre is <paramref name="at"/>.</summary>
    public RecipeBuilder Include(LookRecipe other, Vector3 at, Vector3 extent, float yaw = 0f, Rig rig = Rig.None)
    {
        var s = other.DesignSize;
        var m = Matrix4x4.CreateTranslation(0f, 0f, 0f) *
                Matrix4x4.CreateScale(extent.X / s.X, extent.Y / s.Y, extent.Z / s.Z) *
                Matrix4x4.CreateRotationY(yaw * Deg) *
                Matrix4x4.CreateTranslation(at);
        foreach (var p in other.Parts) parts.Add(rig == Rig.None ? p.Moved(m) : p.Moved(m).WithRig(rig));
        return this;
    }

    public LookRecipe Build() => new(name, kind, size, parts.ToArray());

    public const float Deg = MathF.PI / 180f;

    public static Vector3 Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
