/*
 * Feeds simulated pointer, key and gamepad input to a joystick component and checks the direction,
 * handle, base and source it reports. A test writes raw state into the runtime's input feed, steps
 * a frame so that the joystick reads it, and then asserts. Keys set in the feed stay down across
 * steps, and a press lasts until a step sees the pointer released, so a test must release before
 * it can start a new press. Screen y grows downwards while the joystick's vertical axis grows
 * upwards, so expected values flip the sign of y.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.Input;

public class JoystickTests
{
    /// <summary>
    /// A radius of 100 lets offsets be read as hundredths: a finger 30 units from the base gives a
    /// deflection of 0.3.
    /// </summary>
    private static Joystick NewJoystick(Harness h, JoystickMode mode)
    {
        var j = h.NewObject("joystick").AddComponent<Joystick>();
        j.Mode = mode;
        j.Radius = 100f;
        j.RestPosition = new Vector2(375, 1100);
        return j;
    }

    /// <summary>
    /// Steps one frame after writing the state, so a press and a drag need two calls: the first
    /// puts the finger down, the second moves it.
    /// </summary>
    private static void Pointer(Harness h, bool held, float x = 0, float y = 0)
    {
        h.Runtime.Input.Feed.PointerHeld = held;
        h.Runtime.Input.Feed.PointerPosition = new Vector2(x, y);
        h.Step();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Columns are mode, base, handle and direction after the drag. Floating leaves the base at the
    /// press and stops the handle one radius away, at 400. Dynamic pulls the base along by the 50
    /// units of excess, to 350, so the handle stays under the finger. In the Fixed row (0.75, 1)
    /// has length 1.25, which gives (0.6, 0.8) and a handle at (375 + 60, 1100 - 80).
    /// </summary>
    public static TheoryData<JoystickMode, Vector2, Vector2, Vector2> ModeCases => new()
    {
        // press at (300, 900), drag to (450, 900): 1.5 radii to the right
        { JoystickMode.Floating, new Vector2(300, 900), new Vector2(400, 900), new Vector2(1, 0) },
        { JoystickMode.Dynamic, new Vector2(350, 900), new Vector2(450, 900), new Vector2(1, 0) },
        // the base stays at rest (375, 1100): offset (75, -200) clamps to (0.75, 1), then to length 1
        { JoystickMode.Fixed, new Vector2(375, 1100), new Vector2(435, 1020), new Vector2(0.6f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(ModeCases))]
    public void Each_mode_places_base_and_handle_and_clamps_the_deflection(JoystickMode mode, Vector2 basePos, Vector2 handle, Vector2 dir)
    {
        using var h = new Harness();
        var j = NewJoystick(h, mode);
        Pointer(h, true, 300, 900);
        Assert.True(j.IsDragging);
        Pointer(h, true, 450, 900);
        AssertNear(basePos, j.BasePosition, "base");
        AssertNear(handle, j.HandlePosition, "handle");
        AssertNear(dir, j.Direction, "direction");
        Assert.Equal(dir.X, j.Horizontal, 3);
        Assert.Equal(dir.Y, j.Vertical, 3);

        // One released frame must clear the deflection and bring the base back to rest, whatever
        // the mode did to it.
        Pointer(h, false);
        Assert.False(j.IsDragging);
        Assert.Equal(Vector2.Zero, j.Direction);
        AssertNear(j.RestPosition, j.BasePosition, "base at rest");
    }

    [Fact]
    public void Dragging_up_the_screen_is_positive_vertical_and_small_drags_are_proportional()
    {
        using var h = new Harness();
        var j = NewJoystick(h, JoystickMode.Floating);
        Pointer(h, true, 300, 900);
        // The offset (30, -40) is 50 long, within the radius, so nothing is clamped.
        Pointer(h, true, 330, 860);
        AssertNear(new Vector2(0.3f, 0.4f), j.Direction, "direction");
        AssertNear(new Vector2(330, 860), j.HandlePosition, "handle under the finger");
    }

    /// <summary>
    /// Columns are name, keys held, stick and expected direction. Two keys add up to (1, 1), which
    /// is cut back to length 1, so diagonals are no faster than straight moves.
    /// </summary>
    public static TheoryData<string, Key[], Vector2, Vector2> KeyAndStickCases => new()
    {
        { "W and D together", new[] { Key.W, Key.D }, Vector2.Zero, new Vector2(0.7071f, 0.7071f) },
        { "left arrow", new[] { Key.Left }, Vector2.Zero, new Vector2(-1, 0) },
        { "stick corner", Array.Empty<Key>(), new Vector2(1, 1), new Vector2(0.7071f, 0.7071f) },
        { "stick past its range", Array.Empty<Key>(), new Vector2(0, -3), new Vector2(0, -1) },
        { "stick drift inside the dead zone", Array.Empty<Key>(), new Vector2(0.1f, 0), Vector2.Zero },
        { "stick wins over keys", new[] { Key.A }, new Vector2(0, 1), new Vector2(0, 1) },
    };

    [Theory]
    [MemberData(nameof(KeyAndStickCases))]
    public void Keys_and_the_gamepad_stick_steer_without_a_drag(string name, Key[] keys, Vector2 stick, Vector2 expected)
    {
        using var h = new Harness();
        var j = NewJoystick(h, JoystickMode.Dynamic);
        foreach (var k in keys) h.Runtime.Input.Feed.Keys[(int)k] = true;
        h.Runtime.Input.Feed.Stick = stick;
        h.Step();
        AssertNear(expected, j.Direction, name);
        Assert.True(j.Direction.Length() <= 1.0001f);
        Assert.False(j.IsDragging);
    }

    [Fact]
    public void A_drag_takes_precedence_over_keys()
    {
        using var h = new Harness();
        var j = NewJoystick(h, JoystickMode.Floating);
        h.Runtime.Input.Feed.Keys[(int)Key.W] = true;
        Pointer(h, true, 300, 900); // held still: no deflection, though W is down
        // The drag itself decides the source, not the size of its deflection, which is zero here.
        Assert.Equal(JoystickSource.Pointer, j.Source);
        Assert.Equal(Vector2.Zero, j.Direction);
        Pointer(h, false);
        Assert.Equal(JoystickSource.Keys, j.Source);
        Assert.Equal(1f, j.Vertical);
    }

    [Fact]
    public void Presses_taken_by_the_UI_or_outside_the_area_are_ignored()
    {
        using var h = new Harness();
        var j = NewJoystick(h, JoystickMode.Floating);
        Pointer(h, true, 300, 900);
        // Set in the middle of a drag that has already begun, so the claim must end it. The test
        // does not clear the flag, yet the next press has to work.
        h.Runtime.Input.PointerCapturedByUI = true; // a button under the finger claimed this press
        Pointer(h, true, 400, 900);
        Assert.False(j.IsDragging);
        Assert.Equal(Vector2.Zero, j.Direction);
        Pointer(h, false);
        Pointer(h, true, 300, 900); // a new press is the joystick's again
        Pointer(h, true, 350, 900);
        Assert.Equal(0.5f, j.Horizontal, 3);
        Pointer(h, false);

        // Only where the press starts is tried here: y 300 lies above the area and y 1000 inside
        // its span of 667 to 1334.
        j.Area = new ScreenRect(0, 667, 750, 667); // lower half only
        Pointer(h, true, 300, 300);
        Pointer(h, true, 400, 300);
        Assert.False(j.IsDragging);
        Pointer(h, false);
        Pointer(h, true, 300, 1000);
        Assert.True(j.IsDragging);
    }

    [Fact]
    public void A_switched_off_joystick_reads_nothing()
    {
        using var h = new Harness();
        var j = NewJoystick(h, JoystickMode.Floating);
        Pointer(h, true, 300, 900);
        Pointer(h, true, 400, 900);
        Assert.Equal(1f, j.Horizontal);
        // No step follows, so the values must drop to zero at once, although the feed still holds
        // the pointer down.
        j.SceneObject.SetActive(false);
        Assert.Equal(0f, j.Horizontal);
        Assert.False(j.IsDragging);
    }
}
