using System.Numerics;
using NivraSdk.UI;
using Raylib_cs;
using TinyDiner.Engine;
using Color = Raylib_cs.Color;

namespace TinyDiner.Desktop;

/// <summary>
/// The borderless window's own frame: with the system's title bar hidden, a strip along the top
/// holds the title and the game's minimise, maximise and close buttons, and dragging the strip
/// moves the window. The strip shows while the pointer is near the top (and for a few seconds
/// after the window turns borderless); a press on it never reaches the game, so while the window
/// is borderless the HUD keeps below it (<see cref="TopInset"/>).
/// </summary>
public sealed class WindowFrame
{
    public const int StripHeight = 40;
    /// <summary>Seconds the strip stays in view after the window turns borderless, so it is found.</summary>
    public const float ShowAtStart = 4f;
    public const string QuitQuestion = "Leave the game?", QuitInfo = "Your diner is saved. See you soon!", QuitYes = "Quit", QuitNo = "Stay";

    public enum Part { None, Strip, Minimise, Maximise, Close }

    private bool undecorated;
    private bool held, captured, dragging;
    private Part pressed;
    private Vector2 dragMouse, dragWindow;
    private float shownFor;
    private readonly Action quit;

    /// <param name="quit">Quits at once (no game to ask the question).</param>
    public WindowFrame(Action quit) => this.quit = quit;

    public bool On { get; private set; }

    /// <summary>Hides or gives back the system's title bar.</summary>
    public void SetOn(bool on)
    {
        On = on;
        shownFor = on ? ShowAtStart : 0f;
        Runtime.Current?.Log.Info(on ? "Borderless window: the game's own title strip" : "Window with the system's title bar");
        if (on != undecorated)
        {
            if (on) Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            else Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            undecorated = on;
        }
    }

    /// <summary>Where a point of the window falls: one of the buttons, the strip, or the game.</summary>
    public static Part HitTest(Vector2 p, int width)
    {
        if (p.Y < 0f || p.Y >= StripHeight || p.X < 0f || p.X >= width) return Part.None;
        int fromRight = (int)((width - p.X) / StripHeight);
        return fromRight switch { 0 => Part.Close, 1 => Part.Maximise, 2 => Part.Minimise, _ => Part.Strip };
    }

    private bool Active(Runtime runtime) => On && !GameSettings.IsFullscreen;

    /// <summary>The strip's height in render pixels while it can show (the HUD keeps below it), else 0.</summary>
    public int TopInset => On && !GameSettings.IsFullscreen
        ? (int)MathF.Ceiling(StripHeight * Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()))
        : 0;

    private bool Visible(Vector2 pointer) => shownFor > 0f || captured || pointer.Y < StripHeight * 1.5f;

    /// <summary>After the frame's input is in: takes presses on the strip away from the game and acts on them.</summary>
    public void Update(Runtime runtime, float deltaTime)
    {
        if (shownFor > 0f) shownFor -= deltaTime;
        var feed = runtime.Input.Feed;
        bool down = feed.PointerHeld;
        bool pressedNow = down && !held;
        held = down;
        if (!Active(runtime)) { captured = dragging = false; return; }
        var pointer = feed.PointerPosition;
        int width = Raylib.GetScreenWidth();
        if (pressedNow && Visible(pointer))
        {
            var part = HitTest(pointer, width);
            if (part != Part.None)
            {
                captured = true;
                pressed = part;
                dragging = part == Part.Strip;
                dragMouse = Raylib.GetWindowPosition() + pointer;
                dragWindow = Raylib.GetWindowPosition();
            }
        }
        if (!captured) return;
        feed.PointerHeld = false; // the game never sees this press
        if (down)
        {
            if (dragging)
            {
                var now = Raylib.GetWindowPosition() + pointer;
                var to = dragWindow + (now - dragMouse);
                Raylib.SetWindowPosition((int)to.X, (int)to.Y);
            }
            return;
        }
        captured = dragging = false;
        if (HitTest(pointer, width) == pressed) Act(runtime, pressed);
    }

    private void Act(Runtime runtime, Part part)
    {
        switch (part)
        {
            case Part.Minimise:
                Raylib.MinimizeWindow();
                break;
            case Part.Maximise:
                if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
                else Raylib.MaximizeWindow();
                break;
            case Part.Close:
                runtime.Log.Info("Close asked from the window's own button");
                if (NivraLayerController.Instance == null || LPopup.OpenPopup(QuitQuestion, QuitInfo, QuitYes, QuitNo, yes => { if (yes) quit(); }, true) == null) quit();
                break;
        }
    }

    public void Draw(Runtime runtime, LabelPainter labels)
    {
        if (!Active(runtime)) return;
        var pointer = runtime.Input.Feed.PointerPosition;
        if (!Visible(pointer)) return;
        int width = Raylib.GetRenderWidth();
        float k = width / (float)Math.Max(1, Raylib.GetScreenWidth()); // render pixels per window pixel
        float h = StripHeight * k;
        Raylib.DrawRectangle(0, 0, width, (int)h, new Color(38, 24, 14, 215));
        var title = runtime.Localization.Lookup(WindowHost.Title) ?? WindowHost.Title;
        labels.DrawText(title, new Vector2(Math.Min(width * 0.3f, 120f * k), h * 0.5f), h * 0.5f, new Color(255, 236, 200, 255));
        var hover = HitTest(pointer, Raylib.GetScreenWidth());
        for (int i = 0; i < 3; i++)
        {
            var part = i == 0 ? Part.Close : i == 1 ? Part.Maximise : Part.Minimise;
            float x = width - (i + 1) * h;
            if (hover == part) Raylib.DrawRectangle((int)x, 0, (int)h, (int)h, part == Part.Close ? new Color(220, 60, 50, 255) : new Color(255, 255, 255, 50));
            var c = new Vector2(x + h / 2f, h / 2f);
            float r = h * 0.2f, t = Math.Max(1.5f, h * 0.06f);
            var ink = new Color(255, 236, 200, 255);
            switch (part)
            {
                case Part.Close:
                    Raylib.DrawLineEx(c - new Vector2(r, r), c + new Vector2(r, r), t, ink);
                    Raylib.DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), t, ink);
                    break;
                case Part.Maximise:
                    Raylib.DrawRectangleLinesEx(new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r), t, ink);
                    break;
                default:
                    Raylib.DrawLineEx(c + new Vector2(-r, r * 0.6f), c + new Vector2(r, r * 0.6f), t, ink);
                    break;
            }
        }
    }
}
