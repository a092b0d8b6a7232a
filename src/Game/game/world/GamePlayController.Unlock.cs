/*
 * Carries out what follows once a build site is paid for, and plays the effect of an upgrade.
 * UnlockLocation swaps the site for its location, applies the configuration entry at the same
 * index, then updates progress, walkable area and save, in that order. BuildAdsUnlock hands a site
 * over for building only after a finished rewarded advert. UpgradeLocationFx starts a pooled
 * UpgradeFxVisit, whose two delayed calls show the effect and later end it. Both unlocks and
 * upgrades raise the shared progressMartCurrent, capped at progressMartMax, and can refresh the
 * upgrade badge through UpgradeCheckNotify.
 */
using TinyDiner.Engine;

namespace TinyDiner;

public sealed partial class GamePlayController
{
    public const float UnlockCameraDelay = 1.5f;
    public const float UpgradeFxHold = 2f;

    /// <summary>Unlock bookkeeping when a build site is paid off: show the location, reveal sites, add customers, progress, save.</summary>
    public void UnlockLocation(LocationBuild build)
    {
        if (build == null || build.goResult == null) return;
        var result = build.goResult;
        // This check makes a repeated call harmless: an open location adds no progress, customers
        // or tips a second time.
        if (result.ActiveSelf)
        {
            // already open (a site open from the start): nothing to sell
            build.SceneObject.SetActive(false);
            return;
        }
        var resultLocation = result.GetComponent<LocationBase>();
        // Set before the activation below, so whatever activation runs already sees the flag.
        if (resultLocation is LocationTableVip vip) vip.isJustUnlock = true;
        result.SetActive(true);
        build.SceneObject.SetActive(false);

        // The index is -1 when the result has no LocationBase or is not in the list. Everything
        // tied to an index is then skipped, but progress, RecordUnlock and the save still run.
        int i = resultLocation != null ? _locations.IndexOf(resultLocation) : -1;
        var configs = _mapConfig?.locations;
        if (i >= 0)
        {
            var config = configs != null && i < configs.Count ? configs[i] : null;
            if (config != null)
            {
                AddProductItemStack(config.productUnlock);
                var revealed = new List<Transform>();
                if (config.locationUnlocks != null)
                    foreach (int x in config.locationUnlocks)
                    {
                        // The index is used in both parallel lists, so it must be valid in each;
                        // others are passed over.
                        if (x < 0 || x >= _builds.Count || x >= _locations.Count) continue;
                        // A location already open keeps its site hidden, so it is not offered
                        // again and the camera is not sent to it.
                        if (_locations[x].SceneObject.ActiveSelf) continue;
                        _builds[x].SceneObject.SetActive(true);
                        revealed.Add(_builds[x].Transform);
                    }
                if (config.activeCustomer > 0)
                {
                    // Customers are switched on as the next run of the list: with countCustomer 3
                    // and activeCustomer 2, entries 3 and 4. The loop bound reads countCustomer,
                    // so it is raised only afterwards.
                    for (int c = countCustomer; c < countCustomer + config.activeCustomer && c < playerCustomers.Count; c++)
                        playerCustomers[c].SceneObject.SetActive(true);
                    countCustomer += config.activeCustomer;
                }
                if (cameraFollow != null)
                {
                    if (resultLocation._locationType == LocationType.MAP) cameraFollow.ZoomOutToTarget(result.Transform, UnlockCameraDelay);
                    if (config.zoomAction == CameraZoom.ZOOMOUT) cameraFollow.ZoomOutToTarget(revealed, UnlockCameraDelay);
                    else if (config.zoomAction == CameraZoom.ZOOMIN) cameraFollow.ZoomInToTarget(revealed, UnlockCameraDelay);
                }
                if (GameConfig.INTER_UPGRADE_SHOW && config.priceUnlock >= (_mapConfig?.moneyMinAds ?? 0))
                    MediationAds.Instance?.ShowInterstitialAd(sceneName.ToLowerInvariant() + "_inter_unlocklocation", r =>
                    {
                        if (r == ShowResultADS.Finished) ResetTimeInter();
                    });
            }
            if (resultLocation is LocationDecor decor)
            {
                // The total grows first because both tip box calls take the new total. Tips of 2
                // and 3 gathered before a money pile exists wait in tipMoney; a pile decor worth 5
                // then loads 10.
                tipMoney += decor.tipMoney;
                if (decor.HasMoneyPile())
                {
                    locationTipBox = decor;
                    decor.LoadTipBox(tipMoney);
                }
                else locationTipBox?.AddTipBox(decor.tipMoney, tipMoney);
            }
            if (resultLocation is LocationPlayer spot && spot.playerAI is PlayerAICollector collector && collector.humanType == HumanType.COLLECTOR)
            {
                playerCollector = collector;
                // The lambda holds this collector, so the delayed start reaches it even if
                // playerCollector changes within the half second.
                Runtime.Tweens.DelayedCall(this, 0.5f, () => collector.SetWorking(true, (int)GameConfig.TIME_COLLECTOR_WORK));
            }
            // A high-water mark: opening a lower index later leaves it unchanged.
            if (i > maxIndexUnlock) maxIndexUnlock = i;
            if (_mapConfig != null && _mapConfig.mapId <= 3)
                AnalyticsEvents.LogEvent("MAP_" + _mapConfig.mapId + "_BUILD_" + i);
            // The badge is refreshed only if this location has upgrade data; one refresh covers
            // all upgrades, hence the break.
            foreach (var data in GetUpgradeDatas())
                if (data.config.index == i) { UpgradeCheckNotify(); break; }
        }

        // Each opened location counts as one unit: going from 4 to 5 with a maximum of 20 gives
        // 0.25. A maximum of zero gives 0 instead of a division by zero.
        progressMartCurrent = Math.Min(progressMartCurrent + 1f, progressMartMax);
        progressMart = progressMartMax > 0f ? progressMartCurrent / progressMartMax : 0f;
        if (_mapConfig != null)
            DatabaseController.Instance?.UpdateProgressMart(_mapConfig.mapId, sceneName, progressMart, _mapConfig.moneyBase);

        RefreshWalkableArea();
        ReservePlay();
        PlayFx(SoundCode.SFX_BUILDUNLOCKED);
        RecordUnlock(i);
        // Called after the counters and RecordUnlock, so the save sees this unlock.
        SaveGame();
        // The pattern "1 or 15 or 30" is a single test, so the map condition applies to all three
        // indices.
        if (_mapConfig != null && _mapConfig.mapId >= 2 && i is 1 or 15 or 30)
            NivraRateAppController.Instance?.ShowRate();
    }

    /// <summary>
    /// Finished visits waiting for reuse; overlapping effects each take their own.
    /// </summary>
    private readonly Stack<UpgradeFxVisit> upgradeFxVisits = new();

    /// <summary>One upgrade effect in progress: shown once the camera is there, hidden after the hold. Pooled.</summary>
    private sealed class UpgradeFxVisit
    {
        private readonly GamePlayController map;
        public SceneObject Fx;
        public float Move;
        public Action Done;
        /// <summary>
        /// Delegates made once per visit, so a reused visit allocates none.
        /// </summary>
        public readonly Action Show, End;

        public UpgradeFxVisit(GamePlayController map)
        {
            this.map = map;
            Show = OnShow;
            End = OnEnd;
        }

        private void OnShow()
        {
            NivraSdk.NivraAudioController.Instance?.PlaySound(SoundCode.SFX_UPGRADE, false);
            Fx?.SetActive(true);
            // Counted from the moment of showing, with Move included: if Move is 0.5, the effect
            // appears at 0.5 s and ends 2.5 s later, at 3 s.
            map.Runtime.Tweens.DelayedCall(map, Move + UpgradeFxHold, End);
        }

        private void OnEnd()
        {
            // Copied out and cleared before the visit returns to the stack, because the callback
            // may start another upgrade that pops this same visit and overwrites its fields.
            var fx = Fx;
            var done = Done;
            Fx = null;
            Done = null;
            map.upgradeFxVisits.Push(this);
            if (fx != null)
            {
                fx.SetActive(false);
                // Taken off the character it may have been riding on, back under the map.
                fx.Transform.SetParent(map.Transform, true);
            }
            done?.Invoke();
            map.uiGamePlay?.ShowBlack();
        }
    }

    /// <summary>New furniture is carved out of the walkable area, so customers walk round it.</summary>
    public void RefreshWalkableArea()
    {
        if (Runtime.Navigation.Area != null) Runtime.Navigation.Rebuild();
    }

    /// <summary>An advert site: the rewarded advert unlocks it when watched to the end.</summary>
    public void BuildAdsUnlock(LocationBuild build)
    {
        if (build == null) return;
        var ads = MediationAds.Instance;
        if (ads == null) return;
        // On "Map03" the placement starts with "map03_unlock_".
        string placement = sceneName.ToLowerInvariant() + "_unlock_" + build.GetResultName();
        ads.ShowRewardedVideoAd(placement, result =>
        {
            switch (result)
            {
                case ShowResultADS.Failed: ShowError(TextNoInternet); break;
                case ShowResultADS.Skipped: ShowError(TextNoSkip); break;
                case ShowResultADS.Finished:
                    build.BuildNewPosition();
                    ResetTimeInter();
                    break;
            }
        });
    }

    /// <summary>The cheapest next upgrade, for the HUD's upgrade badge.</summary>
    public void UpgradeCheckNotify()
    {
        // Start value of the minimum, and what the HUD receives when there are no upgrades.
        int m = 9999999;
        if (upgradeDatas != null)
            foreach (var data in upgradeDatas) m = Math.Min(m, data.GetMinMoneyNotify());
        uiGamePlay?.NotiUpgradeSetData(m);
    }

    /// <summary>The effect after an upgrade: the camera visits it, it shows for 2 s, then <paramref name="actionDone"/> runs.</summary>
    public void UpgradeLocationFx(LocationBase location, bool isUpgradeSpeed, Action actionDone, bool callProgress)
    {
        // Paired with ShowBlack in OnEnd, which runs after the callback.
        uiGamePlay?.HideBlack();
        SceneObject fx = null;
        if (location is LocationMachine)
        {
            fx = goFxMachineUpgrade;
            if (fx != null) fx.Transform.Position = location.Transform.Position;
        }
        else if (location != null)
        {
            fx = isUpgradeSpeed ? goFxSpeedUpgrade : goFxStackUpgrade;
            var character = (location as LocationPlayer)?.playerAI;
            if (fx != null && character != null)
            {
                // The effect rides on the character; its local values are reset after the parent
                // changes, so it sits exactly on it at normal size.
                var t = fx.Transform;
                t.SetParent(character.Transform, false);
                t.LocalPosition = System.Numerics.Vector3.Zero;
                t.LocalScale = System.Numerics.Vector3.One;
                t.LocalRotation = System.Numerics.Quaternion.Identity;
            }
        }
        float move = cameraFollow != null ? cameraFollow.timeMoveCamera : 0f;
        // the effect shows only once the camera is there, so the visit goes to the place it stands on
        var spot = (location as LocationPlayer)?.playerAI?.Transform ?? location?.Transform;
        // Without an effect the camera stays put, yet the visit below still runs, so actionDone
        // and ShowBlack are still reached.
        if (fx != null) cameraFollow?.ZoomInToTarget(spot, UpgradeFxHold);
        var visit = upgradeFxVisits.Count > 0 ? upgradeFxVisits.Pop() : new UpgradeFxVisit(this);
        visit.Fx = fx;
        visit.Move = move;
        visit.Done = actionDone;
        Runtime.Tweens.DelayedCall(this, move, visit.Show);
        if (callProgress)
        {
            // An upgrade adds PROGRESS_UPGRADE_RATIO where an unlock adds 1, under the same cap.
            progressMartCurrent = Math.Min(progressMartCurrent + GameConfig.PROGRESS_UPGRADE_RATIO, progressMartMax);
            progressMart = progressMartMax > 0f ? progressMartCurrent / progressMartMax : 0f;
            if (_mapConfig != null)
                DatabaseController.Instance?.UpdateProgressMart(_mapConfig.mapId, sceneName, progressMart, _mapConfig.moneyBase);
        }
        UpgradeCheckNotify();
    }
}
