using Raylib_cs;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>Draws the on-screen joystick (its base and handle) while it is dragged, or always in fixed mode.</summary>
public sealed class JoystickOverlay
{
    private Joystick? joystick;
    private Scene? scene;
    private static readonly Raylib_cs.Color BaseFill = new(255, 255, 255, 70);
    private static readonly Raylib_cs.Color BaseRing = new(255, 255, 255, 150);
    private static readonly Raylib_cs.Color Handle = new(255, 255, 255, 200);

    /// <summary>The UI's atlas: inside its overlay the stick's colours are premultiplied.</summary>
    internal UiAtlas? Atlas { get; set; }

    private Raylib_cs.Color Paint(Raylib_cs.Color c) => Atlas != null ? Atlas.Paint(c) : c;

    public void Draw(Runtime runtime)
    {
        // found once per scene; the joystick lives with the map
        if (scene != runtime.Scenes.ActiveScene || joystick == null || joystick.SceneObject.IsDestroyed)
        {
            scene = runtime.Scenes.ActiveScene;
            joystick = runtime.FindAny<Joystick>();
        }
        var j = joystick;
        if (j == null || !j.IsActiveAndEnabled) return;
        if (!j.IsDragging && j.Mode != JoystickMode.Fixed) return;
        var b = j.BasePosition;
        var h = j.HandlePosition;
        float r = j.Radius;
        RoundShapes.Circle(b, r, Paint(BaseFill));
        Raylib.DrawCircleLinesV(b, r, Paint(BaseRing));
        RoundShapes.Circle(h, r * 0.42f, Paint(Handle));
    }
}
