using System.Numerics;
using static TinyDiner.Desktop.Shape;

namespace TinyDiner.Desktop;

// The recipes of the characters: the player, customers, VIP guests and staff.
public static partial class LookBook
{
    /// <summary>Design size of every character (the game's 0.8 × 1.8 × 0.8 capsule).</summary>
    public static readonly Vector3 CharacterSize = V(0.8f, 1.8f, 0.8f);

    /// <summary>Shoulder and hip heights of the character rig (design metres), used as pivots.</summary>
    public const float ShoulderY = 1.08f, HipY = 0.58f;

    private static RecipeBuilder Person(string name, uint shirt, uint trousers, uint shoes, bool tintShirt)
    {
        var b = new RecipeBuilder(name, LookKind.Character, CharacterSize);
        // legs and shoes
        b.Add(Box, V(-0.11f, 0.32f, 0), V(0.16f, 0.52f, 0.18f), trousers, Rig.LegL)
         .Add(Box, V(0.11f, 0.32f, 0), V(0.16f, 0.52f, 0.18f), trousers, Rig.LegR)
         .Add(Box, V(-0.11f, 0.04f, 0.03f), V(0.17f, 0.08f, 0.26f), shoes, Rig.LegL)
         .Add(Box, V(0.11f, 0.04f, 0.03f), V(0.17f, 0.08f, 0.26f), shoes, Rig.LegR);
        // torso
        if (tintShirt) b.Tinted(Box, V(0, 0.84f, 0), V(0.48f, 0.56f, 0.3f), 1f, Rig.Body);
        else b.Add(Box, V(0, 0.84f, 0), V(0.48f, 0.56f, 0.3f), shirt, Rig.Body);
        b.Add(Box, V(0, 0.6f, 0), V(0.49f, 0.08f, 0.31f), trousers, Rig.Body);
        // arms: sleeve and hand hang from the shoulders
        for (int side = -1; side <= 1; side += 2)
        {
            var rig = side < 0 ? Rig.ArmL : Rig.ArmR;
            if (tintShirt) b.Tinted(Box, V(side * 0.31f, 0.94f, 0), V(0.13f, 0.3f, 0.15f), 0.92f, rig);
            else b.Add(Box, V(side * 0.31f, 0.94f, 0), V(0.13f, 0.3f, 0.15f), Shade(shirt, 0.92f), rig);
            b.Add(Box, V(side * 0.31f, 0.7f, 0), V(0.11f, 0.2f, 0.12f), Skin, rig)
             .Add(Sphere, V(side * 0.31f, 0.59f, 0), V(0.12f, 0.12f, 0.12f), Skin, rig);
        }
        // head with eyes and a nose so the facing reads
        b.Add(Box, V(0, 1.16f, 0), V(0.14f, 0.1f, 0.14f), Skin, Rig.Head)
         .Add(Sphere, V(0, 1.37f, 0), V(0.42f, 0.42f, 0.4f), Skin, Rig.Head)
         .Add(Box, V(-0.08f, 1.4f, 0.19f), V(0.05f, 0.07f, 0.03f), Ink, Rig.Head)
         .Add(Box, V(0.08f, 1.4f, 0.19f), V(0.05f, 0.07f, 0.03f), Ink, Rig.Head)
         .Add(Sphere, V(0, 1.33f, 0.2f), V(0.06f, 0.06f, 0.05f), 0xE8A883, Rig.Head);
        return b;
    }

    private static RecipeBuilder Hair(RecipeBuilder b, uint colour) =>
        b.Add(Dome, V(0, 1.49f, -0.02f), V(0.46f, 0.24f, 0.45f), colour, Rig.Head)
         .Add(Box, V(0, 1.38f, -0.15f), V(0.43f, 0.26f, 0.14f), colour, Rig.Head);

    private static IEnumerable<LookRecipe> Characters()
    {
        // the player: tinted shirt, red cap with a brim, a little backpack strap
        var p = Person("player", 0, 0x3B4B66, 0xF7F4EE, true);
        Hair(p, 0x5A3A22)
            .Add(Dome, V(0, 1.54f, 0), V(0.48f, 0.2f, 0.48f), 0xE2483D, Rig.Head)
            .Add(Box, V(0, 1.47f, 0.26f), V(0.36f, 0.03f, 0.22f), 0xE2483D, Rig.Head)
            .Add(Sphere, V(0, 1.65f, 0), V(0.07f, 0.05f, 0.07f), White, Rig.Head)
            .Add(Box, V(0, 0.9f, 0.155f), V(0.2f, 0.14f, 0.02f), White, Rig.Body);
        yield return p.Build();

        // customers: the shirt takes the tint (the renderer varies it when the game leaves it white)
        var c = Person("customer", 0, 0x4A5568, 0x3E2E24, true);
        yield return Hair(c, 0x3E2A1E).Build();

        // VIP guests: gold jacket, black top hat, bow tie
        var v = Person("customer_vip", Gold, Ink, Ink, false);
        Hair(v, 0x2B1B12)
            .Add(Cylinder, V(0, 1.6f, 0), V(0.52f, 0.03f, 0.52f), Ink, Rig.Head)
            .Add(Cylinder, V(0, 1.73f, 0), V(0.32f, 0.24f, 0.32f), Ink, Rig.Head)
            .Add(Cylinder, V(0, 1.64f, 0), V(0.33f, 0.05f, 0.33f), 0xC0392B, Rig.Head)
            .Add(Box, V(0, 1.06f, 0.16f), V(0.16f, 0.06f, 0.03f), 0xC0392B, Rig.Body)
            .Add(Box, V(0, 0.85f, 0.155f), V(0.06f, 0.36f, 0.02f), White, Rig.Body);
        yield return v.Build();

        // waiter: white shirt, black vest and bow tie
        var w = Person("staff_WAITER", White, Ink, Ink, false);
        Hair(w, 0x2B1B12)
            .Add(Box, V(0, 0.8f, 0.0f), V(0.5f, 0.44f, 0.32f), 0x2F3640, Rig.Body)
            .Add(Box, V(0, 1.06f, 0.16f), V(0.14f, 0.05f, 0.03f), Ink, Rig.Body)
            .Add(Box, V(0, 0.9f, 0.162f), V(0.08f, 0.3f, 0.01f), White, Rig.Body);
        yield return w.Build();

        // chef: whites, a tall hat and an apron
        var ch = Person("staff_CHEF", White, 0x4A4A4A, Ink, false);
        ch.Add(Cylinder, V(0, 1.66f, 0), V(0.42f, 0.26f, 0.42f), White, Rig.Head)
          .Add(Sphere, V(0, 1.79f, 0), V(0.48f, 0.2f, 0.48f), White, Rig.Head)
          .Add(Box, V(0, 0.72f, 0.16f), V(0.4f, 0.5f, 0.02f), 0xE9E4DA, Rig.Body)
          .Add(Box, V(0, 1.04f, 0.15f), V(0.3f, 0.05f, 0.03f), Red, Rig.Body);
        yield return ch.Build();

        // porter: orange overalls and cap
        var po = Person("staff_PORTER", 0xF28C28, 0x2D5D8C, 0x3E2E24, false);
        Hair(po, 0x3E2A1E)
            .Add(Dome, V(0, 1.54f, 0), V(0.48f, 0.18f, 0.48f), 0x2D5D8C, Rig.Head)
            .Add(Box, V(0, 1.47f, 0.26f), V(0.32f, 0.03f, 0.2f), 0x2D5D8C, Rig.Head)
            .Add(Box, V(-0.13f, 0.92f, 0.155f), V(0.06f, 0.4f, 0.02f), 0x2D5D8C, Rig.Body)
            .Add(Box, V(0.13f, 0.92f, 0.155f), V(0.06f, 0.4f, 0.02f), 0x2D5D8C, Rig.Body);
        yield return po.Build();

        // collector: green vest, visor and a money bag on the back
        var co = Person("staff_COLLECTOR", 0x58B368, 0x3B4B66, Ink, false);
        Hair(co, 0x5A3A22)
            .Add(Box, V(0, 1.5f, 0.12f), V(0.46f, 0.04f, 0.28f), 0x2E7D32, Rig.Head)
            .Add(Sphere, V(0, 0.9f, -0.26f), V(0.36f, 0.42f, 0.26f), 0xD9B36C, Rig.Body)
            .Add(Box, V(0, 0.92f, -0.39f), V(0.12f, 0.12f, 0.02f), 0x2E7D32, Rig.Body);
        yield return co.Build();
    }

    private static uint Shade(uint rgb, float k)
    {
        uint r = (uint)MathF.Min(255f, ((rgb >> 16) & 0xFF) * k), g = (uint)MathF.Min(255f, ((rgb >> 8) & 0xFF) * k), b = (uint)MathF.Min(255f, (rgb & 0xFF) * k);
        return (r << 16) | (g << 8) | b;
    }
}
