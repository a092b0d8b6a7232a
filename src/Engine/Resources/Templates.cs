namespace TinyDiner.Engine;

/// <summary>
/// Object templates by resource path ("Item/03HOT_DOG", "UI/Layers/LMart", …). A template is a
/// factory that builds a fresh object tree; lookups of a missing path answer none.
/// </summary>
public sealed class Templates
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Func<Transform?, SceneObject>> factories = new(StringComparer.Ordinal);

    internal Templates(Runtime runtime) => this.runtime = runtime;

    /// <summary>Registers (or replaces) the factory of a path. The factory builds under the given parent (may be null).</summary>
    public void Register(string path, Func<Transform?, SceneObject> factory) => factories[path] = factory;

    /// <summary>Forgets the factory of a path; false when there was none.</summary>
    public bool Unregister(string path) => factories.Remove(path);

    public bool Has(string? path) => path != null && factories.ContainsKey(path);

    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>Builds a new instance of the template, or answers none when the path is unknown.</summary>
    public SceneObject? Instantiate(string? path, Transform? parent = null)
    {
        if (path == null || !factories.TryGetValue(path, out var factory)) return null;
        runtime.Lifecycle.BeginBuild();
        try { return factory(parent); }
        finally { runtime.Lifecycle.EndBuild(); }
    }
}
