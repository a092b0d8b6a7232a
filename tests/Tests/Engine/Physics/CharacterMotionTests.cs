/*
 * Checks where CharacterMotion.Move leaves a character among box solids and floor bounds. Each
 * test opens its own Harness, builds solids with Wall and a character with Player, then calls Move
 * and reads the transform straight after. No simulation step runs in between, so the position has
 * to be final when Move returns.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.Physics;

public class CharacterMotionTests
{
    private static BoxCollider Wall(Harness h, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var o = h.NewObject("wall");
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var b = o.AddComponent<BoxCollider>();
        b.IsTrigger = false;
        b.Size = size;
        return b;
    }

    private static CharacterMotion Player(Harness h, Vector3 at)
    {
        var o = h.NewObject("player");
        o.Transform.Position = at;
        var m = o.AddComponent<CharacterMotion>();
        // The expected positions rest on this radius: a face at z = 1.9 stops the centre at 1.5,
        // and a bound at 5 stops it at 4.6.
        m.Radius = 0.4f;
        return m;
    }

    [Fact]
    public void Pushing_diagonally_into_a_wall_slides_along_it()
    {
        using var h = new Harness();
        Wall(h, new Vector3(0, 1, 2), new Vector3(40, 2, 0.2f)); // face at z = 1.9
        var p = Player(h, Vector3.Zero);
        for (int i = 0; i < 100; i++)
        {
            p.Move(new Vector3(0.1f, 0, 0.1f));
            Assert.True(p.Transform.Position.Z <= 1.5f + 1e-3f, $"step {i}: z {p.Transform.Position.Z}");
        }
        Assert.InRange(p.Transform.Position.Z, 1.49f, 1.501f); // resting against the face
        Assert.InRange(p.Transform.Position.X, 9.5f, 10.01f);  // the x part went on in full
        Assert.True(p.Blocked);
    }

    public static TheoryData<string, float, Vector3, int> ThroughCases => new()
    {
        { "one huge step", 0f, new Vector3(0, 0, 12f), 3 },
        { "turned wall, huge steps", 30f, new Vector3(0, 0, 12f), 3 },
        { "many steps of a wall's thickness", 0f, new Vector3(0, 0, 0.3f), 60 },
        { "turned wall, sideways skim", 60f, new Vector3(0.25f, 0, 0.25f), 60 },
    };

    [Theory]
    [MemberData(nameof(ThroughCases))]
    public void Never_passes_through_a_thin_wall(string name, float yaw, Vector3 step, int steps)
    {
        using var h = new Harness();
        // long enough that sliding never reaches its ends
        var wall = Wall(h, new Vector3(0, 1, 3), new Vector3(100, 2, 0.1f), yaw);
        var p = Player(h, Vector3.Zero);
        // which side of the wall's plane the character is on, in the wall's own frame
        float Side() => Vector3.Dot(p.Transform.Position - wall.Transform.Position, wall.Transform.Forward);
        // At yaw 0 this is (0 - 3) * 1 = -3, so the sign has to stay negative after each move.
        float start = Side();
        for (int i = 0; i < steps; i++)
        {
            // A 12-unit step would land far beyond the 0.1-thick wall at z = 3, so an overlap test
            // at the end point alone would miss it.
            p.Move(step);
            Assert.True(Math.Sign(Side()) == Math.Sign(start), $"{name}: crossed at step {i}");
        }
    }

    [Fact]
    public void Floor_bounds_hold_the_character_and_solids_out_of_its_height_do_not_block()
    {
        using var h = new Harness();
        h.Runtime.Physics.FloorBounds = new RectXZ(-5, -5, 5, 5);
        Wall(h, new Vector3(2, 3.5f, 0), new Vector3(1, 1, 10));    // a beam over head height (2)
        Wall(h, new Vector3(-2, -0.5f, 0), new Vector3(1, 1, 10));  // the floor slab under the feet
        var p = Player(h, Vector3.Zero);
        p.Move(new Vector3(20, 0, 0));
        // The beam spans x 1.5 to 2.5, right across this path, yet only the bound ends the move,
        // at 5 - 0.4.
        Assert.Equal(4.6f, p.Transform.Position.X, 3);
        p.Move(new Vector3(-20, 0, -20));
        Assert.Equal(-4.6f, p.Transform.Position.X, 3);
        Assert.Equal(-4.6f, p.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_character_starting_inside_a_solid_is_pushed_out_the_nearest_side()
    {
        using var h = new Harness();
        Wall(h, new Vector3(0, 1, 0), new Vector3(4, 2, 2));
        var p = Player(h, new Vector3(0.5f, 0, 0.7f));
        // A zero move still resolves the overlap. The start is 0.3 from the face at z = 1 but 1.5
        // from the one at x = 2, so it leaves along z to 1 + 0.4.
        p.Move(Vector3.Zero);
        Assert.Equal(1.4f, p.Transform.Position.Z, 3);
        Assert.Equal(0.5f, p.Transform.Position.X, 3);
    }
}
