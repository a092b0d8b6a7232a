namespace TinyDiner;

public sealed partial class GamePlayController
{
    /// <summary>Writes the map save; does nothing until the map has finished restoring.</summary>
    public void SaveGame()
    {
        if (!allowSaveGame) return;
        MapSaveFile.Write(BuildSave());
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
        for (int i = 0; i < locationTableVips.Count; i++)
        {
            var vip = locationTableVips[i];
            if (vip.taskWorks != null && vip.timeEatCurrent > 0f)
                save.tableVips.Add(new TableVipSave { index = i, tasks = vip.taskWorks, time = (int)vip.timeEatCurrent, money = (int)vip.money });
            else
                save.tableVips.Add(new TableVipSave { index = i, tasks = null, money = 0, time = (int)vip.timeWait });
        }
        return save;
    }
}
