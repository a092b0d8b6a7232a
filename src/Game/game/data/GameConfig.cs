/*
 * Holds the numbers, tags and switches shared by the rest of the game in two groups: constants and
 * read-only values that are the same for everyone, and tunables that can change while the game
 * runs. Each tunable is a static property that forwards to a private set of values belonging to
 * the current runtime, so one runtime's changes do not show in another. A set begins with the
 * values written in its field initialisers. ApplyRemoteValues then overwrites three of them
 * through the same properties, and a reader sees the new value the next time it asks.
 */
#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Game-wide tags, constants and tunables. The tunables hold their start values until remote
/// values arrive; each runtime has its own set.
/// </summary>
public static class GameConfig
{
    /// <summary>
    /// Being const, these are compiled into the code that uses them, so an assembly that references
    /// them must be rebuilt after a change.
    /// </summary>
    public const string TAG_PLAYER = "Player";
    public const string TAG_COLLECTOR = "Collector";
    public const string TAG_LOCATION = "Location";

    /// <summary>
    /// Unlike the tunables further down, these numbers cannot be assigned at run time, so remote
    /// values cannot reach them.
    /// </summary>
    public const int MONEY_PER_TURN = 1;
    public const float TIME_DELAY_ACTIVE_LOCAITON = 0.5f;
    public const float TIME_MONEY_KEEP = 1.0f;
    public const float TIME_AIDELAY_CHECKTASK = 2.0f;

    /// <summary>Answered by a money pile with no free slot; never a real position.</summary>
    public static readonly Vector3 vCompare = new(100f, 100f, 100f);

    /// <summary>Display name of map id n at index n - 1.</summary>
    public static readonly string[] MAP_NAMES =
    {
        "Fastfood 01", "Fastfood 02", "Fastfood 03",
        "Japanese Food 01", "Japanese Food 02",
        "Italian Food 01", "Italian Food 02",
    };

    /// <summary>The tunables' values of one runtime, at their start values until remote values arrive.</summary>
    private sealed class Tunables
    {
        /// <summary>
        /// These initialisers are the one place where start values are set; a new tunable needs a
        /// field here and a forwarding property below.
        /// </summary>
        public bool isEnableLog = false;
        public float TIME_BUILD_DELAY_ADS = 2.0f;
        public float PLAYER_SPEED_BASE = 8.0f;
        public float TIME_COLLECTOR_WORK = 30f;
        public float TIME_COLLECTOR_WORK_ADS = 300f;
        public float TIME_COLLECTOR_CHARGING = 180f;
        public float TIME_TABLEVIP_WAIT = 300f;
        public float TIME_TABLEVIP_EAT = 300f;
        public float TABLEVIP_BONUS = 10f;
        public float TABLEVIP_ADSBONUS = 3f;
        public float PROGRESS_UPGRADE_RATIO = 0.25f;
        public float PROGRESS_VIP_BONUS = 0.3f;
        public float BOOSTER_NEXT = 20f;
        public float BOOSTER_TIME = 180f;
        public float BOOSTER_WORKER_SPEED = 6.0f;
        public float BOOSTER_MACHINE_SPEED = 0.5f;
        public float MONEYREWARD_NEXT = 60f;
        public float MONEYREWARD_WAIT = 30f;
        public bool INTER_UPGRADE_SHOW = false;
        /// <summary>
        /// In seconds, as the remote value that replaces it is.
        /// </summary>
        public float INTER_AUTO_TIME = 60f;
        /// <summary>
        /// A fraction, not a percentage: 0.1 stands for 10 percent.
        /// </summary>
        public float INTER_MAP1_PROGRESS_SHOW = 0.1f;
        public float INTER_RESET_TIME = 60f;
        public float TIME_MART_FREE_ADS = 10800f;
        public string CAMERA_SETTING = "";
    }

    /// <summary>
    /// The lambda captures nothing, so each set it makes depends on the initialisers above alone.
    /// </summary>
    private static readonly RuntimeLocal<Tunables> tunables = new(static () => new Tunables());

    /// <summary>
    /// DebugCustom asks for this on each call, so switching it takes effect from the next message,
    /// with no restart. Like the properties after it, it looks up the runtime's set on each access;
    /// code that copies the value into its own field will miss later changes.
    /// </summary>
    public static bool isEnableLog { get => tunables.Value.isEnableLog; set => tunables.Value.isEnableLog = value; }
    public static float TIME_BUILD_DELAY_ADS { get => tunables.Value.TIME_BUILD_DELAY_ADS; set => tunables.Value.TIME_BUILD_DELAY_ADS = value; }
    public static float PLAYER_SPEED_BASE { get => tunables.Value.PLAYER_SPEED_BASE; set => tunables.Value.PLAYER_SPEED_BASE = value; }
    public static float TIME_COLLECTOR_WORK { get => tunables.Value.TIME_COLLECTOR_WORK; set => tunables.Value.TIME_COLLECTOR_WORK = value; }
    public static float TIME_COLLECTOR_WORK_ADS { get => tunables.Value.TIME_COLLECTOR_WORK_ADS; set => tunables.Value.TIME_COLLECTOR_WORK_ADS = value; }
    public static float TIME_COLLECTOR_CHARGING { get => tunables.Value.TIME_COLLECTOR_CHARGING; set => tunables.Value.TIME_COLLECTOR_CHARGING = value; }
    public static float TIME_TABLEVIP_WAIT { get => tunables.Value.TIME_TABLEVIP_WAIT; set => tunables.Value.TIME_TABLEVIP_WAIT = value; }
    public static float TIME_TABLEVIP_EAT { get => tunables.Value.TIME_TABLEVIP_EAT; set => tunables.Value.TIME_TABLEVIP_EAT = value; }
    public static float TABLEVIP_BONUS { get => tunables.Value.TABLEVIP_BONUS; set => tunables.Value.TABLEVIP_BONUS = value; }
    public static float TABLEVIP_ADSBONUS { get => tunables.Value.TABLEVIP_ADSBONUS; set => tunables.Value.TABLEVIP_ADSBONUS = value; }
    public static float PROGRESS_UPGRADE_RATIO { get => tunables.Value.PROGRESS_UPGRADE_RATIO; set => tunables.Value.PROGRESS_UPGRADE_RATIO = value; }
    public static float PROGRESS_VIP_BONUS { get => tunables.Value.PROGRESS_VIP_BONUS; set => tunables.Value.PROGRESS_VIP_BONUS = value; }
    public static float BOOSTER_NEXT { get => tunables.Value.BOOSTER_NEXT; set => tunables.Value.BOOSTER_NEXT = value; }
    public static float BOOSTER_TIME { get => tunables.Value.BOOSTER_TIME; set => tunables.Value.BOOSTER_TIME = value; }
    public static float BOOSTER_WORKER_SPEED { get => tunables.Value.BOOSTER_WORKER_SPEED; set => tunables.Value.BOOSTER_WORKER_SPEED = value; }
    public static float BOOSTER_MACHINE_SPEED { get => tunables.Value.BOOSTER_MACHINE_SPEED; set => tunables.Value.BOOSTER_MACHINE_SPEED = value; }
    public static float MONEYREWARD_NEXT { get => tunables.Value.MONEYREWARD_NEXT; set => tunables.Value.MONEYREWARD_NEXT = value; }
    public static float MONEYREWARD_WAIT { get => tunables.Value.MONEYREWARD_WAIT; set => tunables.Value.MONEYREWARD_WAIT = value; }
    public static bool INTER_UPGRADE_SHOW { get => tunables.Value.INTER_UPGRADE_SHOW; set => tunables.Value.INTER_UPGRADE_SHOW = value; }
    /// <summary>
    /// Assigned by ApplyRemoteValues, so a value read before the fetch completes may differ from
    /// one read after it.
    /// </summary>
    public static float INTER_AUTO_TIME { get => tunables.Value.INTER_AUTO_TIME; set => tunables.Value.INTER_AUTO_TIME = value; }
    public static float INTER_MAP1_PROGRESS_SHOW { get => tunables.Value.INTER_MAP1_PROGRESS_SHOW; set => tunables.Value.INTER_MAP1_PROGRESS_SHOW = value; }
    public static float INTER_RESET_TIME { get => tunables.Value.INTER_RESET_TIME; set => tunables.Value.INTER_RESET_TIME = value; }
    public static float TIME_MART_FREE_ADS { get => tunables.Value.TIME_MART_FREE_ADS; set => tunables.Value.TIME_MART_FREE_ADS = value; }
    public static string CAMERA_SETTING { get => tunables.Value.CAMERA_SETTING; set => tunables.Value.CAMERA_SETTING = value; }

    /// <summary>
    /// Applies fetched remote values, in this order: "TimeShowInterAuto" (seconds),
    /// "ProcessStartShowAdsAuto" (percent), "CameraSetting". Not called when the fetch failed.
    /// </summary>
    public static void ApplyRemoteValues(long timeShowInterAuto, long processStartShowAdsAuto, string cameraSetting)
    {
        // The whole number of seconds converts implicitly to float.
        INTER_AUTO_TIME = timeShowInterAuto;
        // The float divisor turns percent into a fraction and keeps the decimals: 25 gives 0.25,
        // whereas dividing by the integer 100 would give 0. A remote 10 equals the start value of
        // 0.1.
        INTER_MAP1_PROGRESS_SHOW = processStartShowAdsAuto / 100f;
        // A null setting is stored as an empty string, so readers of the property do not get null
        // from here.
        CAMERA_SETTING = cameraSetting ?? "";
    }
}
