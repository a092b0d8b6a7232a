namespace TinyDiner;

public sealed partial class GamePlayController
{
    /// <summary>Longest stretch of play between two saves, in seconds of the unscaled clock.</summary>
    public const float AutoSaveSeconds = 30f;

    // the map save's text, written into buffers made once; it keeps the text on disk as far as
    // this run knows, and an equal save is not written again
    private readonly SaveJson.Text mapSaveText = new();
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
        MapSaveFile.Write(FillSave(autoSaveRecord ??= new SaveGame()), mapSaveText, onlyChanged);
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

    /// <summary>The map's state as a new save record.</summary>
    public SaveGame BuildSave() => FillSave(new SaveGame());

    // the record the automatic saves fill again and again
    private SaveGame autoSaveRecord;

    /// <summary>
    /// The map's state in <paramref name="save"/>: its entries, lists and nested records are
    /// reused where present, so saving the same map again makes no garbage.
    /// </summary>
    private SaveGame FillSave(SaveGame save)
    {
        save.mapName = Runtime.Scenes.ActiveSceneName;
        save.locations ??= new List<MapLocationSave>();
        var entries = save.locations;
        var configs = _mapConfig?.locations;
        if (entries.Count > _builds.Count) entries.RemoveRange(_builds.Count, entries.Count - _builds.Count);
        for (int i = 0; i < _builds.Count; i++)
        {
            var build = _builds[i];
            var location = i < _locations.Count ? _locations[i] : null;
            if (i == entries.Count) entries.Add(new MapLocationSave());
            var entry = entries[i] ??= new MapLocationSave();
            entry.isUnlock = location != null && location.SceneObject.ActiveSelf;
            entry.isBuildActive = build.SceneObject.ActiveSelf;
            entry.currentPrice = 0;
            entry.productCount = 0;
            if (entry.isUnlock)
            {
                entry.productCount = location.GetProductCount();
                entry.materialCounts = location.GetMaterialCount(entry.materialCounts);
                entry.moneys = location.GetMoneys(entry.moneys);
                continue;
            }
            entry.materialCounts = null;
            entry.moneys = null;
            if (build.moneyStart > 0 && build.GetMoney() == 0)
            {
                // paid in full, its last note still in flight: the unlock is due, and a price of 0
                // would read back as the configured price
                entry.isUnlock = true;
                entry.isBuildActive = false;
            }
            else
            {
                // a site nobody paid into writes 0, the configured price: it follows a later price list
                int left = build.GetMoney(), configured = configs != null && i < configs.Count ? configs[i]?.priceUnlock ?? 0 : 0;
                entry.currentPrice = left == configured ? 0 : left;
            }
        }
        save.items ??= new List<ItemSaledSave>();
        int n = 0;
        foreach (var (kind, number) in dictItemSaled)
        {
            if (n == save.items.Count) save.items.Add(new ItemSaledSave());
            var item = save.items[n++] ??= new ItemSaledSave();
            item.id = kind;
            item.number = number;
        }
        if (save.items.Count > n) save.items.RemoveRange(n, save.items.Count - n);
        save.upgrades = upgradeSaves ?? new List<UpgradeSave>();
        save.booters ??= new List<BoosterSave>();
        if (uiGamePlay != null) uiGamePlay.FillBoosterSave(save.booters);
        else save.booters.Clear();
        save.tipMoney = locationTipBox != null ? locationTipBox.GetMoney() : 0;
        save.timeCollector = TinyDiner.SaveGame.TimeCollectorStart;
        save.isWorkingCollector = false;
        if (playerCollector != null && playerCollector.SceneObject.ActiveInHierarchy)
        {
            save.timeCollector = (int)playerCollector.timeCurrent;
            save.isWorkingCollector = playerCollector.isWorking;
        }
        save.tableVips ??= new List<TableVipSave>();
        if (save.tableVips.Count > locationTableVips.Count) save.tableVips.RemoveRange(locationTableVips.Count, save.tableVips.Count - locationTableVips.Count);
        for (int i = 0; i < locationTableVips.Count; i++)
        {
            if (i == save.tableVips.Count) save.tableVips.Add(new TableVipSave());
            locationTableVips[i].FillTaskSave(i, save.tableVips[i] ??= new TableVipSave());
        }
        return save;
    }
}
