using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Owns the profile: loads "user.rest" when it registers (in the start scene), keeps it as the
/// shared record <see cref="_user"/> for the whole run, and writes it on pause, on exit
/// and after the store-progress, free-reward and stack-level operations. The record is held
/// per runtime.
/// </summary>
public sealed class DatabaseController : SingleInstance<DatabaseController>
{
    public const string UserFileName = "user.rest";
    public const int DeveloperMoney = 999999;
    /// <summary>Seconds away after which the welcome-back screen is offered (48 hours).</summary>
    public const double WelcomeBackSeconds = 172800;

    private sealed class Profile
    {
        public UserData user;
        public bool loaded;
    }

    private static readonly RuntimeLocal<Profile> profile = new(static () => new Profile());

    /// <summary>The profile, read and changed directly by the rest of the game.</summary>
    public static UserData _user
    {
        get => profile.Value.user;
        set => profile.Value.user = value;
    }

    /// <summary>True once the profile has been loaded (the start scene waits for it).</summary>
    public static bool IsLoaded
    {
        get => profile.Value.loaded;
        private set => profile.Value.loaded = value;
    }

    // After ResetData nothing is written again, so the next start really begins anew.
    private bool resetPending;

    protected override bool KeepAcrossLoads => true;

    protected override void OnRegistered()
    {
        resetPending = false;
        LoadUser();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveUser();
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance)
        {
            SaveUser();
            IsLoaded = false;
        }
        base.OnDestroy();
    }

    private void LoadUser()
    {
        UserData user = null;
        var text = FileHelper.LoadTextFromFile(UserFileName);
        if (!string.IsNullOrWhiteSpace(text))
        {
            if (SaveJson.TryReadUserData(text, out user))
            {
                user.customizes ??= new List<UserCustomize>();
                user.marts ??= new List<UserMartData>();
                SaveLimits.Report(UserFileName, SaveLimits.Clamp(user));
            }
            else
            {
                NivraDebug.LogWarning("Profile " + UserFileName + " is not readable; starting a new profile.");
                FileHelper.MoveAside(UserFileName);
            }
        }
        else if (text == null && FileHelper.IsPresent(UserFileName))
        {
            // Present but unreadable: keep it out of the way of the next save.
            NivraDebug.LogWarning("Profile " + UserFileName + " could not be read; starting a new profile.");
            FileHelper.MoveAside(UserFileName);
        }

        user ??= new UserData();
        if (NivraGameConfig.Instance is { isDeveloper: true }) user.money = DeveloperMoney;
        if (user.customizes.Count == 0)
        {
            user.customizes.Add(new UserCustomize { customizeType = CustomizeType.EQUIPMENT, id = 1, ads = 0, isUsing = true });
            user.customizes.Add(new UserCustomize { customizeType = CustomizeType.BAG, id = 1, ads = 0, isUsing = true });
            user.customizes.Add(new UserCustomize { customizeType = CustomizeType.PET, id = 1, ads = 0, isUsing = true });
        }
        _user = user;
        IsLoaded = true;
        CannotSave = !AtomicFile.CanWriteIn(Runtime.DataPath, out var why);
        if (CannotSave) NivraDebug.LogWarning("Progress cannot be saved: nothing can be written in " + Runtime.DataPath + " (" + Log.Bounded(why) + ")");
    }

    /// <summary>True when the data folder took no file at start (read-only, or not a folder): the map tells the player.</summary>
    public bool CannotSave { get; private set; }

    // the profile's text, written into buffers made once; it keeps the text on disk as far as
    // this run knows, and an equal profile is not written again
    private readonly SaveJson.Text profileText = new();

    /// <summary>
    /// Writes the profile to "user.rest"; failures are logged and swallowed. The open map's save
    /// and the preferences are written first: money that left the profile for a build site is
    /// then on disk in the site before the profile without it is, and a flag that guards money
    /// (a pickup taken) before the money it paid. A kill between two of the writes never loses money.
    /// </summary>
    public void SaveUser() => SaveAll(onlyChanged: false);

    /// <summary>The map save, the preferences and the profile, in that order; with <paramref name="onlyChanged"/> a file whose text did not change is not written again.</summary>
    public void SaveAll(bool onlyChanged)
    {
        GamePlayController.instance?.WriteMapSave(onlyChanged);
        SavePrefs(Runtime);
        if (_user == null || resetPending) return;
        try
        {
            var text = profileText.Write(_user);
            if ((!onlyChanged || !profileText.IsKept(text)) && FileHelper.WriteBytesToFile(UserFileName, text)) profileText.Keep(text);
        }
        catch (Exception e)
        {
            NivraDebug.LogError("Profile not saved: " + e.Message);
        }
    }

    /// <summary>Writes the preference store now (when it changed); a failure is logged and shown like a failed save.</summary>
    public static void SavePrefs(Runtime runtime)
    {
        if (runtime == null) return;
        try
        {
            runtime.Prefs.Save();
            prefsFailing.Set(runtime, false);
        }
        catch (Exception e)
        {
            if (!prefsFailing.Of(runtime)) NivraDebug.LogError("Preferences not saved: " + Log.Bounded(e.Message));
            prefsFailing.Set(runtime, true);
            FileHelper.ShowWriteFailure(e);
        }
    }

    private static readonly RuntimeValue<bool> prefsFailing = new();

    /// <summary>Adds to the money (negative to spend), never below 0, and raises CHANGEMONEY with the new total.</summary>
    public void UpdateMoney(int add)
    {
        if (_user == null) return;
        long total = (long)_user.money + add;
        _user.money = (int)Math.Clamp(total, 0L, int.MaxValue);
        EventBus.Dispatch(DispatchCode.CHANGEMONEY, _user.money);
    }

    public UserMartData GetUserMartData(int martId)
    {
        var marts = _user?.marts;
        if (marts == null) return null;
        for (int i = 0; i < marts.Count; i++)
            if (marts[i] != null && marts[i].id == martId) return marts[i];
        return null;
    }

    /// <summary>Sets the map's progress and money base (adding its entry the first time), then saves.</summary>
    public void UpdateProgressMart(int mapId, string mapName, float progress, int moneyBase)
    {
        if (_user == null) return;
        var mart = GetUserMartData(mapId);
        if (mart != null)
        {
            mart.progress = progress;
            mart.moneyBase = moneyBase;
        }
        else
        {
            _user.marts ??= new List<UserMartData>();
            _user.marts.Add(new UserMartData
            {
                id = mapId,
                mapName = mapName,
                progress = progress,
                moneyBase = moneyBase,
                lastTimeReward = TimeStamp.Format(TimeStamp.Now),
            });
        }
        SaveUser();
    }

    /// <summary>Restarts the map's free-reward countdown, then saves.</summary>
    public void ReceiveFreeMoney(int mapId)
    {
        var mart = GetUserMartData(mapId);
        if (mart != null) mart.lastTimeReward = TimeStamp.Format(TimeStamp.Now);
        SaveUser();
    }

    /// <summary>
    /// Records this sign-in and answers 0 for a first start (or a sign-in time that does not
    /// parse), 1 when more than 48 hours passed since the last one, else 2.
    /// </summary>
    public int AllowShowWelcomeBack()
    {
        if (_user == null) return 0;
        var now = TimeStamp.Now;
        var last = _user.lastSignin;
        _user.lastSignin = TimeStamp.Format(now);
        if (!TimeStamp.TryParse(last, out var previous)) return 0;
        return (now - previous).TotalSeconds > WelcomeBackSeconds ? 1 : 2;
    }

    public void AddStackLevel(int stackLevel)
    {
        if (_user == null) return;
        _user.stackLevel = stackLevel;
        SaveUser();
    }

    public UserCustomize GetUserCustomize(CustomizeType customizeType, int id)
    {
        var list = _user?.customizes;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].customizeType == customizeType && list[i].id == id) return list[i];
        return null;
    }

    public UserCustomize GetUserCustomizeUsing(CustomizeType customizeType)
    {
        var list = _user?.customizes;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].customizeType == customizeType && list[i].isUsing) return list[i];
        return null;
    }

    /// <summary>Empties "user.rest" so the next start creates a new profile (debug control).</summary>
    public void ResetData()
    {
        FileHelper.WriteTextToFile(UserFileName, "");
        resetPending = true;
    }
}
