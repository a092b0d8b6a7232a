/*
 * Assembles storage crates and kitchen machines from primitive shapes and puts small copies of
 * another recipe on them to show what they hold or make. Crate heaps five copies of its content.
 * Machine gets a body style from StyleOf, adds that body in its switch and then sets the product
 * on a disc above it. Both accept null for the inner recipe and otherwise scale it evenly from its
 * DesignSize, so that recipe must be built first and its size must match its parts.
 */
using System.Numerics;
using static TinyDiner.Desktop.Shape;

namespace TinyDiner.Desktop;

// The recipes of the crates and machines, one of each per material or product.
public static partial class LookBook
{
    /// <summary>
    /// The body is a solid box ending at 0.44, not a hollow one, so whatever should be seen has to
    /// rise above that height and the trim at 0.45.
    /// </summary>
    private static LookRecipe Crate(string name, LookRecipe? content)
    {
        // an open, low crate so the heap of material shows from the camera
        var b = Prop(name, 1.4f, 0.8f, 1.4f)
            .Add(Box, V(0, 0.22f, 0), V(1.4f, 0.44f, 1.4f), Wood, pattern: Pattern.Planks)
            .Add(Box, V(0, 0.1f, 0), V(1.42f, 0.07f, 1.42f), DarkWood)
            .Add(Box, V(0, 0.42f, 0), V(1.42f, 0.06f, 1.42f), DarkWood)
            .Add(Box, V(-0.66f, 0.24f, -0.66f), V(0.12f, 0.48f, 0.12f), DarkWood)
            .Add(Box, V(0.66f, 0.24f, -0.66f), V(0.12f, 0.48f, 0.12f), DarkWood)
            .Add(Box, V(-0.66f, 0.24f, 0.66f), V(0.12f, 0.48f, 0.12f), DarkWood)
            .Add(Box, V(0.66f, 0.24f, 0.66f), V(0.12f, 0.48f, 0.12f), DarkWood);
        // Without content the crate gets a flat panel from 0.44 to 0.46, just above the trim, and
        // is complete.
        if (content == null) return b.Add(Box, V(0, 0.45f, 0), V(1.2f, 0.02f, 1.2f), 0x8D5A35).Build();
        var s = content.DesignSize;
        // The smaller ratio wins, so the content fits both a 0.58 footprint and a height of 0.26
        // without distortion. A size of 0.8 × 0.14 × 0.8 gives min(0.725, 1.857) = 0.725, while
        // 0.34 × 0.5 × 0.34 gives min(1.706, 0.52) = 0.52. The sizes must be above zero, since a
        // float division by zero gives infinity here and not an exception.
        float k = MathF.Min(0.58f / MathF.Max(s.X, s.Z), 0.26f / s.Y);
        var e = s * k;
        // Four copies go near the corners, set at 0.36 so that they sink below the crate's top,
        // and the fifth lies over the middle, raised by 70 percent of a copy's height. The uneven
        // angles and offsets keep the heap from looking like a grid.
        b.Include(content, V(-0.3f, 0.36f, -0.28f), e, 15f)
         .Include(content, V(0.3f, 0.36f, -0.25f), e, -20f)
         .Include(content, V(-0.25f, 0.36f, 0.3f), e, 40f)
         .Include(content, V(0.3f, 0.36f, 0.3f), e, 5f)
         .Include(content, V(0.0f, 0.36f + e.Y * 0.7f, 0.0f), e, 60f);
        return b.Build();
    }

    private enum MachineStyle { Box, Grill, Dispenser, Fryer, Oven, Stove, Prep, Press }

    /// <summary>
    /// The match is exact and case-sensitive. An empty string gives the plain Box, but any unlisted
    /// name, and null too, falls through to Press, so a new product gets a press until it is listed
    /// here.
    /// </summary>
    private static MachineStyle StyleOf(string product) => product switch
    {
        "HOT_DOG" or "BANH_HAMBURGER" or "THIT_HEO" or "THIT_BAM" or "XUC_XICH" => MachineStyle.Grill,
        "COCACOLA" or "COC_NUOC" or "SAKE" or "KHAY_COC" => MachineStyle.Dispenser,
        "KHOAI_TAY_CHIEN" or "TOM_CHIEN" => MachineStyle.Fryer,
        "PIZZA" or "BANH_MY_DAI" or "BANH_MY_TRON" => MachineStyle.Oven,
        "RAMEN" or "SPAGHETTI" or "SOT_BOLOGNESE" or "RICE" or "SOI_RAMEN" or "SOI_MY_Y" => MachineStyle.Stove,
        "SALAD" or "SUSHI" or "OMURICE" => MachineStyle.Prep,
        "" => MachineStyle.Box,
        _ => MachineStyle.Press,
    };

    /// <summary>One silhouette per machine style, its accent colour from the product.</summary>
    private static LookRecipe Machine(string name, string product, LookRecipe? productLook)
    {
        var style = StyleOf(product);
        // All styles share this size, so a body must stay within it. The sign uses the full
        // height: a product starting at 1.95 and scaled to the limit of 0.45 ends at 2.4.
        var b = Prop(name, 2f, 2.4f, 1.6f);
        switch (style)
        {
            case MachineStyle.Grill:
                // The coloured front is a thin sheet centred 0.001 beyond the body's face at z =
                // 0.7. The other styles use the same trick, so move the sheet whenever the body's
                // depth changes.
                b.Add(Box, V(0, 0.45f, 0), V(1.9f, 0.9f, 1.4f), Steel)
                 .Add(Box, V(0, 0.45f, 0.701f), V(1.7f, 0.5f, 0.01f), Red)
                 .Add(Box, V(0, 0.95f, 0), V(1.8f, 0.1f, 1.3f), Ink, Rig.Lid);
                // Five bars at z = -0.5, -0.25, 0, 0.25 and 0.5, each laid along X by the turn.
                // They sit partly in the plate, which ends at 1.0, and carry the same Rig.Lid so
                // that they stay grouped with it.
                for (int i = 0; i < 5; i++)
                    b.Add(Cylinder, V(0, 1.02f, -0.5f + i * 0.25f), V(0.06f, 1.6f, 0.06f), 0x9AA5AD, Rig.Lid, V(0, 0, 90));
                b.Add(Box, V(0, 1.45f, -0.62f), V(1.9f, 0.8f, 0.12f), DarkSteel)
                 .Add(Cylinder, V(-0.7f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Mustard, turn: V(90, 0, 0))
                 .Add(Cylinder, V(-0.45f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Mustard, turn: V(90, 0, 0));
                break;
            case MachineStyle.Dispenser:
                // The body is set back by 0.1, so its front is at z = 0.45. The white panel ends
                // at 0.46 and the red stripe at 0.465, each just ahead of the last.
                b.Add(Box, V(0, 0.9f, -0.1f), V(1.4f, 1.8f, 1.1f), Red)
                 .Add(Box, V(0, 1.55f, 0.455f), V(1.2f, 0.4f, 0.01f), White, unlit: true)
                 .Add(Box, V(0, 1.55f, 0.46f), V(0.8f, 0.14f, 0.01f), Red)
                 .Add(Box, V(0, 0.75f, 0.35f), V(1.2f, 0.7f, 0.35f), Ink)
                 .Add(Box, V(0, 0.35f, 0.45f), V(1.3f, 0.1f, 0.4f), Steel)
                 .Add(Box, V(-0.35f, 1.05f, 0.45f), V(0.12f, 0.14f, 0.16f), Steel, Rig.Lid)
                 .Add(Box, V(0.35f, 1.05f, 0.45f), V(0.12f, 0.14f, 0.16f), Steel, Rig.Lid)
                 .Add(Dome, V(0, 1.8f, -0.1f), V(1.3f, 0.2f, 1.0f), 0xC21F28);
                break;
            case MachineStyle.Fryer:
                // The oil surface ends at 1.02, above the body's top at 1.0, and the baskets reach
                // down to 0.975, so they look dipped in. Each handle shares Rig.Lid with its
                // basket.
                b.Add(Box, V(0, 0.5f, 0), V(1.8f, 1f, 1.4f), Steel)
                 .Add(Box, V(0, 1.0f, 0), V(1.6f, 0.04f, 1.2f), 0xD98A2B, unlit: true)
                 .Add(Box, V(0, 0.5f, 0.701f), V(1.6f, 0.12f, 0.01f), Mustard)
                 .Add(Box, V(-0.42f, 1.1f, 0), V(0.6f, 0.25f, 0.8f), 0x9AA5AD, Rig.Lid)
                 .Add(Box, V(0.42f, 1.1f, 0), V(0.6f, 0.25f, 0.8f), 0x9AA5AD, Rig.Lid)
                 .Add(Box, V(-0.42f, 1.2f, 0.55f), V(0.08f, 0.08f, 0.4f), Ink, Rig.Lid)
                 .Add(Box, V(0.42f, 1.2f, 0.55f), V(0.08f, 0.08f, 0.4f), Ink, Rig.Lid)
                 .Add(Box, V(0, 1.45f, -0.62f), V(1.8f, 0.9f, 0.12f), DarkSteel);
                break;
            case MachineStyle.Oven:
                b.Add(Box, V(0, 0.4f, 0), V(1.9f, 0.8f, 1.5f), 0x8D5A35, pattern: Pattern.Planks)
                 .Add(Dome, V(0, 0.8f, -0.05f), V(1.8f, 1f, 1.4f), Brick)
                 .Add(Box, V(0, 1.05f, 0.66f), V(0.7f, 0.4f, 0.1f), 0x3A1A0A)
                 .Add(Box, V(0, 1.05f, 0.62f), V(0.6f, 0.3f, 0.1f), 0xFF8A2B, unlit: true)
                 .Add(Cylinder, V(0.45f, 1.75f, -0.3f), V(0.3f, 0.6f, 0.3f), 0x8E3A22, Rig.Lid);
                break;
            case MachineStyle.Stove:
                // The left pot and the liquid on it both carry Rig.Lid, while the right pan and
                // its handle do not. A part added to the pot needs the same tag to stay with it.
                b.Add(Box, V(0, 0.45f, 0), V(1.9f, 0.9f, 1.4f), Steel)
                 .Add(Box, V(0, 0.45f, 0.701f), V(1.7f, 0.5f, 0.01f), Teal)
                 .Add(Cylinder, V(-0.42f, 0.93f, 0), V(0.6f, 0.06f, 0.6f), Ink)
                 .Add(Cylinder, V(-0.42f, 1.2f, 0), V(0.7f, 0.5f, 0.7f), DarkSteel, Rig.Lid)
                 .Add(Cylinder, V(-0.42f, 1.46f, 0), V(0.62f, 0.02f, 0.62f), 0xE8A25A, Rig.Lid)
                 .Add(Cylinder, V(0.48f, 0.93f, 0), V(0.5f, 0.06f, 0.5f), Ink)
                 .Add(Cylinder, V(0.48f, 1.05f, 0), V(0.56f, 0.16f, 0.56f), 0x444C52)
                 .Add(Box, V(0.86f, 1.09f, 0), V(0.28f, 0.05f, 0.08f), Ink)
                 .Add(Cylinder, V(-0.7f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Red, turn: V(90, 0, 0))
                 .Add(Cylinder, V(0.7f, 0.2f, 0.72f), V(0.12f, 0.06f, 0.12f), Red, turn: V(90, 0, 0));
                break;
            case MachineStyle.Prep:
                // The bowl is a cone turned point down, and its tip starts at 0.925, just over the
                // counter.
                b.Add(Box, V(0, 0.45f, 0), V(1.9f, 0.9f, 1.4f), 0xF3E6D0)
                 .Add(Box, V(0, 0.45f, 0.701f), V(1.7f, 0.5f, 0.01f), Teal)
                 .Add(Box, V(-0.35f, 0.94f, 0.1f), V(0.9f, 0.06f, 0.7f), 0xD9A066)
                 .Add(Box, V(-0.35f, 0.98f, 0.1f), V(0.5f, 0.02f, 0.06f), Steel, Rig.Lid)
                 .Add(Cone, V(0.55f, 1.05f, 0), V(0.6f, 0.25f, 0.6f), White, turn: V(180, 0, 0))
                 .Add(Box, V(0, 1.35f, -0.62f), V(1.9f, 0.7f, 0.12f), Teal);
                break;
            case MachineStyle.Press:
                b.Add(Box, V(0, 0.5f, 0), V(1.6f, 1f, 1.3f), Steel)
                 .Add(Box, V(0, 0.5f, 0.651f), V(1.4f, 0.5f, 0.01f), Mustard)
                 .Add(Cylinder, V(0, 1.3f, 0), V(0.9f, 0.6f, 0.9f), 0x9AA5AD, Rig.Lid)
                 .Add(Dome, V(0, 1.6f, 0), V(0.9f, 0.25f, 0.9f), DarkSteel, Rig.Lid);
                break;
            // Reached for MachineStyle.Box, which StyleOf returns for an empty product.
            default:
                b.Add(Box, V(0, 0.5f, 0), V(1.8f, 1f, 1.4f), Steel)
                 .Add(Box, V(0, 1.05f, 0), V(1.6f, 0.1f, 1.2f), DarkSteel, Rig.Lid);
                break;
        }
        // The style comes from the product's name and the sign from its recipe, so a null recipe
        // still yields a full machine, just without a sign.
        if (productLook != null)
        {
            // the product on a sign above the machine, so the silhouette says what it makes
            var s = productLook.DesignSize;
            // Same fitting rule as in Crate with other limits: 0.6 across, to stay inside the 0.8
            // wide disc, and 0.45 high.
            float k = MathF.Min(0.6f / MathF.Max(s.X, s.Z), 0.45f / s.Y);
            // The disc ends at 1.955 and the product is placed at 1.95, slightly sunk so that no
            // gap shows. Only the product is given Rig.Lid.
            b.Add(Cylinder, V(0.0f, 1.93f, 0.3f), V(0.8f, 0.05f, 0.8f), White)
             .Include(productLook, V(0.0f, 1.95f, 0.3f), s * k, 20f, Rig.Lid);
        }
        return b.Build();
    }
}
