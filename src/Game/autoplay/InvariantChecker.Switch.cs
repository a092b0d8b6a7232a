#nullable enable
namespace TinyDiner;

public sealed partial class InvariantChecker
{
    // the last map seen ready, and what it was when its switch began
    private GamePlayController readyMap;
    private string readyScene, readyNext;
    private int readyId;
    private bool switching, rodeGate;
    private int moneyAtSwitch, unlockedAtSwitch;
    private bool moneyFellInSwitch;
    private readonly List<int> martIds = new();

    /// <summary>
    /// What a map switch may do: money does not fall while the switch runs (nothing is bought on
    /// the way); the map left has its save on disk with at least the sites it had open; a gate
    /// leads to its map's next map; the new map is the profile's <c>currentMart</c>; the store
    /// records keep every map once played, each once, the map left and the new one included.
    /// </summary>
    private void CheckMapSwitch(UserData user)
    {
        if (user == null) return;
        var map = GamePlayController.HasInstance ? GamePlayController.Instance : null;
        if (readyMap != null && !switching && (readyMap.IsSwitching || map != readyMap))
        {
            switching = true;
            moneyAtSwitch = user.money;
            moneyFellInSwitch = false;
            unlockedAtSwitch = Unlocked(readyMap);
            rodeGate = GateLeaving(readyMap);
        }
        if (switching && !moneyFellInSwitch && user.money < moneyAtSwitch)
        {
            Fail($"money fell from {moneyAtSwitch} to {user.money} while leaving {readyScene}");
            moneyFellInSwitch = true;
        }
        if (map == null || !map.allowSaveGame || map == readyMap) return;

        // a new map is ready
        string scene = map.SceneObject.Scene.Name;
        if (user.currentMart != scene) Fail($"{scene} is ready but the profile's currentMart is '{user.currentMart}'");
        if (readyMap != null && scene != readyScene)
        {
            if (rodeGate && scene != readyNext) Fail($"the gate of {readyScene} led to {scene}, not to its next map '{readyNext}'");
            int saved = SavedUnlocks(readyScene);
            if (saved < 0) Fail($"{readyScene} was left without a readable save");
            else if (saved < unlockedAtSwitch) Fail($"{readyScene} was left with {unlockedAtSwitch} sites open but its save holds {saved}");
            if (!HasMart(user, readyId)) Fail($"the store records lost {readyScene} (id {readyId}) on the switch");
        }
        int id = map._mapConfig?.mapId ?? 0;
        if (id > 0 && !HasMart(user, id)) Fail($"{scene} is ready but has no store record (id {id})");
        CheckMarts(user);
        readyMap = map;
        readyScene = scene;
        readyNext = map._mapConfig?.nextMap ?? "";
        readyId = id;
        switching = false;
    }

    /// <summary>Store records: every id once, and none seen before goes missing.</summary>
    private void CheckMarts(UserData user)
    {
        var marts = user.marts;
        for (int i = 0; i < martIds.Count; i++)
            if (!HasMart(user, martIds[i])) Fail($"the store record of map {martIds[i]} went missing");
        if (marts == null) return;
        for (int i = 0; i < marts.Count; i++)
        {
            if (marts[i] == null) continue;
            for (int k = i + 1; k < marts.Count; k++)
                if (marts[k] != null && marts[k].id == marts[i].id) Fail($"two store records for map {marts[i].id}");
            if (!martIds.Contains(marts[i].id)) martIds.Add(marts[i].id);
        }
    }

    private static bool HasMart(UserData user, int id)
    {
        if (user.marts == null) return false;
        for (int i = 0; i < user.marts.Count; i++)
            if (user.marts[i] != null && user.marts[i].id == id) return true;
        return false;
    }

    private static int Unlocked(GamePlayController map)
    {
        int n = 0;
        for (int i = 0; i < map._builds.Count && i < map._locations.Count; i++)
            if (map._locations[i] != null && !map._locations[i].SceneObject.IsDestroyed && map._locations[i].SceneObject.ActiveSelf) n++;
        return n;
    }

    private static bool GateLeaving(GamePlayController map)
    {
        foreach (var l in map._locations)
            if (l is LocationNextMap gate && gate.IsLeaving) return true;
        return false;
    }

    /// <summary>Open sites in the map's save on disk; -1 when there is none to read.</summary>
    private static int SavedUnlocks(string scene)
    {
        var text = NivraSdk.FileHelper.LoadTextFromFile(MapSaveFile.FileName(scene));
        if (string.IsNullOrWhiteSpace(text) || !SaveJson.TryReadSaveGame(text, out var save) || save.mapName != scene) return -1;
        int n = 0;
        if (save.locations != null)
            foreach (var entry in save.locations)
                if (entry != null && entry.isUnlock) n++;
        return n;
    }
}
