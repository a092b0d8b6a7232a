using NivraSdk;
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Local notifications. A notification is scheduled a number of seconds ahead; when it falls due
/// while the game runs it goes to the desktop's notification service (<see cref="IDesktopNotifier"/>)
/// where one is running, else it is shown as a toast. Nothing outlives the run: every start
/// clears what earlier runs left.
/// </summary>
public sealed class NivraSystemNotifyManager : SingleInstance<NivraSystemNotifyManager>
{
    public const string androidChannelId = "nivrasdk_channel_0";
    public const string iosKey = "nivrasdk";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const int ChannelImportance = 4;
    public const string SmallIcon = "icon_small_1";
    public const string LargeIcon = "icon_large_1";

    /// <summary>A notification waiting for its time.</summary>
    public sealed class Scheduled
    {
        public int index;
        public string title, subTitle, info, data;
        public DateTime fireTime;
    }

    public DateTime dTimeStart;
    public readonly List<Scheduled> pending = new();
    /// <summary>Notifications that went to the desktop's service / were shown as toasts.</summary>
    public int sentToDesktop, shownAsToast;
    /// <summary>The data of the notification the game was opened from (a desktop game is never opened from one).</summary>
    public string lastRespondedData;

    /// <summary>The running manager, made on first use.</summary>
    public static new NivraSystemNotifyManager Instance => InstanceOrNew;

    public static NivraSystemNotifyManager instance => Instance;

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered()
    {
        dTimeStart = Runtime.Clock.Now;
        RemoveAllNotification();
    }

    /// <summary>Cancels every scheduled notification.</summary>
    public void RemoveAllNotification() => pending.Clear();

    /// <summary>Schedules a notification <paramref name="secondPush"/> seconds from now; the texts are translation terms.</summary>
    public void CreateNotification(int index, string title, string subTitle, string info, string data, double secondPush)
    {
        var n = new Scheduled
        {
            index = index,
            title = NivraLocalize.Get(title),
            subTitle = NivraLocalize.Get(subTitle),
            info = NivraLocalize.Get(info),
            data = data,
            fireTime = Runtime.Clock.Now.AddSeconds(Math.Max(0, secondPush)),
        };
        NivraDebug.LogWarning("android notify " + n.title);
        pending.Add(n);
    }

    /// <summary>The data of the notification that opened the game; none on the desktop.</summary>
    public string GetLastRespondedData() => lastRespondedData;

    public double GetSecondFromOpenApp() => (Runtime.Clock.Now - dTimeStart).TotalSeconds;

    protected override void Update()
    {
        if (pending.Count == 0) return;
        var now = Runtime.Clock.Now;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].fireTime > now) continue;
            var n = pending[i];
            pending.RemoveAt(i--);
            Deliver(n);
        }
    }

    private void Deliver(Scheduled n)
    {
        // something is ready: a window in the background asks for the user's eye
        Runtime.Services.Get<IWindowAttention>()?.RequestAttention();
        var notifier = Runtime.Services.Get<IDesktopNotifier>();
        bool sent = false;
        if (notifier != null && notifier.Available)
        {
            try
            {
                notifier.Notify(n.title, n.info);
                sent = true;
            }
            catch (Exception e) { Runtime.Log.Warn("notification not sent to the desktop: " + e.Message); }
        }
        if (sent)
        {
            sentToDesktop++;
            return;
        }
        shownAsToast++;
        var text = string.IsNullOrEmpty(n.info) ? n.title : string.IsNullOrEmpty(n.title) ? n.info : n.title + ": " + n.info;
        if (NivraNotifyController.Instance is { } toasts) toasts.AddNotify(text, NivraNotifyController.TypeNotify.Normal);
        else Runtime.Log.Info("notification: " + text);
    }
}
