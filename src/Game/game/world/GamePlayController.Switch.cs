#nullable enable
using System.Collections;
using TinyDiner.Engine;

namespace TinyDiner;

public sealed partial class GamePlayController
{
    /// <summary>Seconds the waiting overlay fills before the next map loads.</summary>
    public const float SwitchWaitTime = 1f;

    private RoutineHandle switchRoutine;

    /// <summary>True while a map switch is under way.</summary>
    public bool IsSwitching => switchRoutine.IsRunning;

    /// <summary>True when the map names a next map that has content to play.</summary>
    public bool HasNextMap() => !string.IsNullOrEmpty(_mapConfig?.nextMap) && HasMapContent(_mapConfig.nextMap);

    /// <summary>Switches to the map this one names as next; nothing (with a warning) when there is none to open.</summary>
    public void NextMap()
    {
        var next = _mapConfig?.nextMap;
        if (string.IsNullOrEmpty(next)) { Runtime.Log.Warn($"{sceneName} names no next map."); return; }
        LoadMap(next);
    }

    /// <summary>Switches to the map scene <paramref name="id"/> of the build list ("Map03" for 3).</summary>
    public bool LoadMap(int id)
    {
        var list = Runtime.Scenes.Source?.BuildList;
        if (list == null || id < 1 || id >= list.Count) { Runtime.Log.Warn($"There is no map {id} to travel to."); return false; }
        return LoadMap(list[id]);
    }

    /// <summary>
    /// Switches to the named map scene: the waiting overlay fills over 1 s, the map is saved,
    /// then the map loads in the background. False (with a warning) when the map has no content.
    /// </summary>
    public bool LoadMap(string id)
    {
        if (IsSwitching) return true;
        if (!HasMapContent(id)) { Runtime.Log.Warn($"Map '{id}' has no content; staying on {sceneName}."); return false; }
        switchRoutine = StartRoutine(IEWaitLoadMap(id));
        return true;
    }

    /// <summary>True when <paramref name="id"/> is a map scene of the build list with content to play.</summary>
    public bool HasMapContent(string id) =>
        Runtime.Scenes.Exists(id) && (Runtime.Scenes.Source is not GameScenes scenes || scenes.HasContent(id));

    private IEnumerator IEWaitLoadMap(string id)
    {
        yield return Wait.EndOfFrame;
        canvasWaiting?.FakeWaiting(SwitchWaitTime);
        SaveGame(); // skipped while the map has not finished restoring
        float waited = 0f;
        while (waited < SwitchWaitTime && (canvasWaiting?.imgProgress == null || canvasWaiting.imgProgress.FillAmount < 1f))
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        Runtime.Log.Info($"Travelling from {sceneName} to {id}");
        var load = Runtime.Scenes.LoadAsync(id);
        while (load != null && !load.IsDone) yield return null;
        if (load == null || load.Error != null)
        {
            // still on this map: take the overlay away and say so
            canvasWaiting?.Hide();
            NivraSdk.Notify.NivraNotifyController.Instance?.AddNotify("Map could not be opened", NivraSdk.Notify.NivraNotifyController.TypeNotify.Error);
            Runtime.Log.Error($"Map '{id}' could not be opened; staying on {sceneName}.");
        }
    }
}
