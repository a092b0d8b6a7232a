using System.Collections.Concurrent;
using TinyDiner.Engine;
using Tmds.DBus;

namespace TinyDiner.Desktop;

/// <summary>The desktop's notification service (freedesktop notifications) as the game calls it.</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface INotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout);
    Task CloseNotificationAsync(uint id);
}

/// <summary>
/// Sends notifications to the desktop's notification service over the session bus. It connects
/// in the background; <see cref="Available"/> is true while a service owns the name. Sending
/// never waits: a failure is kept and logged on the next call from the frame loop, and the game
/// falls back to a toast once the service is gone. The notifications it sent are closed when
/// the game quits.
/// </summary>
public sealed class DesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public static readonly ObjectPath ServicePath = new("/org/freedesktop/Notifications");
    public const string AppName = "Tiny Diner";

    private readonly Connection connection;
    private readonly ConcurrentQueue<string> problems = new();
    private readonly ConcurrentBag<uint> sent = new();
    private readonly Log? log;
    private INotifications? proxy;
    private volatile bool available;
    private int sending, checking;
    private long lastCheck;

    private DesktopNotifier(string address, Log? log)
    {
        this.log = log;
        connection = NewConnection(address);
    }

    /// <summary>Starts connecting to the bus at <paramref name="address"/>; null when there is no bus address.</summary>
    public static DesktopNotifier? Start(string? address, Log? log)
    {
        if (string.IsNullOrEmpty(address)) return null;
        var notifier = new DesktopNotifier(address, log);
        _ = notifier.ConnectAsync();
        return notifier;
    }

    /// <summary>
    /// A connection that keeps no synchronisation context: its replies and calls go through the
    /// thread pool, never back to a thread that may be waiting (the frame loop, a test).
    /// </summary>
    public static Connection NewConnection(string address) =>
        new(new ClientConnectionOptions(address) { SynchronizationContext = null, RunContinuationsAsynchronously = true });

    /// <summary>The session bus of this desktop session.</summary>
    public static string? SessionAddress => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>Done once connected and the service was looked for (tests wait on it).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    private Task ConnectAsync() => Ready = Task.Run(async () =>
    {
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            proxy = connection.CreateProxy<INotifications>(ServiceName, ServicePath);
            available = await connection.IsServiceActiveAsync(ServiceName).ConfigureAwait(false);
            lastCheck = Environment.TickCount64;
        }
        catch (Exception e)
        {
            available = false;
            problems.Enqueue("no session bus: " + e.Message);
        }
    });

    /// <summary>How often the service is looked for again (it may start or stop while the game runs).</summary>
    public int RecheckMilliseconds { get; set; } = 5000;

    public bool Available
    {
        get
        {
            ReportProblems();
            if (proxy != null && Environment.TickCount64 - Volatile.Read(ref lastCheck) >= RecheckMilliseconds && Interlocked.Exchange(ref checking, 1) == 0)
                _ = Task.Run(Recheck);
            return available;
        }
    }

    private async Task Recheck()
    {
        try { available = await connection.IsServiceActiveAsync(ServiceName).ConfigureAwait(false); }
        catch (Exception e)
        {
            available = false;
            problems.Enqueue("the bus went away: " + e.Message);
        }
        finally
        {
            Volatile.Write(ref lastCheck, Environment.TickCount64);
            Volatile.Write(ref checking, 0);
        }
    }

    /// <summary>Notifications being sent now.</summary>
    public int Sending => Volatile.Read(ref sending);

    public void Notify(string? title, string? body)
    {
        ReportProblems();
        var p = proxy;
        if (p == null) return;
        Interlocked.Increment(ref sending);
        _ = Task.Run(async () =>
        {
            try
            {
                uint id = await p.NotifyAsync(AppName, 0, "", title ?? "", body ?? "", Array.Empty<string>(),
                    new Dictionary<string, object>(), -1).ConfigureAwait(false);
                sent.Add(id);
            }
            catch (Exception e)
            {
                available = false;
                problems.Enqueue("notification not sent: " + e.Message);
            }
            finally { Interlocked.Decrement(ref sending); }
        });
    }

    private void ReportProblems()
    {
        while (problems.TryDequeue(out var m)) log?.Warn("desktop notifications: " + m);
    }

    public void Dispose()
    {
        var p = proxy;
        if (p != null && available)
        {
            // what this run showed goes with it; a second at most, the game is quitting
            try { Task.WhenAll(sent.Select(p.CloseNotificationAsync)).Wait(TimeSpan.FromSeconds(1)); }
            catch (Exception) { /* the service went first */ }
        }
        connection.Dispose();
    }
}
