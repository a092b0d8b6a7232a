using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// What the world pass draws this frame: the switched-on ModelViews and world labels of the
/// persistent and the active scene (those of the persistent scene first, each in the order
/// they were switched on), and the camera to look through (the switched-on CameraView with the
/// highest depth; the first switched on of equals). Read from the runtime's registries
/// (<see cref="Runtime.Views"/>), not from a walk of the scenes, into reused lists.
/// </summary>
public sealed class SceneViews
{
    public List<ModelView> Models { get; } = new(512);
    public List<WorldLabel> Labels { get; } = new(64);
    public CameraView? Camera { get; private set; }

    private readonly List<ModelView> allModels = new(512);
    private readonly List<WorldLabel> allLabels = new(64);
    private readonly List<CameraView> cameras = new(4);

    /// <summary>Room for <paramref name="models"/> models and <paramref name="labels"/> labels in the frame's lists.</summary>
    public void Reserve(int models, int labels)
    {
        allModels.EnsureCapacity(models);
        Models.EnsureCapacity(models);
        allLabels.EnsureCapacity(labels);
        Labels.EnsureCapacity(labels);
    }

    public void Collect(Runtime runtime)
    {
        var persistent = runtime.Scenes.Persistent;
        var active = runtime.Scenes.ActiveScene;
        runtime.Views.Models.CopyTo(allModels);
        Keep(allModels, Models, persistent, active);
        runtime.Views.Labels.CopyTo(allLabels);
        Keep(allLabels, Labels, persistent, active);
        runtime.Views.Cameras.CopyTo(cameras);
        Camera = null;
        for (int pass = 0; pass < (active == persistent ? 1 : 2); pass++)
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.SceneObject.Scene != (pass == 0 ? persistent : active) || !cam.IsActiveAndEnabled) continue;
                if (Camera == null || cam.Depth > Camera.Depth) Camera = cam;
            }
    }

    // the persistent scene's first, then the active scene's; any other scene's are left out
    private static void Keep<T>(List<T> all, List<T> into, Scene persistent, Scene active) where T : Component
    {
        into.Clear();
        for (int pass = 0; pass < (active == persistent ? 1 : 2); pass++)
        {
            var scene = pass == 0 ? persistent : active;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.SceneObject.Scene == scene && c.IsActiveAndEnabled) into.Add(c);
            }
        }
    }
}
