using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

// The still picture's copy: its depth only where this frame draws over it.
public sealed partial class WorldRenderer
{
    /// <summary>
    /// Marks where the moving pass draws over the picture, so its depth is copied there and the
    /// repaint knows each draw's box and key: what moves (grown for swung limbs and blob shadows)
    /// and the see-through parts of pictured props.
    /// </summary>
    private void MarkMoving(in Sight sight)
    {
        still.BeginDepth();
        var moving = still.Moving;
        movingBoxes.Clear();
        for (int i = 0; i < moving.Count; i++)
        {
            var view = moving[i];
            var recipe = RecipeOf(view.Look);
            var model = recipe.Kind == LookKind.Label || view.Tint.A <= 0f ? default : ModelMatrix(view, recipe);
            if (recipe.Kind == LookKind.Label || view.Tint.A <= 0f || !sight.Sees(model)) { movingBoxes.Add(Unseen); continue; }
            // a character's limbs swing out sideways (and a seated one's legs forward), not up
            if (recipe.Kind == LookKind.Character) NeedDepth(model, new Vector3(1f + Sight.Reach, 1.1f, 1f + Sight.Reach));
            else NeedDepth(model, new Vector3(view.Busy ? 1.35f : 1.25f));
            Record(movingBoxes, repaint.Enabled ? MoverKey(view, recipe, model) : 0);
        }
        var pictured = still.Pictured;
        picturedBoxes.Clear();
        for (int i = 0; i < pictured.Count; i++)
        {
            var view = pictured[i];
            var recipe = RecipeOf(view.Look);
            if (LiesFlat(recipe) || !recipe.SeeThrough) { picturedBoxes.Add(Unseen); continue; }
            var model = ModelMatrix(view, recipe);
            if (!sight.Sees(model)) { picturedBoxes.Add(Unseen); continue; }
            NeedDepth(model, Vector3.One);
            Record(picturedBoxes, repaint.Enabled ? Mix(MoverKey(view, recipe, model), 0x5EE) : 0);
        }
    }

    private static readonly Vector4 Unseen = new(float.NaN);
    // the screen box each view of the moving and pictured lists draws in this frame (NaN: none)
    private readonly List<Vector4> movingBoxes = new(256), picturedBoxes = new(256);
    // whether each pose quad meets the damage
    private readonly List<bool> quadsKept = new(256);

    private void Record(List<Vector4> boxes, ulong key)
    {
        var b = still.LastBox;
        boxes.Add(b);
        repaint.AddMoving(b.X, b.Y, b.Z, b.W, key);
    }

    /// <summary>Whether the view at <paramref name="i"/> of a list <see cref="MarkMoving"/> went through is drawn this frame: it meets the damage.</summary>
    private bool Repainted(List<Vector4> boxes, int i)
    {
        if (!repaint.Partial || i >= boxes.Count) return true;
        var b = boxes[i];
        return !float.IsNaN(b.X) && repaint.Meets(b.X, b.Y, b.Z, b.W);
    }

    /// <summary>Leaves out the pose quads of views whose box misses the damage.</summary>
    private void KeepRepaintedPoses()
    {
        if (!repaint.Partial) return;
        quadsKept.Clear();
        for (int i = 0; i < atlasViews.Count; i++) quadsKept.Add(Repainted(movingBoxes, atlasViews[i]));
        poses.Keep(quadsKept);
    }

    /// <summary>
    /// What a moving view draws, as a key: its look, box, tint, fill and state; from the pose
    /// atlas its pose's step, drawn as triangles the exact time of its motion.
    /// </summary>
    private ulong MoverKey(ModelView view, LookRecipe recipe, in Matrix4x4 model)
    {
        ulong h = Mix(0xCBF29CE484222325UL, (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(recipe));
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(model[r, c]));
        var t = view.Tint;
        h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(t.R) | (ulong)(uint)BitConverter.SingleToInt32Bits(t.G) << 32);
        h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(t.B) | (ulong)(uint)BitConverter.SingleToInt32Bits(t.A) << 32);
        h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(view.Fill));
        bool atlas = fromAtlas.Contains(view);
        h = Mix(h, (view.Busy ? 1UL : 0UL) | (atlas ? 2UL : 0UL) | (HasBlobShadow(view, recipe) ? 4UL : 0UL));
        if (recipe.Kind == LookKind.Character)
        {
            var animator = view.SceneObject.GetComponent<Animator>();
            var motion = animator != null && animator.IsActiveAndEnabled ? MotionOf(animator.CurrentState) : Motion.Idle;
            float time = animator != null ? animator.StateTime : frameTime;
            h = Mix(h, (ulong)motion);
            h = Mix(h, atlas ? (ulong)Poses.Step(motion, time).step : (ulong)(uint)BitConverter.SingleToInt32Bits(time));
        }
        else if (view.Busy)
            h = Mix(h, atlas ? (ulong)Poses.Step(Poses.MachineCycle, frameTime).step : (ulong)(uint)BitConverter.SingleToInt32Bits(frameTime));
        return h;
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
