using System.Collections;
using NivraSdk;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The start scene's loader: fills its progress bar over 1.5 s, waits for the profile and the
/// device configuration, then loads the map the profile names in the background.
/// </summary>
public sealed class SceneStart : Component
{
    public const float ProgressTime = 1.5f;
    /// <summary>At most this part of the bar is filled by the time before the first frame.</summary>
    public const float MaxHeadStart = 0.9f;

    public UIImage imgProgress;
    public string sceneName = "Map01";

    /// <summary>The background load once started (read by tests and the host).</summary>
    public SceneLoad load;

    protected override void Start()
    {
        if (imgProgress != null)
        {
            // the time spent before the first frame was loading too: the bar begins that far on
            var now = DateTime.UtcNow;
            float spent = GameApp.LoadingSince.Value is DateTime since ? Math.Clamp((float)(now - since).TotalSeconds, 0f, ProgressTime * MaxHeadStart) : 0f;
            if (GameApp.LoadingSince.Value != null) barDue = now.AddSeconds(ProgressTime - spent);
            float from = spent / ProgressTime;
            imgProgress.FillAmount = from;
            Runtime.Tweens.Value(this, from, 1f, ProgressTime - spent, v => imgProgress.FillAmount = v)
                .OnComplete(() => imgProgress.FillAmount = 1f);
        }
        StartRoutine(IEWaitLoadScene());
        WarmUpMap();
    }

    /// <summary>Reads the map the profile names while the bar fills, so its load is quick when the bar is full.</summary>
    private void WarmUpMap()
    {
        var name = DatabaseController.IsLoaded && !string.IsNullOrEmpty(DatabaseController._user?.currentMart) ? DatabaseController._user.currentMart : sceneName;
        if (!Content.HasMap(name)) return; // a missing map is reported when the load starts
        System.Threading.Tasks.Task.Run(() =>
        {
            // a map that cannot be read fails again, and is reported, when it is loaded
            try { Content.Map(name); } catch { }
        });
    }

    private IEnumerator IEWaitLoadScene()
    {
        yield return Wait.EndOfFrame;
        yield return new WaitUntil(() => DatabaseController.IsLoaded);
        yield return new WaitUntil(() => NivraGameConfig.HasInstance);
        yield return new WaitUntil(BarFull);
        StartupMarks.Mark("bar full");
        var user = DatabaseController._user;
        if (string.IsNullOrEmpty(user.currentMart)) user.currentMart = sceneName;
        var target = user.currentMart;
        if (!HasContent(target))
        {
            Runtime.Log.Warn($"Profile names map '{target}', which has no content; opening {sceneName}.");
            target = user.currentMart = sceneName;
        }
        load = Runtime.Scenes.LoadAsync(target);
        while (load != null && !load.IsDone) yield return null;
        if (load != null && load.Error == null) yield break;
        if (target != sceneName)
        {
            Runtime.Log.Warn($"Map '{target}' could not be opened; opening {sceneName}.");
            user.currentMart = sceneName;
            load = Runtime.Scenes.LoadAsync(sceneName);
            while (load != null && !load.IsDone) yield return null;
            if (load != null && load.Error == null) yield break;
        }
        Runtime.Fail($"No map could be opened ('{sceneName}' failed to load); the game cannot start.");
    }

    // when the bar is due full by the wall clock (hosts whose frames follow it); none for game time only
    private DateTime? barDue;

    /// <summary>
    /// The bar is full, or (a host whose frames follow the wall clock) its time is up by the wall
    /// clock: frames the game clock did not count in full (a slow one is cut to a tenth of a
    /// second, the step lags the clock) do not hold the map back, and the bar shows full when it opens.
    /// </summary>
    private bool BarFull()
    {
        if (imgProgress == null || imgProgress.FillAmount >= 1f) return true;
        if (barDue is not DateTime due || DateTime.UtcNow < due) return false;
        Runtime.Tweens.Kill(this);
        imgProgress.FillAmount = 1f;
        return true;
    }

    private bool HasContent(string name) =>
        Runtime.Scenes.Exists(name) && (Runtime.Scenes.Source is not GameScenes scenes || scenes.HasContent(name));

    /// <summary>
    /// Debug action: forgets the profile, the current map's save and the tutorial progress. The
    /// running game writes neither file again (the pause and quit saves would bring them back).
    /// </summary>
    public static void ResetDataAll()
    {
        if (DatabaseController.HasInstance) DatabaseController.Instance.ResetData();
        else FileHelper.WriteTextToFile(DatabaseController.UserFileName, "");
        FileHelper.WriteTextToFile(GamePlayController.sceneName + ".rest", "");
        if (GamePlayController.HasInstance) GamePlayController.Instance.allowSaveGame = false;
        // every tutorial starts again, the side tutorials and the second map's included
        var prefs = Runtime.Current.Prefs;
        foreach (var key in TutorialController.AllKeys) prefs.SetInt(key, 0);
    }
}
