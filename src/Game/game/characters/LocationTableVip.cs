using System.Collections;
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A VIP table: after a wait it calls one VIP guest per chair, who walk in past the queue.
/// Once all sit it opens a large order on a clock. Delivered in time and eaten, the whole
/// order is paid at once into its pile (a case on a suitcase pile); when the clock runs out
/// first the guests leave unhappy and nothing is paid. Then the wait starts again. The
/// countdowns and the open order survive a reload.
/// </summary>
public class LocationTableVip : DiningTable
{
    public const float CallRetry = 2f;
    public const float HappyDelay = 1.5f;
    public const float UnhappyDelay = 1f;
    public const float CameraHold = 1.5f;

    // the table's own waits, made with it (not at its first meal in play)
    private readonly WaitSeconds waitRetry = new(CallRetry);
    private readonly WaitSeconds waitHappy = new(HappyDelay);
    private readonly WaitSeconds waitUnhappy = new(UnhappyDelay);

    public SceneObject goHappy;
    public SceneObject goStatusContain;
    public SceneObject[] goStatus = new SceneObject[2];
    public WorldLabel txtTime;
    public float money;
    /// <summary>Set by the unlock: the first group comes without the wait.</summary>
    public bool isJustUnlock;
    /// <summary>Remaining eating seconds; −1 while no order runs, 0 once the clock ran out.</summary>
    public float timeEatCurrent = -1f;
    public float timeWait = GameConfig.TIME_TABLEVIP_WAIT;
    public TimeSpan timeSpan;
    public string strTimeFormat = "{0:00}m {1:00}s";
    public RoutineHandle ieWaitTaskSave;

    /// <summary>Orders paid by this table since the map started (for the log and the checks).</summary>
    public int paidCount;
    /// <summary>True while the wait countdown is running (not calling, seating, eating or ending).</summary>
    public bool IsWaiting { get; private set; }

    private string[] timeTexts;

    protected override void Start()
    {
        InitOnce();
        float timew = GameConfig.TIME_TABLEVIP_WAIT;
        if (isJustUnlock)
        {
            isJustUnlock = false;
            timew = -1f;
        }
        StartIEnumerator(ref ieWaitTaskCreate, IEWaitTaskCreate(timew));
    }

    // makes the countdown's texts before the first second is shown, and the suitcase popup
    // before the first meal (it is built once and kept, not in the middle of play)
    protected override void OnFirstInit()
    {
        TimeText(0f);
        waitCall ??= new WaitCallRoutine(this);
        meal ??= new MealRoutine(this);
        PrepareOrderLines(orderLines, orderLinePool);
        NivraLayerController.Instance?.Prepare("LSuitcase");
    }

    /// <summary>Writes <paramref name="timeShow"/> seconds as minutes and seconds; negative shows 0. Texts are made once per second value.</summary>
    public void ShowTime(float timeShow)
    {
        if (txtTime == null) return;
        txtTime.Text = TimeText(timeShow);
    }

    public string TimeText(float timeShow)
    {
        int s = timeShow > 0f ? (int)timeShow : 0;
        if (timeTexts == null)
        {
            // every second of a wait or a meal, made once so counting down allocates nothing
            timeTexts = new string[(int)MathF.Max(GameConfig.TIME_TABLEVIP_WAIT, GameConfig.TIME_TABLEVIP_EAT) + 1];
            for (int i = 0; i < timeTexts.Length; i++) timeTexts[i] = Format(i);
        }
        return s < timeTexts.Length ? timeTexts[s] : Format(s);
    }

    private string Format(int s)
    {
        timeSpan = TimeSpan.FromSeconds(s);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, strTimeFormat, (int)timeSpan.TotalMinutes, timeSpan.Seconds);
    }

    private void ShowStatus(int status)
    {
        goStatusContain?.SetActive(true);
        for (int i = 0; i < goStatus.Length; i++) goStatus[i]?.SetActive(i == status);
    }

    // ---- the wait and the call ----

    private WaitCallRoutine? waitCall;

    private IEnumerator IEWaitTaskCreate(float timew) => (waitCall ??= new WaitCallRoutine(this)).Restart(timew);

    /// <summary>
    /// The wait (counted down second by second on the table's clock), then the call: every 2 s
    /// until one VIP guest per chair is free, then they walk in and are sent to the chairs.
    /// Made once per table and restarted, so a visit allocates nothing.
    /// </summary>
    private sealed class WaitCallRoutine : ReusableRoutine
    {
        private readonly LocationTableVip t;
        private float wait, count;

        public WaitCallRoutine(LocationTableVip table) => t = table;

        public IEnumerator Restart(float seconds)
        {
            wait = seconds;
            return Restart();
        }

        protected override bool Step()
        {
            switch (step)
            {
                case 0:
                    t.uiLocation?.goItemContent?.SetActive(false);
                    t.uiLocation?.SceneObject.SetActive(false);
                    t.goHappy?.SetActive(false);
                    t.ShowStatus(0);
                    t.timeWait = wait;
                    t.ShowTime(t.timeWait);
                    t.IsWaiting = true;
                    count = 0f;
                    return t.timeWait > 0f ? Yield(null, 1) : Call();
                case 1:
                    count += t.Time.DeltaTime;
                    while (count >= 1f && t.timeWait > 0f)
                    {
                        count -= 1f;
                        t.timeWait -= 1f;
                        t.ShowTime(t.timeWait);
                    }
                    return t.timeWait > 0f ? Yield(null, 1) : Call();
                case 2:
                    return TryCall();
                default:
                    t.SeatGroup();
                    t.ieWaitTaskCreate = default;
                    return false;
            }
        }

        private bool Call()
        {
            t.IsWaiting = false;
            t.goStatusContain?.SetActive(false);
            return TryCall();
        }

        private bool TryCall()
        {
            if (!t.CallGroup()) return Yield(t.waitRetry, 2);
            var customers = t.customers;
            t.ZoomTo(customers.Count > 0 ? customers[0].Transform : null);
            foreach (var c in customers) c.SceneObject.SetActive(true);
            return Yield(null, 3);
        }
    }

    /// <summary>Takes exactly one VIP guest per chair who is free, or nobody.</summary>
    private bool CallGroup()
    {
        var gp = GamePlayController.instance;
        return gp != null && gp.TakeCustomerVips(tranChairs.Count, customers);
    }

    private void ZoomTo(Transform target)
    {
        var cam = GamePlayController.instance?.cameraFollow;
        if (cam != null && target != null) cam.ZoomInToTarget(target, CameraHold);
    }

    public override void CustomerSit()
    {
        countCustomer++;
        if (countCustomer != customers.Count) return;
        ZoomTo(Transform);
        TaskStart();
        // the meal ends in a suitcase: its popup is made now, not when the player steps on it
        NivraLayerController.Instance?.Prepare("LSuitcase");
    }

    // ---- the meal ----

    // the order's list and its line records, kept for the next order
    private readonly List<TaskWork> orderLines = new(4);
    private readonly List<TaskWork> orderLinePool = new(4);

    /// <summary>Opens a new order, or takes up the restored one with its counts, value and time.</summary>
    public void TaskStart()
    {
        InitOnce();
        if (taskWorks == null)
        {
            var gp = GamePlayController.instance;
            orderLines.Clear();
            taskWorks = gp != null ? gp.GetTaskWorks(tranChairs.Count, true, orderLines, orderLinePool) : orderLines;
            money = 0f;
            foreach (var t in taskWorks) money += (gp?._itemConfig?.GetItemPrice(t.idItem) ?? 0) * t.quantity;
            timeEatCurrent = GameConfig.TIME_TABLEVIP_EAT;
        }
        TableOrder.ShowInBubble(uiLocation, taskWorks, tranChairs.Count); // at most a line per guest
        nextCustomerEat = 0;
        Runtime.Log.Info($"VIP table {Name}: order of {taskWorks.Count} kinds worth {(int)money} at {Time.Time:0} s, {(int)timeEatCurrent} s to serve it");
        StartIEnumerator(ref ieWaitTaskEating, IEWaitTaskEating());
    }

    private MealRoutine? meal;

    private IEnumerator IEWaitTaskEating() => (meal ??= new MealRoutine(this)).Restart();

    /// <summary>
    /// The meal: the clock counts down second by second while a guest eats a delivered product
    /// at every interval; it ends when the order is served and the top is clear, or when the
    /// clock has run out and nothing is left on the top; then, after a short pause (happy or
    /// not), the visit ends. Made once per table and restarted.
    /// </summary>
    private sealed class MealRoutine : ReusableRoutine
    {
        private readonly LocationTableVip t;
        private float second, eat;
        private bool happy;

        public MealRoutine(LocationTableVip table) => t = table;

        protected override bool Step()
        {
            switch (step)
            {
                case 0:
                    t.goHappy?.SetActive(false);
                    t.ShowStatus(1);
                    // a restored order keeps its time; only a missing one starts a full meal (a restored 0 has run out)
                    if (t.timeEatCurrent < 0f) t.timeEatCurrent = GameConfig.TIME_TABLEVIP_EAT;
                    t.ShowTime(t.timeEatCurrent);
                    EventBus.Dispatch(DispatchCode.TABLEVIP, t);
                    second = eat = 0f;
                    return Eating();
                case 1:
                    return Eating();
                default:
                    t.ieWaitTaskEating = default;
                    t.TaskEnd(happy);
                    return false;
            }
        }

        private bool Eating()
        {
            if (!(t.timeEatCurrent > 0f || t.product.IsHaveItemReal())) return End();
            float dt = t.Time.DeltaTime;
            if (t.timeEatCurrent > 0f)
            {
                second += dt;
                while (second >= 1f && t.timeEatCurrent > 0f)
                {
                    second -= 1f;
                    t.timeEatCurrent -= 1f;
                    t.ShowTime(t.timeEatCurrent);
                }
            }
            eat += dt;
            if (eat >= EatInterval)
            {
                eat -= EatInterval;
                if (t.product.IsHaveItem()) t.Eat(t.product.PopItem());
                if (t.IsServed() && !t.product.IsHaveItemReal()) return End();
            }
            return Yield(null, 1);
        }

        private bool End()
        {
            if (t.timeEatCurrent < 0f) t.timeEatCurrent = 0f;
            t.goStatusContain?.SetActive(false);
            happy = t.IsServed();
            if (!happy) return Yield(t.waitUnhappy, 2);
            t.goHappy?.SetActive(true);
            return Yield(t.waitHappy, 2);
        }
    }

    /// <summary>Every unit of the order has been delivered.</summary>
    public bool IsServed() => taskWorks != null && TableOrder.AllDelivered(taskWorks);

    private void Eat(ItemBase item)
    {
        if (item == null) return;
        var eater = NextEater();
        if (eater != null) eater.TableEating(item);
        else item.GiveBack();
    }

    /// <summary>The visit ends: guests leave (happy or not), a happy end pays the order's value, the wait starts again.</summary>
    public void TaskEnd(bool isHappy)
    {
        EventBus.Dispatch(DispatchCode.TABLEVIP_COMPLETE, this);
        var from = customers.Count > 0 && customers[0] != null ? customers[0].Transform.Position : Transform.Position;
        foreach (var c in customers) c?.TableEndVIP(isHappy);
        customers.Clear();
        taskWorks = null;
        timeEatCurrent = -1f;
        uiLocation?.SceneObject.SetActive(false);
        goHappy?.SetActive(false);
        int pay = (int)money;
        if (isHappy && pay > 0)
        {
            locationMoney?.PaymentMoney(pay, from + PaymentRise);
            paidCount++;
            Runtime.Log.Info($"VIP table {Name}: order paid at {Time.Time:0} s, {pay} into its {(locationMoney != null && locationMoney.isSuitcase ? "suitcase pile" : "pile")}");
        }
        else if (!isHappy) Runtime.Log.Info($"VIP table {Name}: time ran out at {Time.Time:0} s, nothing paid");
        money = 0f;
        StartIEnumerator(ref ieWaitTaskCreate, IEWaitTaskCreate(GameConfig.TIME_TABLEVIP_WAIT));
    }

    /// <summary>What the open order will pay when the pile is collected: the case's payout on a suitcase pile, else the order's value.</summary>
    public int GetPayout()
    {
        if (locationMoney != null && locationMoney.isSuitcase) return SuitcasePayout((int)money);
        return (int)money;
    }

    /// <summary>A case's payout: the bonus factor times its value plus a share of the store progress reward, cut to a whole number.</summary>
    public static int SuitcasePayout(int caseMoney)
    {
        float progress = DatabaseController._user?.GetTotalProgressReward() ?? 0f;
        return (int)(GameConfig.TABLEVIP_BONUS * caseMoney + progress * GameConfig.PROGRESS_VIP_BONUS);
    }

    // ---- deliveries ----

    /// <summary>No room on the table top: a guest eats it straight away.</summary>
    protected override void NoRoomOnTop(ItemBase item) => Eat(item);

    /// <summary>The kinds still wanted; none without an order or once its time is up.</summary>
    public override List<ItemType> GetNeedItems()
    {
        if (taskWorks == null || timeEatCurrent <= 0f) return null;
        return OrderNeeds();
    }

    // ---- saving ----

    /// <summary>
    /// The table's save entry. An open order is kept whenever one exists (even with the clock at 0
    /// while the last products are eaten, so an order served in time is not lost); otherwise the
    /// wait's remaining seconds, or the full wait when no wait is running.
    /// </summary>
    public TableVipSave GetTaskSave(int index) => FillTaskSave(index, new TableVipSave());

    /// <summary>As <see cref="GetTaskSave"/>, into <paramref name="save"/>.</summary>
    public TableVipSave FillTaskSave(int index, TableVipSave save)
    {
        save.index = index;
        if (taskWorks != null && taskWorks.Count > 0 && money > 0f)
        {
            save.tasks = taskWorks;
            save.time = (int)MathF.Max(0f, timeEatCurrent);
            save.money = (int)money;
            return save;
        }
        save.tasks = null;
        save.money = 0;
        save.time = IsWaiting && timeWait > 0f ? (int)timeWait : (int)GameConfig.TIME_TABLEVIP_WAIT;
        return save;
    }

    /// <summary>
    /// Takes up a saved entry: an order with value calls a new group that sits down and goes on
    /// with the saved counts and time; an order whose time had run out unfinished is dropped
    /// (nothing paid) and the wait starts; without an order the running wait goes on from the
    /// saved seconds.
    /// </summary>
    public virtual void TaskStartFromSave(TableVipSave save)
    {
        if (save == null) return;
        InitOnce();
        if (save.tasks != null && save.tasks.Count > 0 && save.money > 0)
        {
            bool served = TableOrder.AllDelivered(save.tasks);
            if (save.time <= 0 && !served)
            {
                Runtime.Log.Info($"VIP table {Name}: the saved order had run out, nothing paid");
                StartIEnumerator(ref ieWaitTaskCreate, IEWaitTaskCreate(GameConfig.TIME_TABLEVIP_WAIT));
                return;
            }
            StopIEnumerator(ref ieWaitTaskCreate);
            StopIEnumerator(ref ieWaitTaskEating);
            IsWaiting = false;
            taskWorks = save.tasks;
            timeEatCurrent = Math.Max(0, save.time);
            money = save.money;
            StartIEnumerator(ref ieWaitTaskSave, IEWaitTaskSave());
            return;
        }
        // the wait goes on from the saved seconds (restarted, so no part-counted second is carried over)
        if (!ieWaitTaskEating.IsRunning && !ieWaitTaskSave.IsRunning) StartIEnumerator(ref ieWaitTaskCreate, IEWaitTaskCreate(save.time));
        else timeWait = save.time;
    }

    private IEnumerator IEWaitTaskSave()
    {
        goStatusContain?.SetActive(false);
        yield return null;
        while (!CallGroup()) yield return waitRetry;
        foreach (var c in customers) c.SceneObject.SetActive(true);
        yield return null;
        SeatGroup();
        ieWaitTaskSave = default;
    }
}
