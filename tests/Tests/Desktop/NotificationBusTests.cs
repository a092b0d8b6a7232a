using System.Diagnostics;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using Tmds.DBus;
using Xunit;

namespace TinyDiner.Tests.Desktop;

/// <summary>A session bus for the test: the one of the session (.ci/run starts one), else a private one.</summary>
public sealed class SessionBus : IDisposable
{
    private readonly Process daemon;
    public string Address { get; }

    public SessionBus()
    {
        Address = DesktopNotifier.SessionAddress;
        if (!string.IsNullOrEmpty(Address) || DaemonPath == null) return;
        daemon = Process.Start(new ProcessStartInfo(DaemonPath, "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        Address = daemon?.StandardOutput.ReadLine();
    }

    public static string DaemonPath => File.Exists("/usr/bin/dbus-daemon") ? "/usr/bin/dbus-daemon" : null;

    public void Dispose()
    {
        if (daemon == null) return;
        try { daemon.Kill(); daemon.WaitForExit(2000); } catch (InvalidOperationException) { /* gone */ }
        daemon.Dispose();
    }
}

/// <summary>A fact skipped, with the reason, when there is neither a session bus nor dbus-daemon.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (string.IsNullOrEmpty(DesktopNotifier.SessionAddress) && SessionBus.DaemonPath == null)
            Skip = "no session bus and no dbus-daemon (apt-get install dbus-daemon; .ci/run starts a bus)";
    }
}

/// <summary>Bus tests run on their own: they wait on threads that the bus library also needs.</summary>
[CollectionDefinition(nameof(BusCollection), DisableParallelization = true)]
public sealed class BusCollection { }

[Collection(nameof(BusCollection))]
public class NotificationBusTests
{
    /// <summary>Stands in for the desktop's notification daemon.</summary>
    private sealed class Listener : INotifications
    {
        public readonly List<(string app, string summary, string body)> Shown = new();
        public readonly List<uint> Closed = new();
        public readonly TaskCompletionSource Got = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public ObjectPath ObjectPath => DesktopNotifier.ServicePath;

        public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout)
        {
            lock (Shown) Shown.Add((appName, summary, body));
            Got.TrySetResult();
            return Task.FromResult((uint)(40 + Shown.Count));
        }

        public Task CloseNotificationAsync(uint id)
        {
            lock (Closed) Closed.Add(id);
            return Task.CompletedTask;
        }
    }

    /// <summary>Waits on this thread (the runtime of a harness belongs to the thread that made it).</summary>
    private static bool Eventually(Func<bool> condition, int ms = 30000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > ms) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    [BusFact]
    public async Task A_due_notification_reaches_the_notification_service_on_the_session_bus()
    {
        using var bus = new SessionBus();
        Assert.False(string.IsNullOrEmpty(bus.Address), "no bus address");
        var log = new Log();
        var warnings = new List<string>();
        log.AddSink((level, m) => { if (level >= LogLevel.Warn) lock (warnings) warnings.Add(m); });

        // no service yet: not available, so the game shows a toast instead
        var early = DesktopNotifier.Start(bus.Address, log);
        early.RecheckMilliseconds = 50;
        await early.Ready;
        Assert.False(early.Available);

        var listener = new Listener();
        // made off the test's synchronisation context (which the connection would keep for its
        // calls), so the listener answers while the test thread waits
        using var daemon = await Task.Run(async () =>
        {
            var daemon = DesktopNotifier.NewConnection(bus.Address);
            await daemon.ConnectAsync();
            await daemon.RegisterObjectAsync(listener);
            await daemon.RegisterServiceAsync(DesktopNotifier.ServiceName);
            return daemon;
        });
        Assert.True(Eventually(() => early.Available), "the service appearing was not seen");
        early.Dispose();

        using var harness = new Harness();
        var notifier = DesktopNotifier.Start(bus.Address, log);
        Assert.True(notifier.Ready.Wait(30000), "never connected");
        harness.Runtime.Services.Register<IDesktopNotifier>(notifier);
        var manager = NivraSystemNotifyManager.Instance;
        manager.CreateNotification(0, "Lunch rush", "", "Your customers are waiting!", null, 30);
        harness.Step(1);
        Assert.Empty(listener.Shown);
        harness.Clock.Advance(TimeSpan.FromSeconds(30));
        harness.Step(1);
        Assert.True(listener.Got.Task.Wait(30000), "nothing reached the service: " + manager.sentToDesktop + "/" + manager.shownAsToast + " avail=" + notifier.Available + " sending=" + notifier.Sending + " " + string.Join("; ", warnings));
        Assert.Equal(new[] { ("Tiny Diner", "Lunch rush", "Your customers are waiting!") }, listener.Shown);
        Assert.Equal((1, 0), (manager.sentToDesktop, manager.shownAsToast));

        // what was shown is closed when the game quits
        Assert.True(Eventually(() => notifier.Sending == 0));
        notifier.Dispose();
        Assert.True(Eventually(() => { lock (listener.Closed) return listener.Closed.Count == 1; }));
        Assert.Equal(41u, listener.Closed[0]);
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task A_bus_that_cannot_be_reached_is_a_warning_and_never_an_error()
    {
        var log = new Log();
        var warnings = new List<string>();
        log.AddSink((level, m) => warnings.Add(level + " " + m));
        var notifier = DesktopNotifier.Start("unix:path=/nonexistent/tinydiner-bus", log);
        await notifier.Ready;
        Assert.False(notifier.Available);
        notifier.Notify("t", "b");
        Assert.Single(warnings);
        Assert.StartsWith("Warn desktop notifications: no session bus", warnings[0]);
        notifier.Dispose();
        Assert.Null(DesktopNotifier.Start("", log));
    }
}
