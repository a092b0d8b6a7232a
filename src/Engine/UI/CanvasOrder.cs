namespace TinyDiner.Engine;

/// <summary>
/// The one order of the canvases, for drawing and for hit-testing alike: the enabled canvases
/// of the persistent scene, then of the active scene, stable by sort order, so of equal orders
/// the later one is drawn (and hit) on top.
/// </summary>
public sealed class CanvasOrder
{
    private readonly List<Canvas> scratch = new();

    /// <summary>Fills <paramref name="into"/> bottom first; allocates nothing once the lists have grown.</summary>
    public void Collect(Runtime runtime, List<Canvas> into)
    {
        into.Clear();
        Collect(runtime.Scenes.Persistent, into);
        Collect(runtime.Scenes.ActiveScene, into);
        for (int i = 1; i < into.Count; i++)
        {
            var item = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > item.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = item;
        }
    }

    private void Collect(Scene scene, List<Canvas> into)
    {
        for (int r = 0; r < scene.Roots.Count; r++)
        {
            scratch.Clear();
            scene.Roots[r].GetComponentsInChildren(scratch);
            for (int i = 0; i < scratch.Count; i++)
                if (scratch[i].IsActiveAndEnabled) into.Add(scratch[i]);
        }
        scratch.Clear();
    }
}
