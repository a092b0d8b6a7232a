#nullable enable
using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>One event as a listener receives it: its code and the optional payload.</summary>
public readonly struct GameEvent
{
    public readonly int code;
    public readonly bool hasPayload;
    public readonly int intValue;
    public readonly bool boolValue;
    public readonly object? payload;

    public GameEvent(int code, bool hasPayload, int intValue, bool boolValue, object? payload)
    {
        this.code = code;
        this.hasPayload = hasPayload;
        this.intValue = intValue;
        this.boolValue = boolValue;
        this.payload = payload;
    }
}

/// <summary>
/// The event bus (one per runtime) keyed by <see cref="DispatchCode"/> integers. Handlers are registered
/// per owner object and code and are called at once, on the caller's thread, before Dispatch
/// returns. Registering or removing from inside a handler is safe: a handler added during a
/// dispatch is first called by the next one, a handler removed during a dispatch is not called
/// again. Dispatching allocates nothing (int and bool payloads are carried unboxed).
/// </summary>
public static class EventBus
{
    private sealed class Listeners
    {
        public object?[] owners = new object?[4];
        public Action<GameEvent>?[] handlers = new Action<GameEvent>?[4];
        public int count;
        public int depth;
        public int holes;

        public int IndexOf(object owner, Action<GameEvent> handler)
        {
            for (int i = 0; i < count; i++)
                if (handlers[i] is { } h && ReferenceEquals(owners[i], owner) && h.Equals(handler)) return i;
            return -1;
        }

        public void Add(object owner, Action<GameEvent> handler)
        {
            if (count == handlers.Length)
            {
                Array.Resize(ref owners, count * 2);
                Array.Resize(ref handlers, count * 2);
            }
            owners[count] = owner;
            handlers[count] = handler;
            count++;
        }

        public void RemoveAt(int i)
        {
            owners[i] = null;
            handlers[i] = null;
            holes++;
        }

        /// <summary>Closes the gaps left by removals, unless a dispatch is walking the list.</summary>
        public void CompactIfIdle()
        {
            if (depth == 0 && holes > 0) Compact();
        }

        public void Compact()
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                if (handlers[r] == null) continue;
                owners[w] = owners[r];
                handlers[w] = handlers[r];
                w++;
            }
            Array.Clear(owners, w, count - w);
            Array.Clear(handlers, w, count - w);
            count = w;
            holes = 0;
        }
    }

    private static readonly RuntimeLocal<Dictionary<int, Listeners>> byCode = new(static () => new Dictionary<int, Listeners>());

    private static Dictionary<int, Listeners> ByCode => byCode.Value;

    /// <summary>Adds a handler for the code; the same owner, code and handler are kept once.</summary>
    public static void RegisterListener(object owner, int code, Action<GameEvent> handler)
    {
        if (handler == null) return;
        if (!ByCode.TryGetValue(code, out var list)) ByCode[code] = list = new Listeners();
        if (list.IndexOf(owner, handler) >= 0) return;
        list.Add(owner, handler);
    }

    public static void RemoveListener(object owner, int code, Action<GameEvent> handler)
    {
        if (handler == null || !ByCode.TryGetValue(code, out var list)) return;
        int i = list.IndexOf(owner, handler);
        if (i < 0) return;
        list.RemoveAt(i);
        list.CompactIfIdle();
    }

    /// <summary>Removes every handler the owner registered, for all codes.</summary>
    public static void RemoveListeners(object owner)
    {
        foreach (var list in ByCode.Values)
        {
            for (int i = 0; i < list.count; i++)
                if (list.handlers[i] != null && ReferenceEquals(list.owners[i], owner)) list.RemoveAt(i);
            list.CompactIfIdle();
        }
    }

    /// <summary>Number of handlers registered for the code.</summary>
    public static int ListenerCount(int code)
    {
        if (!ByCode.TryGetValue(code, out var list)) return 0;
        return list.count - list.holes;
    }

    public static void Dispatch(int code) => Send(new GameEvent(code, false, 0, false, null));
    public static void Dispatch(int code, int value) => Send(new GameEvent(code, true, value, value != 0, null));
    public static void Dispatch(int code, bool value) => Send(new GameEvent(code, true, value ? 1 : 0, value, null));
    public static void Dispatch(int code, object? payload) => Send(new GameEvent(code, payload != null, 0, false, payload));

    /// <summary>Forgets every listener of the current runtime.</summary>
    public static void Clear() => ByCode.Clear();

    private static void Send(in GameEvent e)
    {
        if (!ByCode.TryGetValue(e.code, out var list) || list.count == 0) return;
        int count = list.count; // handlers added during this dispatch wait for the next one
        list.depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var handler = list.handlers[i];
                if (handler == null) continue;
                try { handler(e); }
                catch (Exception ex) { NivraDebug.LogError("Event " + e.code + " handler failed: " + ex); }
            }
        }
        finally
        {
            list.depth--;
            list.CompactIfIdle();
        }
    }
}
