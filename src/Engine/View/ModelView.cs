using System.Numerics;

namespace TinyDiner.Engine;

/// <summary>
/// What the renderer draws for an object: a look name (the Desktop holds one model recipe per
/// look), a tint and a size. The object's transform places it.
/// </summary>
public sealed class ModelView : Component
{
    public string Look { get; set; } = "box";
    public Color Tint { get; set; } = Color.White;
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the model from the object's origin, in local space.</summary>
    public Vector3 Offset { get; set; }
    public bool CastShadow { get; set; } = true;
    /// <summary>How much of a fill-style look is drawn, 0..1 (the build-site ring fills clockwise).</summary>
    public float Fill { get; set; } = 1f;
    /// <summary>The object is at work (a machine making something): the renderer bounces it.</summary>
    public bool Busy { get; set; }

    internal override void Attached() => Runtime.Views.Models.Attached();
    internal override void Detached() => Runtime.Views.Models.Detached();
    protected internal override void OnEnable() => Runtime.Views.Models.Add(this);
    protected internal override void OnDisable() => Runtime.Views.Models.Remove(this);
}

/// <summary>The camera the renderer looks through: the object's transform with a projection.</summary>
public sealed class CameraView : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 10f;
    public float FieldOfView { get; set; } = 40f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.86f);
    public int Depth { get; set; }

    internal override void Attached() => Runtime.Views.Cameras.Attached();
    internal override void Detached() => Runtime.Views.Cameras.Detached();
    protected internal override void OnEnable() => Runtime.Views.Cameras.Add(this);
    protected internal override void OnDisable() => Runtime.Views.Cameras.Remove(this);
}
