using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

public sealed partial class GamePlayController
{
    public const float DelayedRestoreTime = 0.5f;
    private const int FirstNavPriority = 30;

    /// <summary>Shows the HUD, gives customers their points and builds the item pools for the map's kinds.</summary>
    public void Init()
    {
        uiGamePlay = NivraLayerController.Instance?.ShowLayer("LGamePlay") as LGamePlay;
        int points = transCustomers.Count;
        for (int i = 0; i < playerCustomers.Count; i++)
            playerCustomers[i].indexPoint = i < points ? i : Runtime.Random.Range(0, Math.Max(1, points));
        var kinds = new List<ItemType>();
        foreach (var location in _locations)
        {
            if (location is not LocationMachine machine) continue;
            AddKind(kinds, machine.GetProductType());
            foreach (var m in machine.materialTypes) AddKind(kinds, m);
        }
        // a material spot's kind is normally a machine's material too; alone it still needs its pool
        foreach (var location in _locations)
            if (location is LocationMaterial material && material.itemType != ItemType.NONE) AddKind(kinds, material.itemType);
        ItemController.Instance?.InitItemPool(kinds);
        ReserveTrayItems();
    }

    /// <summary>
    /// Every pool of a kind that machines hold starts with two trays' worth per tray of that kind
    /// (one on the tray, one carried to or from it): a map whose trays stay full does not grow its
    /// pools in play.
    /// </summary>
    private void ReserveTrayItems()
    {
        var items = ItemController.Instance;
        if (items == null) return;
        foreach (var location in _locations)
        {
            if (location is not LocationMachine machine) continue;
            items.ReserveItems(machine.product.itemType, 2 * machine.product.positions.Count);
            foreach (var tray in machine.materials) items.ReserveItems(tray.itemType, 2 * tray.positions.Count);
        }
    }

    private static void AddKind(List<ItemType> kinds, ItemType t)
    {
        if (!kinds.Contains(t)) kinds.Add(t);
    }

    /// <summary>When the running map's build began (wall clock, universal time).</summary>
    internal static readonly RuntimeValue<DateTime> BuildBegan = new(default);

    /// <summary>
    /// The wait before the delayed restore: <see cref="DelayedRestoreTime"/> of game time, or, when
    /// frames follow the wall clock, what is left of it since the map's build began.
    /// </summary>
    private float RestoreDelay()
    {
        if (GameApp.LoadingSince.Value == null) return DelayedRestoreTime;
        float spent = (float)(DateTime.UtcNow - BuildBegan.Value).TotalSeconds;
        return Math.Clamp(DelayedRestoreTime - spent, 0f, DelayedRestoreTime);
    }

    /// <summary>Restores the map from its save in the fixed order of steps.</summary>
    public void InitMap()
    {
        if (cameraFollow != null) cameraFollow.allowZoom = false;
        countCustomer = 0;
        // a site open from the start (the player's own spot) is no step of progress
        foreach (var b in _builds)
            if (!b.isPrepaid) progressMartMax += 1f;
        var configs = _mapConfig?.locations ?? new List<MapLocation>();

        for (int i = 0; i < _builds.Count; i++)
        {
            if (i < configs.Count) _builds[i].SetMoney(configs[i].priceUnlock);
            if (i < _locations.Count) _builds[i].goResult = _locations[i].SceneObject;
        }

        SortLocations();

        // bounded by this map (not by the fixed 256 entries) in the restore, once an old save's entries are moved to their locations
        loadedSave = MapSaveFile.Load(sceneName, _mapConfig, bound: false);
        if (loadedSave == null)
        {
            progressMartCurrent = 1f;
            for (int i = 0; i < _builds.Count && i < configs.Count; i++) _builds[i].SetMoney(configs[i].priceUnlock);
        }
        else
        {
            RestoreFromSave(loadedSave, configs);
            RefreshWalkableArea();
        }

        if (locationTipBox != null) locationTipBox.LoadTipBox(tipMoney);

        int upgradeCount = _mapConfig?.upgrades?.Count ?? 0;
        if (upgradeSaves == null || upgradeSaves.Count < upgradeCount)
        {
            upgradeSaves = new List<UpgradeSave>(upgradeCount);
            for (int i = 0; i < upgradeCount; i++) upgradeSaves.Add(new UpgradeSave());
        }
        foreach (var data in GetUpgradeDatas())
        {
            data.LoadUpgradeLocation();
            progressMartMax += GameConfig.PROGRESS_UPGRADE_RATIO * data.GetProgressMax();
            progressMartCurrent += GameConfig.PROGRESS_UPGRADE_RATIO * data.GetProgressCurrent();
        }

        Runtime.Tweens.DelayedCall(this, RestoreDelay(), DelayedRestore);

        if (progressMartCurrent > progressMartMax) progressMartCurrent = progressMartMax;
        progressMart = progressMartMax > 0f ? progressMartCurrent / progressMartMax : 0f;
        if (_mapConfig != null)
            DatabaseController.Instance?.UpdateProgressMart(_mapConfig.mapId, sceneName, progressMart, _mapConfig.moneyBase);
    }

    private void SortLocations()
    {
        playerStaffs = new List<PlayerBaseController>();
        locationTableVips = new List<LocationTableVip>();
        machineLevel2 = new List<LocationBase>();
        locationAtms = new List<LocationATM>();
        int priority = FirstNavPriority;
        foreach (var location in _locations)
        {
            switch (location._locationType)
            {
                case LocationType.MACHINE when location.HasMaterial(): machineLevel2.Add(location); break;
                case LocationType.TABLEVIP when location is LocationTableVip vip: locationTableVips.Add(vip); break;
                case LocationType.ATM when location is LocationATM atm: locationAtms.Add(atm); break;
                case LocationType.PLAYER:
                    try
                    {
                        var worker = (location as LocationPlayer)?.playerAI;
                        if (worker == null || worker.humanType == HumanType.PLAYER) break;
                        worker.SetNavPriority(priority++);
                        if (worker.humanType != HumanType.CHEF) playerStaffs.Add(worker);
                    }
                    catch (Exception e) { Runtime.Log.Warn($"Worker spot '{location.Name}' skipped: {e.Message}"); }
                    break;
            }
        }
        foreach (var c in playerCustomers) c.SetNavPriority(priority++);
        foreach (var c in playerCustomerVips) c.SetNavPriority(priority++);
    }

    private void RestoreFromSave(SaveGame save, List<MapLocation> configs)
    {
        upgradeSaves = save.upgrades;
        var entries = save.locations ??= new List<MapLocationSave>();
        if (IsSaveBeforeMineSpot(save))
        {
            // written before the player's own spot became location 0: its entries start at location 1
            entries.Insert(0, new MapLocationSave { isUnlock = true });
            Runtime.Log.Info($"Map save of {sceneName} comes from before the player's own spot; its entries move up by one.");
        }
        // prices and counts against this map's configuration, once the entries sit at their locations
        SaveLimits.Report(MapSaveFile.FileName(sceneName), SaveLimits.Clamp(save, _mapConfig, out int repriced), repriced);
        // Entries beyond the map's lists are skipped: a save may come from an older layout.
        int count = Math.Min(entries.Count, Math.Min(_builds.Count, _locations.Count));
        for (int j = 0; j < count; j++)
        {
            var entry = entries[j];
            if (entry == null) continue;
            var build = _builds[j];
            if (build.isPrepaid) continue;
            var location = _locations[j];
            var config = j < configs.Count ? configs[j] : null;
            try
            {
                if (entry.isUnlock)
                {
                    build.SceneObject.SetActive(false);
                    location.SceneObject.SetActive(true);
                    build.HideObject();
                    if (config != null)
                    {
                        AddProductItemStack(config.productUnlock);
                        if (config.activeCustomer > 0) countCustomer += config.activeCustomer;
                    }
                    if (location is LocationDecor decor)
                    {
                        if (decor.HasMoneyPile()) locationTipBox = decor;
                        tipMoney += decor.tipMoney;
                    }
                    if (location is LocationPlayer spot && spot.playerAI is PlayerAICollector collector && spot.playerAI.humanType == HumanType.COLLECTOR)
                        playerCollector = collector;
                    if (j > maxIndexUnlock) maxIndexUnlock = j;
                    progressMartCurrent += 1f;
                }
                else
                {
                    build.SceneObject.SetActive(entry.isBuildActive);
                    int configured = config?.priceUnlock ?? 0;
                    build.SetMoney(entry.currentPrice >= 1 ? entry.currentPrice : configured);
                }
            }
            catch (Exception e) { Runtime.Log.Warn($"Save entry {j} skipped: {e.Message}"); }
        }
        ShowSitesNewerThanSave(entries, configs);
        if (save.items != null)
            foreach (var pair in save.items)
                if (pair != null) dictItemSaled[pair.id] = pair.number;
        RestoreBoosters(save);
    }

    /// <summary>
    /// A site the map gained after the save was written (a gate added as the new last unlock) has
    /// no entry; it is shown when a location the save has open reveals it, so it is not lost.
    /// </summary>
    private void ShowSitesNewerThanSave(List<MapLocationSave> entries, List<MapLocation> configs)
    {
        int known = entries.Count;
        if (known >= _builds.Count) return;
        for (int j = 0; j < known && j < configs.Count; j++)
        {
            if (entries[j] == null || !entries[j].isUnlock || configs[j].locationUnlocks == null) continue;
            foreach (int k in configs[j].locationUnlocks)
                if (k >= known && k < _builds.Count && k < _locations.Count && !_locations[k].SceneObject.ActiveSelf)
                    _builds[k].SceneObject.SetActive(true);
        }
    }

    /// <summary>Restarts the saved boosters with the seconds they had left; unknown codes are ignored.</summary>
    public void RestoreBoosters(SaveGame save)
    {
        if (save?.booters == null) return;
        foreach (var booster in save.booters)
            if (booster != null) uiGamePlay?.UsingBooster(booster.code, booster.time);
    }

    /// <summary>
    /// A save written before the map had the player's own spot at location 0 (and so before it
    /// had upgrades): no upgrade entries although the map has some, and one location entry short.
    /// Every save since then holds one upgrade entry per configured upgrade.
    /// </summary>
    private bool IsSaveBeforeMineSpot(SaveGame save)
    {
        if (_builds.Count == 0 || !_builds[0].isPrepaid) return false;
        if ((_mapConfig?.upgrades?.Count ?? 0) == 0 || (save.upgrades != null && save.upgrades.Count > 0)) return false;
        return save.locations != null && save.locations.Count < _builds.Count;
    }

    /// <summary>Half a second after the restore: customers, machines, piles, collector, VIP orders, gift; then saving is allowed.</summary>
    private void DelayedRestore()
    {
        int customers = Math.Min(countCustomer, playerCustomers.Count);
        for (int i = 0; i < customers; i++)
        {
            var customer = playerCustomers[i];
            if (i == 0) customer.SceneObject.SetActive(true);
            else Runtime.Tweens.DelayedCall(this, i * 0.1f, () => customer.SceneObject.SetActive(true));
        }

        var save = loadedSave;
        if (save?.locations != null && save.locations.Count > 0)
        {
            int count = Math.Min(save.locations.Count, _locations.Count);
            for (int i = 0; i < count; i++)
            {
                var entry = save.locations[i];
                if (entry == null || !entry.isUnlock) continue;
                var location = _locations[i];
                try
                {
                    if (location._locationType == LocationType.MACHINE && location is LocationMachine machine)
                        machine.LoadFromSave(entry.productCount, entry.materialCounts);
                    else if (location._locationType is LocationType.TABLE or LocationType.TABLEVIP)
                        location.LoadMoneys(entry.moneys);
                }
                catch (Exception e) { Runtime.Log.Warn($"Restore of location {i} skipped: {e.Message}"); }
            }
            locationTipBox?.LoadMoneys(new List<int> { save.tipMoney });
            playerCollector?.SetWorking(save.isWorkingCollector, save.timeCollector);
            if (save.tableVips != null)
                foreach (var vip in save.tableVips)
                {
                    if (vip == null || vip.index < 0 || vip.index >= locationTableVips.Count) continue;
                    var table = locationTableVips[vip.index];
                    if (table.SceneObject.ActiveInHierarchy) table.TaskStartFromSave(vip);
                }
        }

        if (HudShowcase.IsArmed) HudShowcase.Apply(this);
        else if (_mapConfig != null && _mapConfig.reward > 0 && Runtime.Prefs.GetInt(sceneName) == 0 && !hasTutorial && tutorialController == null)
        {
            var gift = NivraLayerController.Instance?.ShowLayer("LGift") as LGift;
            gift?.ShowMoney(_mapConfig.reward);
        }

        if (cameraFollow != null) cameraFollow.allowZoom = true;
        ReservePlay();
        allowSaveGame = true;
        canvasWaiting?.Hide();
        StartupMarks.Mark("map restored");
    }

    /// <summary>
    /// Makes the tween and routine records that the map's characters will need at a busy moment
    /// (notes and dishes in flight, walks, waits) now, so that steady play makes none.
    /// </summary>
    public void ReservePlay()
    {
        int characters = 1 + playerCustomers.Count + playerCustomerVips.Count + playerStaffs.Count;
        Runtime.Tweens.Reserve(64 + 2 * characters);
        Runtime.Routines.Reserve(32 + characters);
        // a money drop's records, before the first drop
        if (moneyDrops.Count == 0) moneyDrops.Push(new MoneyDrop(this));
        droppedNotes.EnsureCapacity(64);
        // what lands on a character: a guest's bite, the notes of a pile taken by the player or the collector
        foreach (var c in playerCustomers) (c as PlayerAICustomer)?.tranMouth?.ReserveChildren(2);
        foreach (var c in playerCustomerVips) (c as PlayerAICustomer)?.tranMouth?.ReserveChildren(2);
        // a queue as long as every guest of the map
        foreach (var l in _locations)
            if (l is LocationLineUp queue) queue.customers.EnsureCapacity(playerCustomers.Count);
        playerMine?.Transform.ReserveChildren(playerMine.Transform.ChildCount + 64);
        playerCollector?.Transform.ReserveChildren(playerCollector.Transform.ChildCount + 64);
        ReserveItems();
    }

    /// <summary>
    /// Every item pool is sized for the most items of its kind that can be out at once, so no
    /// new peak in play makes a copy: its machines' trays, and what any kind may fill (the
    /// stacks carried, the table tops, a bite in every chair, one item on its way to the trash
    /// for each carrier), and the money notes for every pile. The copies are made a few a frame.
    /// </summary>
    private void ReserveItems()
    {
        var items = ItemController.Instance;
        if (items == null) return;
        int shared = 0;
        if (playerMine != null) shared += playerMine.positions.Count + 1;
        foreach (var s in playerStaffs)
            if (s != null) shared += s.positions.Count + 1;
        foreach (var l in _locations)
            if (l is DiningTable t) shared += t.product.positions.Count + t.tranChairs.Count;
        foreach (var kind in items.poolKinds)
        {
            if (kind is ItemType.MONEY or ItemType.SUITCASE) continue;
            int held = shared;
            foreach (var l in _locations)
                if (l is LocationMachine m) held += m.SlotsFor(kind);
            items.GetPool(kind)?.Reserve(held);
        }
        // notes: three piles' worth for each pile (laid, flying in over it, flying to a taker), and the drops and build payments
        int notes = MoneyNotesSpare;
        foreach (var l in _locations)
        {
            var pile = l is DiningTable t ? t.locationMoney : l is LocationDecor d ? d.locationMoney : null;
            if (pile != null && !pile.isSuitcase) notes += 3 * Math.Max(1, pile.xMax) * Math.Max(1, pile.yMax) * Math.Max(1, pile.zMax);
        }
        items.GetPool(ItemType.MONEY)?.Reserve(notes);
    }

    /// <summary>Notes out at once beside the piles: a money drop's burst, the notes paid into a build site.</summary>
    public const int MoneyNotesSpare = 64;

    /// <summary>The map's upgrade entries, built once from configuration and saves.</summary>
    public List<UpgradeData> GetUpgradeDatas()
    {
        if (upgradeDatas != null && upgradeDatas.Count > 0) return upgradeDatas;
        upgradeDatas = new List<UpgradeData>();
        var configs = _mapConfig?.upgrades;
        if (configs == null) return upgradeDatas;
        for (int i = 0; i < configs.Count && i < upgradeSaves.Count; i++)
        {
            var config = configs[i];
            var save = upgradeSaves[i];
            if (config.index == 0)
            {
                var user = DatabaseController._user;
                if (user.stackLevel < save.stackLevel) DatabaseController.Instance?.AddStackLevel(save.stackLevel);
                // a level carried from a longer ladder stops at this map's last one (the profile keeps it)
                else save.stackLevel = Math.Min(user.stackLevel, config.priceStacks?.Count ?? 0);
            }
            var location = config.index >= 0 && config.index < _locations.Count ? _locations[config.index] : null;
            upgradeDatas.Add(new UpgradeData(config, save, location));
        }
        return upgradeDatas;
    }
}
