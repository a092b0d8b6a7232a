using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

// The still picture's copy: its depth only where this frame draws over it.
public sealed partial class WorldRenderer
{
    /// <summary>
    /// Marks where the moving pass draws over the picture, so its depth is copied there (and the
    /// repaint knows it): what moves (grown for swung limbs and blob shadows) and the see-through
    /// parts of pictured props.
    /// </summary>
    private void MarkMoving(in Sight sight)
    {
        still.BeginDepth();
        var moving = still.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var view = moving[i];
            var recipe = RecipeOf(view.Look);
            if (recipe.Kind == LookKind.Label || view.Tint.A <= 0f) continue;
            var model = ModelMatrix(view, recipe);
            if (!sight.Sees(model)) continue;
            // a character's limbs swing out sideways (and a seated one's legs forward), not up
            if (recipe.Kind == LookKind.Character) NeedDepth(model, new Vector3(1f + Sight.Reach, 1.1f, 1f + Sight.Reach));
            else NeedDepth(model, new Vector3(view.Busy ? 1.35f : 1.25f));
        }
        var pictured = still.Pictured;
        for (int i = 0; i < pictured.Count; i++)
        {
            var view = pictured[i];
            var recipe = RecipeOf(view.Look);
            if (LiesFlat(recipe) || !recipe.SeeThrough) continue;
            var model = ModelMatrix(view, recipe);
            if (sight.Sees(model)) NeedDepth(model, Vector3.One);
        }
    }

    /// <summary>Asks for the picture's depth over the unit cube placed by <paramref name="model"/> (game space), grown about its centre by <paramref name="grow"/> along its own axes.</summary>
    private void NeedDepth(in Matrix4x4 model, Vector3 grow)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var h = 0.5f * grow;
        for (int c = 0; c < 8; c++)
        {
            var p = Mirror(Vector3.Transform(new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z), model));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        still.NeedDepth(min, max);
    }
}
