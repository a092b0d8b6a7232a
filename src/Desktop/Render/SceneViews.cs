using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// What the world pass draws this frame: every enabled ModelView on an active object of the
/// persistent and the active scene, and the camera to look through (the enabled CameraView
/// with the highest depth; the first found on a tie), and the world labels. Collected into
/// reused lists.
/// </summary>
public sealed class SceneViews
{
    public List<ModelView> Models { get; } = new(512);
    public List<WorldLabel> Labels { get; } = new(64);
    public CameraView? Camera { get; private set; }

    public void Collect(Runtime runtime)
    {
        Models.Clear();
        Labels.Clear();
        Camera = null;
        Walk(runtime.Scenes.Persistent);
        Walk(runtime.Scenes.ActiveScene);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is ModelView model) Models.Add(model);
            else if (c is WorldLabel label) Labels.Add(label);
            else if (c is CameraView cam && (Camera == null || cam.Depth > Camera.Depth)) Camera = cam;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }
}
