namespace TinyDiner.Engine;

/// <summary>
/// State the game reaches through statics (single instances, the profile, the event bus,
/// tunables) that belongs to one running game: each <see cref="Runtime"/> holds its own value,
/// made on first use, so runtimes side by side (parallel tests, the benchmark) never share it.
/// A thread with no runtime gets a value of its own thread.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly int slot = LocalSlots.NewSlot();
    private readonly Func<T> create;

    public RuntimeLocal(Func<T> create) => this.create = create ?? throw new ArgumentNullException(nameof(create));

    /// <summary>The value of the current runtime (or of this thread when it has none).</summary>
    public T Value => Of(Runtime.Current);

    /// <summary>The value held by <paramref name="runtime"/> (this thread's when null).</summary>
    public T Of(Runtime? runtime) => (T)(runtime?.Locals ?? LocalSlots.OfThread).Get(slot, create);
}

/// <summary>The values of every <see cref="RuntimeLocal{T}"/> for one runtime (or one thread without one).</summary>
internal sealed class LocalSlots
{
    private static int next;
    [ThreadStatic] private static LocalSlots? ofThread;

    private object[] values = new object[64];

    public static int NewSlot() => Interlocked.Increment(ref next) - 1;

    public static LocalSlots OfThread => ofThread ??= new LocalSlots();

    public object Get(int slot, Func<object> create)
    {
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(slot + 1, values.Length * 2));
        return values[slot] ??= create();
    }
}

/// <summary>One value (a flag, a number, the current one of something) held per runtime, like <see cref="RuntimeLocal{T}"/>.</summary>
public sealed class RuntimeValue<T>
{
    private sealed class Cell
    {
        public T value = default!;
    }

    private readonly RuntimeLocal<Cell> cells;

    /// <param name="initial">The value each runtime starts with (a RuntimeValue of a reference type that may be none is written <c>RuntimeValue&lt;T?&gt;</c>).</param>
    public RuntimeValue(T initial = default!) => cells = new RuntimeLocal<Cell>(() => new Cell { value = initial });

    /// <summary>The value of the current runtime (or of this thread when it has none).</summary>
    public T Value
    {
        get => cells.Value.value;
        set => cells.Value.value = value;
    }

    public T Of(Runtime? runtime) => cells.Of(runtime).value;

    public void Set(Runtime? runtime, T value) => cells.Of(runtime).value = value;
}
