namespace TinyDiner;

public sealed partial class GamePlayController
{
    /// <summary>Longest stretch of play between two saves, in seconds of the unscaled clock.</summary>
    public const float AutoSaveSeconds = 30f;

    // the text of the map save on disk as far as this run knows; an equal save is not written again
    private string mapSaveOnDisk;
    private float autoSaveClock;

    /// <summary>
    /// Saves the map and then the profile (through the profile store, which writes the map first);
    /// does nothing until the map has finished restoring.
    /// </summary>
    public void SaveGame() => SaveGame(onlyChanged: false);

    private void SaveGame(bool onlyChanged)
    {
        if (!allowSaveGame) return;
        var db = DatabaseController.Instance;
        if (db != null) db.SaveAll(onlyChanged);
        else WriteMapSave(onlyChanged);
    }

    /// <summary>The map's own file only; the profile store calls it before it writes the profile.</summary>
    internal void WriteMapSave(bool onlyChanged)
    {
        if (!allowSaveGame) return;
        MapSaveFile.Write(BuildSave(), onlyChanged ? mapSaveOnDisk : null, out mapSaveOnDisk);
    }

    /// <summary>Saves after every <see cref="AutoSaveSeconds"/> of play, so a crash loses at most that much.</summary>
    private void TrackAutoSave()
    {
        if (!allowSaveGame) return;
        autoSaveClock += Time.UnscaledDeltaTime;
        if (autoSaveClock < AutoSaveSeconds) return;
        autoSaveClock = 0f;
        SaveGame(onlyChanged: true);
    }

    /// <summary>The map's state as a save record.</summary>
    public SaveGame BuildSave()
    {
        var save = new SaveGame { mapName = Runtime.Scenes.ActiveSceneName };
        for (int i = 0; i < _builds.Count; i++)
        {
            var build = _builds[i];
            var location = i < _locations.Count ? _locations[i] : null;
            var entry = new MapLocationSave
            {
                isUnlock = location != null && location.SceneObject.ActiveSelf,
                isBuildActive = build.SceneObject.ActiveSelf,
            };
            if (entry.isUnlock)
            {
                entry.currentPrice = 0;
                entry.productCount = location.GetProductCount();
                entry.materialCounts = location.GetMaterialCount();
                entry.moneys = location.GetMoneys();
            }
            else if (build.moneyStart > 0 && build.GetMoney() == 0)
            {
                // paid in full, its last note still in flight: the unlock is due, and a price of 0
                // would read back as the configured price
                entry.isUnlock = true;
                entry.isBuildActive = false;
            }
            else entry.currentPrice = build.GetMoney();
            save.locations.Add(entry);
        }
        foreach (var (kind, number) in dictItemSaled)
            save.items.Add(new ItemSaledSave { id = kind, number = number });
        save.upgrades = upgradeSaves ?? new List<UpgradeSave>();
        save.booters = uiGamePlay?.GetBoosterSave() ?? new List<BoosterSave>();
        save.tipMoney = locationTipBox != null ? locationTipBox.GetMoney() : 0;
        if (playerCollector != null && playerCollector.SceneObject.ActiveInHierarchy)
        {
            save.timeCollector = (int)playerCollector.timeCurrent;
            save.isWorkingCollector = playerCollector.isWorking;
        }
        save.tableVips = new List<TableVipSave>();
        for (int i = 0; i < locationTableVips.Count; i++) save.tableVips.Add(locationTableVips[i].GetTaskSave(i));
        return save;
    }
}
