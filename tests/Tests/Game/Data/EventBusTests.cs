/*
 * Pins down how the static event bus delivers: synchronously, in registration order, and tolerant
 * of handlers that throw or change the registrations while a dispatch runs. Handlers are
 * registered under an owner object, which lets a test drop its registrations in one call. Since
 * the bus is shared by the whole process, tests that register do so inside try and clean up in
 * finally.
 */
using Xunit;

namespace TinyDiner.Tests.Game.Data;

public class EventBusTests
{
    /// <summary>
    /// Code of the tests' own; Code + 1 serves as a second one, so both must stay clear of codes
    /// used elsewhere.
    /// </summary>
    private const int Code = 9101;

    [Fact]
    public void Dispatch_without_listener_does_nothing()
    {
        EventBus.Dispatch(DispatchCode.CHANGEMONEY, 5);
        EventBus.Dispatch(Code);
        Assert.Equal(0, EventBus.ListenerCount(Code));
    }

    [Fact]
    public void Delivers_payloads_at_once_to_each_registered_handler_once()
    {
        var owner = new object();
        var got = new List<string>();
        // Flattens an event to text, so one comparison covers every field. A null payload prints
        // as nothing, which explains the trailing colons.
        Action<GameEvent> h = e => got.Add($"{e.code}:{e.hasPayload}:{e.intValue}:{e.boolValue}:{e.payload}");
        try
        {
            EventBus.RegisterListener(owner, Code, h);
            EventBus.RegisterListener(owner, Code, h); // same owner, code and handler: kept once
            EventBus.Dispatch(Code, 42);
            EventBus.Dispatch(Code, true);
            EventBus.Dispatch(Code);
            EventBus.Dispatch(Code, (object)"x");
            EventBus.Dispatch(Code + 1, 7);
            // The number 42 also reads as true, and true also reads as 1. An event without payload
            // and one carrying an object both show 0 and False, so hasPayload tells a bare event
            // apart.
            Assert.Equal(new[] { "9101:True:42:True:", "9101:True:1:True:", "9101:False:0:False:", "9101:True:0:False:x" }, got);

            EventBus.RemoveListener(owner, Code, h);
            EventBus.Dispatch(Code, 1);
            Assert.Equal(4, got.Count);
        }
        finally { EventBus.RemoveListeners(owner); }
    }

    [Fact]
    public void Changes_during_a_dispatch_are_safe()
    {
        var a = new object();
        var b = new object();
        var calls = new List<string>();
        Action<GameEvent> second = _ => calls.Add("second");
        Action<GameEvent> added = _ => calls.Add("added");
        // Declared before it is assigned because the lambda refers to itself in order to
        // unregister.
        Action<GameEvent> first = null;
        first = _ =>
        {
            calls.Add("first");
            EventBus.RemoveListener(a, Code, first);    // itself
            EventBus.RemoveListener(b, Code, second);   // one not yet called
            EventBus.RegisterListener(b, Code, added);  // waits for the next dispatch
            EventBus.Dispatch(Code + 1);                // nested dispatch of another code
        };
        Action<GameEvent> third = _ => calls.Add("third");
        try
        {
            EventBus.RegisterListener(a, Code, first);
            EventBus.RegisterListener(b, Code, second);
            EventBus.RegisterListener(b, Code, third);
            EventBus.RegisterListener(a, Code + 1, _ => calls.Add("nested"));
            EventBus.Dispatch(Code);
            // The nested dispatch finishes before third runs; second was removed before its turn,
            // and added has to wait.
            Assert.Equal(new[] { "first", "nested", "third" }, calls);
            calls.Clear();
            EventBus.Dispatch(Code);
            Assert.Equal(new[] { "third", "added" }, calls);
            Assert.Equal(2, EventBus.ListenerCount(Code));
        }
        finally
        {
            EventBus.RemoveListeners(a);
            EventBus.RemoveListeners(b);
        }
        Assert.Equal(0, EventBus.ListenerCount(Code));
        Assert.Equal(0, EventBus.ListenerCount(Code + 1));
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others()
    {
        var owner = new object();
        int seen = 0;
        try
        {
            // The throwing handler is registered first, so the second one is reached only if the
            // bus catches the exception.
            EventBus.RegisterListener(owner, Code, _ => throw new InvalidOperationException("boom"));
            EventBus.RegisterListener(owner, Code, e => seen = e.intValue);
            EventBus.Dispatch(Code, 3);
            Assert.Equal(3, seen);
        }
        finally { EventBus.RemoveListeners(owner); }
    }

    /// <summary>
    /// A static field and method keep the handler free of captured variables that could add
    /// allocations.
    /// </summary>
    private static int sum;
    private static void Add(GameEvent e) => sum += e.intValue;

    [Fact]
    public void Dispatch_allocates_nothing()
    {
        var owner = new object();
        Action<GameEvent> h = Add;
        try
        {
            EventBus.RegisterListener(owner, Code, h);
            // Both payload kinds are sent once before measuring, so one-time setup costs are not
            // counted.
            EventBus.Dispatch(Code, 1);
            EventBus.Dispatch(Code, true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                EventBus.Dispatch(Code, i);
                EventBus.Dispatch(Code, false);
                // A code without listeners must be free of allocations too.
                EventBus.Dispatch(Code + 1);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { EventBus.RemoveListeners(owner); }
    }
}
