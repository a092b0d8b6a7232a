using System.Numerics;

namespace TinyDiner;

/// <summary>Game-wide tags, constants and tunables. Fields hold their start values until remote values arrive.</summary>
public static class GameConfig
{
    public const string TAG_PLAYER = "Player";
    public const string TAG_COLLECTOR = "Collector";
    public const string TAG_LOCATION = "Location";

    public const int MONEY_PER_TURN = 1;
    public const float TIME_DELAY_ACTIVE_LOCAITON = 0.5f;
    public const float TIME_MONEY_KEEP = 1.0f;
    public const float TIME_AIDELAY_CHECKTASK = 2.0f;

    /// <summary>Answered by a money pile with no free slot; never a real position.</summary>
    public static Vector3 vCompare = new(100f, 100f, 100f);

    /// <summary>Display name of map id n at index n - 1.</summary>
    public static string[] MAP_NAMES =
    {
        "Fastfood 01", "Fastfood 02", "Fastfood 03",
        "Japanese Food 01", "Japanese Food 02",
        "Italian Food 01", "Italian Food 02",
    };

    public static bool isEnableLog = false;
    public static float TIME_BUILD_DELAY_ADS = 2.0f;
    public static float PLAYER_SPEED_BASE = 8.0f;
    public static float TIME_COLLECTOR_WORK = 30f;
    public static float TIME_COLLECTOR_WORK_ADS = 300f;
    public static float TIME_COLLECTOR_CHARGING = 180f;
    public static float TIME_TABLEVIP_WAIT = 300f;
    public static float TIME_TABLEVIP_EAT = 300f;
    public static float TABLEVIP_BONUS = 10f;
    public static float TABLEVIP_ADSBONUS = 3f;
    public static float PROGRESS_UPGRADE_RATIO = 0.25f;
    public static float PROGRESS_VIP_BONUS = 0.3f;
    public static float BOOSTER_NEXT = 20f;
    public static float BOOSTER_TIME = 180f;
    public static float BOOSTER_WORKER_SPEED = 6.0f;
    public static float BOOSTER_MACHINE_SPEED = 0.5f;
    public static float MONEYREWARD_NEXT = 60f;
    public static float MONEYREWARD_WAIT = 30f;
    public static bool INTER_UPGRADE_SHOW = false;
    public static float INTER_AUTO_TIME = 60f;
    public static float INTER_MAP1_PROGRESS_SHOW = 0.1f;
    public static float INTER_RESET_TIME = 60f;
    public static float TIME_MART_FREE_ADS = 10800f;
    public static string CAMERA_SETTING = "";

    /// <summary>
    /// Applies fetched remote values, in this order: "TimeShowInterAuto" (seconds),
    /// "ProcessStartShowAdsAuto" (percent), "CameraSetting". Not called when the fetch failed.
    /// </summary>
    public static void ApplyRemoteValues(long timeShowInterAuto, long processStartShowAdsAuto, string cameraSetting)
    {
        INTER_AUTO_TIME = timeShowInterAuto;
        INTER_MAP1_PROGRESS_SHOW = processStartShowAdsAuto / 100f;
        CAMERA_SETTING = cameraSetting ?? "";
    }
}
