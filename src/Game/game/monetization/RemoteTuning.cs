using System.Globalization;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>What one fetch of the remote configuration answered.</summary>
public sealed class RemoteFetch
{
    public bool Success;
    /// <summary>The values by key, as text (numbers in the invariant culture, bools as true / false).</summary>
    public IReadOnlyDictionary<string, string> Values;
    /// <summary>Why it failed, for the log.</summary>
    public string Error;

    public static RemoteFetch Failed(string why) => new() { Success = false, Error = why };
}

/// <summary>A remote configuration service: one fetch of its current values (no cache). The task may end on another thread.</summary>
public interface IRemoteConfigService
{
    Task<RemoteFetch> FetchAsync();
}

/// <summary>
/// The few tunables that can change without a new build: fetched once, 5 s after launch, and
/// written into <see cref="GameConfig"/> on the frame loop. A value out of its range is refused
/// (the tunable keeps what it had); a failed fetch leaves the built-in values and is not retried.
/// </summary>
public sealed class RemoteTuning : SingleInstance<RemoteTuning>
{
    public const float StartDelay = 5f;
    public const string keyTimeShowInter = "TimeShowInterAuto";
    public const string keyProcessShowAds = "ProcessStartShowAdsAuto";
    public const string keyOpenCheckNetwork = "OpenCheckNetwork";
    public const string keyCamSetting = "CameraSetting";

    /// <summary>The values registered before fetching, used for keys the service does not have.</summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        [keyTimeShowInter] = "90",
        [keyProcessShowAds] = "7",
        [keyOpenCheckNetwork] = "true",
        [keyCamSetting] = "",
    };

    private sealed class State
    {
        public bool isFetched, isFetching;
    }

    private static readonly RuntimeLocal<State> state = new(static () => new State());

    /// <summary>Values have been applied.</summary>
    public static bool isFetched { get => state.Value.isFetched; private set => state.Value.isFetched = value; }
    public static bool isFetching { get => state.Value.isFetching; private set => state.Value.isFetching = value; }

    public Action<bool> callback;
    public float timeShow;
    public int rateShow;
    public bool isOpen;
    public string cameraSetting;

    private Task<RemoteFetch> pending;
    private float startWait = StartDelay;

    protected override bool KeepAcrossLoads => true;

    protected override void Update()
    {
        if (startWait > 0f)
        {
            // real time: a map's pause of the game does not hold the fetch back
            startWait -= Time.UnscaledDeltaTime;
            if (startWait <= 0f) SetFectch();
        }
        if (pending != null && pending.IsCompleted) Complete();
    }

    public void SetFectch() => Fetch(ok => { if (ok) Runtime.Log.Info("Fetch Success"); });

    /// <summary>Starts the one fetch; a call while it runs is ignored, one after success answers true at once.</summary>
    public void Fetch(Action<bool> callback)
    {
        if (isFetching) return;
        this.callback = callback;
        if (isFetched)
        {
            callback?.Invoke(true);
            return;
        }
        isFetching = true;
        try
        {
            var service = Runtime.Services.Get<IRemoteConfigService>()
                ?? throw new InvalidOperationException("no remote configuration was given");
            pending = service.FetchAsync() ?? throw new InvalidOperationException("the service started no fetch");
        }
        catch (Exception e)
        {
            // fetching stays marked: a failed start is not retried during the run
            Runtime.Log.Info($"Remote configuration not fetched ({Log.Bounded(e.Message)}); the built-in tunables apply");
            this.callback?.Invoke(false);
        }
    }

    private void Complete()
    {
        var task = pending;
        pending = null;
        bool result;
        if (!task.IsCompletedSuccessfully)
        {
            Runtime.Log.Warn($"Remote configuration fetch failed: {Log.Bounded(task.Exception?.GetBaseException().Message ?? "cancelled")}; the built-in tunables apply");
            result = false;
        }
        else if (task.Result is not { Success: true } fetched)
        {
            Runtime.Log.Warn($"Remote configuration fetch failed: {Log.Bounded(task.Result?.Error ?? "no answer")}; the built-in tunables apply");
            result = false;
        }
        else
        {
            try { Apply(fetched.Values); }
            catch (Exception e) { Runtime.Log.Error($"___Bug Get Remote_________ {Log.Bounded(e.Message)}"); }
            isFetched = true;
            result = true;
        }
        callback?.Invoke(result);
        isFetching = false;
    }

    private void Apply(IReadOnlyDictionary<string, string> values)
    {
        string Read(string key) => values != null && values.TryGetValue(key, out var v) && v != null ? v : Defaults[key];

        float interval = GameConfig.INTER_AUTO_TIME;
        var text = Read(keyTimeShowInter);
        if (TryNumber(text, out double seconds) && seconds > 0) interval = (float)Math.Round(seconds);
        else Refuse(keyTimeShowInter, text, "must be a number of seconds above 0");
        timeShow = interval;

        rateShow = (int)MathF.Round(GameConfig.INTER_MAP1_PROGRESS_SHOW * 100f);
        text = Read(keyProcessShowAds);
        if (TryNumber(text, out double percent) && percent >= 0 && percent <= 100) rateShow = (int)Math.Round(percent);
        else Refuse(keyProcessShowAds, text, "must be a percentage from 0 to 100");

        string camera = GameConfig.CAMERA_SETTING;
        text = Read(keyCamSetting);
        if (text.Length == 0 || CameraFollow.TryParseSetting(text, out _)) camera = text;
        else Refuse(keyCamSetting, text, "must be three groups of three finite numbers, sizes above 0");
        cameraSetting = camera;

        GameConfig.ApplyRemoteValues((long)interval, rateShow, camera);

        text = Read(keyOpenCheckNetwork);
        if (TryBool(text, out bool open))
        {
            isOpen = open;
            PingManager.Instance?.SetCheckInterNet(open);
        }
        else Refuse(keyOpenCheckNetwork, text, "must be true or false");

        Runtime.Log.Info($"Remote {keyTimeShowInter} = {GameConfig.INTER_AUTO_TIME.ToString(CultureInfo.InvariantCulture)}, {keyProcessShowAds} = {(GameConfig.INTER_MAP1_PROGRESS_SHOW * 100f).ToString("0.#", CultureInfo.InvariantCulture)}, {keyOpenCheckNetwork} = {(isOpen ? "true" : "false")}, {keyCamSetting} = '{Log.Bounded(GameConfig.CAMERA_SETTING)}'");
    }

    private void Refuse(string key, string value, string why) =>
        Runtime.Log.Warn($"Remote {key} '{Log.Bounded(value)}' refused: {why}; it keeps its value");

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TryBool(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "true": case "1": value = true; return true;
            case "false": case "0": value = false; return true;
            default: value = false; return false;
        }
    }
}
