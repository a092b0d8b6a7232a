/*
 * Plays whole maps through MapPlayer and checks two things: that a simple player can finish Map01
 * in a sensible time, and that steady play allocates no memory. Bot makes one decision per Act
 * call and steers with the joystick, so the game sees ordinary input. The steady-play tests open
 * the restaurant with granted money, let it warm up until pools have grown, and then measure
 * allocated bytes on the test's own thread. Fixed seeds keep the random draws the same from run to
 * run.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;
using Xunit.Abstractions;

namespace TinyDiner.Tests.Game.World;

/// <summary>
/// A simple player plays Map01 through the joystick: pay what it can afford, collect the piles,
/// and otherwise serve the open orders (feeding the hot dog machine from the sausage crate).
/// The map is tuned so that this reaches the last unlock in roughly 15 to 25 minutes: the
/// restaurant by about 14 minutes, then the staff spots (340 to 520), whose workers help.
/// </summary>
public class Map01PlaythroughTests
{
    private readonly ITestOutputHelper output;
    public Map01PlaythroughTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Holds no plan between decisions: each Act looks at the map afresh, so a walk or wait that
    /// fails is simply reconsidered at the next call.
    /// </summary>
    private sealed class Bot
    {
        private readonly MapPlayer p;
        private readonly List<Vector3> corners = new();
        public Bot(MapPlayer p) => this.p = p;

        private Vector3 Pos => p.Player.Transform.Position;

        /// <summary>Walks the path to the walkable point nearest <paramref name="target"/>; false when it made no headway.</summary>
        public bool Go(Vector3 target, float near = 0.35f)
        {
            var nav = p.R.Navigation;
            // A target inside furniture or a machine is replaced by the nearest walkable point
            // within 3 units; if there is none, the raw target is kept.
            if (nav.FindNearestWalkable(target, out var goal, 3f)) target = goal;
            corners.Clear();
            nav.CalculatePath(Pos, target, corners);
            // With no path found, the bot walks straight at the target.
            if (corners.Count == 0) corners.Add(target);
            foreach (var c in corners)
            {
                // These track the closest distance reached to this corner and the seconds since it
                // last improved.
                float best = float.MaxValue, since = 0f;
                while (true)
                {
                    var d = c - Pos;
                    // Height is ignored, otherwise a target above the floor might never count as
                    // reached.
                    d.Y = 0f;
                    float len = d.Length();
                    if (len < near) break;
                    // Only a gain of more than 0.05 counts as headway. After 1.5 seconds without
                    // one the stick is released and the walk given up, so a blocked bot cannot
                    // loop for ever.
                    if (len < best - 0.05f) { best = len; since = 0f; }
                    else if ((since += MapPlayer.Step) > 1.5f) { p.R.Input.Feed.Stick = Vector2.Zero; return false; }
                    // The length is at least near here, so the division cannot meet zero.
                    var dir = d / len;
                    p.R.Input.Feed.Stick = new Vector2(dir.X, dir.Z);
                    p.Frames(1);
                }
            }
            p.R.Input.Feed.Stick = Vector2.Zero;
            p.Frames(1);
            return true;
        }

        /// <summary>
        /// A timeout is not reported. Callers carry on, and the next decision sorts out what was
        /// left undone.
        /// </summary>
        public void Wait(Func<bool> done, float seconds) => p.RunUntil(done, seconds);

        private int Carrying(ItemType kind)
        {
            int n = 0;
            var items = p.Player.items;
            if (items == null) return 0;
            foreach (var i in items) if (i != null && i._itemType == kind) n++;
            return n;
        }

        /// <summary>One decision, as a person standing still would take it.</summary>
        public void Act()
        {
            // Jobs are tried in a fixed order: starting money, the cheapest site it can afford,
            // the fullest pile, the first open order, dropping useless goods, and last a short
            // rest. Most branches return after one job because the map may have changed meanwhile.
            var map = p.Map;
            var pickup = p.Location<LocationMoney>("Money_Start");
            if (pickup.SceneObject.ActiveSelf) { Go(pickup.Transform.Position); return; }

            LocationBuild cheapest = null;
            foreach (var b in map._builds)
                if (b.SceneObject.ActiveSelf && b.money > 0 && (cheapest == null || b.money < cheapest.money)) cheapest = b;
            if (cheapest != null && p.Money >= cheapest.money)
            {
                var site = cheapest;
                // Paying takes time while the player stands on the site, and the site switches
                // itself off when paid in full.
                if (Go(site.Transform.Position, 0.5f)) Wait(() => !site.SceneObject.ActiveSelf, 8f);
                return;
            }

            SubLocationMoney richest = null;
            foreach (var l in map._locations)
            {
                if (!l.SceneObject.ActiveSelf) continue;
                var pile = (l as LocationTable)?.locationMoney ?? (l as LocationDecor)?.locationMoney;
                // Piles below 8 are left to grow, as a walk for small change would keep the bot
                // from serving.
                if (pile != null && pile.curMoney >= 8 && (richest == null || pile.curMoney > richest.curMoney)) richest = pile;
            }
            if (richest != null)
            {
                var pile = richest;
                if (Go(pile.Transform.Position, 0.4f)) Wait(() => pile.curMoney == 0, 3f);
                return;
            }

            foreach (var l in map._locations)
            {
                if (l is not LocationTable table || !table.SceneObject.ActiveSelf) continue;
                var need = table.GetNeedItems();
                if (need == null || need.Count == 0) continue;
                var kind = need[0];
                int wanted = 0;
                // What is still missing from the order, for example 4 ordered and 1 delivered
                // gives 3.
                foreach (var t in table.taskWorks) if (t.idItem == kind) wanted = t.quantity - t.current;
                var machine = map.GetLocationByType(LocationType.MACHINE).Find(m => m.GetProductType() == kind) as LocationMachine;
                // Nothing on the map makes this kind, so the next table gets a chance.
                if (machine == null) continue;
                if (Carrying(kind) == 0)
                {
                    // Feeds the machine only when its ready products fall short of the need,
                    // capped at 3, and its first tray holds fewer than 3. Otherwise the bot goes
                    // straight to the product side.
                    if (machine.HasMaterial() && machine.product.CountItem() < Math.Min(wanted, 3) && machine.materials[0].CountItem() < 3)
                    {
                        var source = map.GetLocationByType(LocationType.MATERIAL).Find(m => m.GetProductType() == machine.materials[0].itemType);
                        var material = machine.materials[0].itemType;
                        // Foreign goods would take up stack space, so they go to the trash before
                        // the material is fetched.
                        if (Carrying(material) == 0 && p.Player.CountItem() > 0) DropAll();
                        Go(source.Transform.Position, 0.6f);
                        Wait(() => p.Player.IsFullStack(), 3f);
                        Go(machine.GetPosMaterial(), 0.4f);
                        Wait(() => Carrying(material) == 0, 3f);
                    }
                    // Material the machine did not take is still in hand and would block the
                    // products.
                    if (p.Player.CountItem() > 0 && Carrying(kind) == 0) DropAll();
                    Go(machine.GetPosProduct(), 0.4f);
                    // Waits for the smaller of the missing amount and what the player can carry: 5
                    // wanted with room for 3 means leaving with 3.
                    Wait(() => Carrying(kind) >= Math.Min(wanted, p.Player.curentMax) || p.Player.IsFullStack(), 8f);
                }
                Go(table.Transform.Position, 0.5f);
                Wait(() => !table.IsNeedItem(kind) || Carrying(kind) == 0, 2f);
                return;
            }
            // Reached only when no order could be served; goods that some table could still use
            // are kept.
            if (p.Player.CountItem() > 0 && !AnyTableWantsWhatIsCarried()) { DropAll(); return; }
            // Time has to move on even with nothing to do, otherwise the caller's loop would never
            // end.
            p.Seconds(0.5f);
        }

        private bool AnyTableWantsWhatIsCarried()
        {
            foreach (var l in p.Map._locations)
                if (l is LocationTable t && t.SceneObject.ActiveSelf)
                    foreach (var i in p.Player.items)
                        if (i != null && t.IsNeedItem(i._itemType)) return true;
            return false;
        }

        private void DropAll()
        {
            var trash = p.Map.GetLocationNearestByType(LocationType.TRASH, Pos);
            Go(trash.Transform.Position, 0.6f);
            Wait(() => p.Player.CountItem() == 0, 4f);
        }
    }

    [Fact]
    public void A_simple_player_reaches_the_last_unlock_of_Map01_in_12_to_30_minutes()
    {
        using var p = new MapPlayer(seed: 5);
        var bot = new Bot(p);
        // Locations and sites share their indices, but the location list can be longer, so the
        // last site's index picks the last one that can be unlocked.
        var last = p.Map._locations[p.Map._builds.Count - 1];
        float start = p.R.Time.Time;
        var unlockedAt = new List<string>();
        int unlocked = 0;
        // The limit is in game time and lies above the accepted 30 minutes, so a slow run still
        // ends and its unlock times can be printed.
        while (!last.SceneObject.ActiveSelf && p.R.Time.Time - start < 35f * 60f)
        {
            bot.Act();
            int now = p.Map._locations.Take(p.Map._builds.Count).Count(l => l.SceneObject.ActiveSelf);
            if (now != unlocked)
            {
                unlocked = now;
                unlockedAt.Add($"{(p.R.Time.Time - start) / 60f:0.0} min: {unlocked} unlocked, money {p.Money}");
            }
        }
        float minutes = (p.R.Time.Time - start) / 60f;
        foreach (var line in unlockedAt) output.WriteLine(line);
        output.WriteLine($"last unlock after {minutes:0.0} min");
        Assert.True(last.SceneObject.ActiveSelf, "the last site was not reached in 35 minutes:\n" + string.Join("\n", unlockedAt));
        Assert.InRange(minutes, 12f, 30f);
        Assert.Equal(0, p.R.ExceptionCount);

        // the analytics file holds the unlocks and the play-time marks, one JSON line each
        var events = File.ReadAllLines(Path.Combine(p.Dir, AnalyticsLog.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Contains("MAP_1_BUILD_" + (p.Map._builds.Count - 1), events);
        // The name continues after the prefix, so only the start is compared. A run of at least 12
        // minutes passes both the 5 and the 10 minute mark, and each must be logged once.
        Assert.Single(events, e => e.StartsWith("PLAYTIME_5_MAP_1_", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("PLAYTIME_10_MAP_1_", StringComparison.Ordinal));
    }
}

/// <summary>
/// Measures the managed memory that running frames and saves allocate on the test's thread. Warm-up
/// comes before each measurement, because pools and buffers may allocate while they grow.
/// </summary>
[Collection(AloneCollection.Name)]
public class Map01SteadyPlayTests
{
    [Theory]
    [InlineData("Map01", "Machine_HotDog")]
    [InlineData("Map02", "Machine_Fryer")]
    public void A_running_restaurant_with_seated_customers_a_waiting_queue_and_every_worker_at_work_allocates_nothing_per_frame(string scene, string porterMachine)
    {
        using var p = new MapPlayer(seed: 3, scene: scene);
        // open the whole restaurant, staff included, paid with granted money (the VIP table has a
        // steady-play check of its own below; its orders would change this one's random draws)
        DatabaseController.Instance.UpdateMoney(5000);
        var map = p.Map;
        for (int i = 0; i < map._builds.Count; i++)
        {
            if (map._locations[i] is LocationTableVip) continue;
            // Either way the site ends up built; one that is not yet shown has to be switched on
            // first.
            if (map._builds[i].SceneObject.ActiveSelf) map._builds[i].BuildNewPosition();
            else { map._builds[i].SceneObject.SetActive(true); map._builds[i].BuildNewPosition(); }
        }
        // The starting money would otherwise stay lying in the scene, as nobody plays here.
        p.Location<LocationMoney>("Money_Start").SceneObject.SetActive(false);
        var staff = map._locations.OfType<LocationPlayer>().Select(s => s.playerAI).OfType<PlayerAIStaff>().ToList();
        var waiter = staff.OfType<PlayerAIWaiter>().Single();
        var porter = staff.OfType<PlayerAIPorter>().Single();
        var chef = staff.OfType<PlayerAIChef>().Single();
        var collector = staff.OfType<PlayerAICollector>().Single();
        Assert.True(p.RunUntil(() => map._locations.OfType<LocationTable>().All(t => t.taskWorks != null), 90f), "tables never all ordered");
        collector.SetWorking(true, 300); // as after its advert: it works through the warm-up and the window
        // four minutes of service: pools, holders and order texts reach the sizes steady play needs
        p.Seconds(240f);
        Assert.True(chef.isAtWork);
        // the machine's materials are used up: the porter goes to fetch more in the window
        var grill = p.Location<LocationMachine>(porterMachine);
        // The materials go back to their pool, so the porter's next trip borrows from it instead
        // of making new items.
        foreach (var tray in grill.materials)
            while (tray.PopItem() is { } sausage) sausage.GiveBack();
        Assert.True(p.RunUntil(() => porter.state != AIMachineState.IDLE, 3f), "the porter took no job");

        var waiterStates = new HashSet<AIWaiterState>(16);
        var porterStates = new HashSet<AIMachineState>(16);
        // in the window: an automatic save, an automatic advert and their log lines (to the game's log file, as on the desktop)
        var saveFile = NivraSdk.FileHelper.GetPath(MapSaveFile.FileName(scene));
        var savedBefore = File.GetLastWriteTimeUtc(saveFile);
        var ads = MediationAds.Instance;
        int adverts = ads.interstitialRequests + ads.rewardedRequests;
        p.LogToFileOnly();
        long bytes = 0;
        // The window is 5 seconds longer than the automatic save interval at 60 frames a second,
        // so one save must fall inside it. At the 35 seconds named in the message that is 2100
        // frames.
        for (int i = 0; i < 60 * (int)(GamePlayController.AutoSaveSeconds + 5); i++)
        {
            // The adverts are requested at 2 and 10 seconds, outside the measured stretch; the
            // frames that run them are inside it.
            if (i == 120) ads.ShowInterstitialAd("steady_inter", null);
            if (i == 600) ads.ShowRewardedVideoAd("steady_reward", null);
            // Measuring frame by frame leaves out what the test itself allocates between frames.
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Frames(1);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            waiterStates.Add(waiter.state);
            porterStates.Add(porter.state);
        }
        Assert.Equal(0, p.R.ExceptionCount);
        Assert.True(bytes == 0, $"{bytes} bytes in 35 s of play");
        Assert.True(File.GetLastWriteTimeUtc(saveFile) > savedBefore, "no automatic save in the window");
        Assert.Equal(adverts + 2, ads.interstitialRequests + ads.rewardedRequests);
        // Without these checks a restaurant standing idle would also pass with zero bytes.
        Assert.Contains(waiterStates, s => s is AIWaiterState.MACHINE or AIWaiterState.TABLE);
        Assert.Contains(porterStates, s => s is AIMachineState.MATERIAL or AIMachineState.MACHINE);
        Assert.True(collector.isWorking && (collector.isMoving || collector.locationCurrent != null), "the collector was not at work");
        output.WriteLine($"waiter {string.Join(",", waiterStates)}; porter {string.Join(",", porterStates)}");
    }

    private readonly ITestOutputHelper output;
    public Map01SteadyPlayTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_automatic_save_of_a_running_map_leaves_little_garbage_and_skips_an_unchanged_file()
    {
        using var p = new MapPlayer(seed: 3);
        DatabaseController.Instance.UpdateMoney(5000);
        var map = p.Map;
        for (int i = 0; i < map._builds.Count; i++)
        {
            map._builds[i].SceneObject.SetActive(true);
            map._builds[i].BuildNewPosition();
        }
        p.Seconds(60f);
        var file = NivraSdk.FileHelper.GetPath(MapSaveFile.FileName(map.Runtime.Scenes.ActiveSceneName));
        // The first save lets reusable buffers grow; the second, forced although nothing has
        // changed, shows the lasting cost.
        DatabaseController.Instance.SaveAll(onlyChanged: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        DatabaseController.Instance.SaveAll(onlyChanged: false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{bytes} bytes for one save of the map and the profile");
        Assert.True(bytes < 4096, $"{bytes} bytes for one save");
        // unchanged since: nothing is written
        var written = File.GetLastWriteTimeUtc(file);
        // Setting the file's time back 5 minutes makes any rewrite visible, even one that follows
        // immediately.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        DatabaseController.Instance.SaveAll(onlyChanged: true);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
        Assert.True(SaveJson.TryReadSaveGame(File.ReadAllText(file), out var save));
        // All sites were built above, so each entry must read as unlocked; this also shows that
        // the cheaply written file is complete.
        Assert.All(save.locations, l => Assert.True(l.isUnlock));
    }

    [Fact]
    public void A_VIP_meal_on_its_clock_allocates_nothing_per_frame()
    {
        using var p = new MapPlayer(seed: 4);
        DatabaseController.Instance.UpdateMoney(5000);
        var map = p.Map;
        // the restaurant and its VIP table, without staff (what is measured is the VIP meal)
        for (int i = 0; i < map._builds.Count; i++)
        {
            // Skips spots that hold a hired worker. The player's own spot and spots without a
            // worker are still built.
            if (map._locations[i] is LocationPlayer { playerAI: not null and not PlayerMineController }) continue;
            map._builds[i].SceneObject.SetActive(true);
            map._builds[i].BuildNewPosition();
        }
        var vip = Assert.Single(map.locationTableVips);
        Assert.True(p.RunUntil(() => vip.ieWaitTaskEating.IsRunning, 90f), "the VIP guests never sat down");
        p.Seconds(30f); // pools grow to what the open orders need
        long before = GC.GetAllocatedBytesForCurrentThread();
        // At 60 frames a second this is 5 seconds of the meal.
        p.Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The eating time counts down. The 30 seconds of warm-up and the 5 measured ones must have
        // taken more than 5 seconds off it, otherwise the test measured a meal that stood still.
        Assert.True(vip.timeEatCurrent < GameConfig.TIME_TABLEVIP_EAT - 5f, "the meal clock did not run");
        Assert.True(p.R.ExceptionCount == 0, p.R.LastException?.ToString());
        Assert.True(bytes == 0, $"{bytes} bytes in 300 frames");
    }
}
