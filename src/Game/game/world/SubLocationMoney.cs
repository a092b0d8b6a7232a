using System.Collections;
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A pile of money notes (or of suitcases) beside a table or the tip box. Payments are laid
/// as notes on a slot grid (z fastest, then x, then up a layer); the pile may hold more money
/// than it shows. A player (or the collector) standing on it receives the notes one by one,
/// each adding one unit to the profile.
/// </summary>
public class SubLocationMoney : Component
{
    public const float LayTime = 0.1f;
    public const float TakeTime = 0.2f;
    public const float TakeArc = 4f;
    public const float LayRotation = 12f;

    public Transform tranMoney;
    public Vector3 vStart;
    public Vector3 vRange = new(0.75f, 0.13f, 0.45f);
    public int xMax = 2, yMax = 15, zMax = 1;
    public bool isSuitcase;
    public SceneObject goPlayerMine;
    public SceneObject goCollector;
    public RoutineHandle ieWaitTakeMoney;
    public List<ItemBase> itemMoneys;
    public List<int> suitcaseMoneys;
    public int curMoney;
    public int moneyMax;
    public int itemMax;

    private bool initDone;
    private Transform taker;

    protected override void Start() => InitOnce();

    private void InitOnce()
    {
        if (initDone) return;
        initDone = true;
        xMax = Math.Max(1, xMax);
        yMax = Math.Max(1, yMax);
        zMax = Math.Max(1, zMax);
        itemMoneys = new List<ItemBase>(xMax * yMax * zMax);
        // cases lie until the player takes them: room for a good many, so a new one in play grows nothing
        if (isSuitcase) suitcaseMoneys = new List<int>(16);
        curMoney = 0;
        moneyMax = itemMax = xMax * yMax * zMax;
        tranMoney ??= Transform;
        // a full pile's notes and as many again flying in
        tranMoney.ReserveChildren(tranMoney.ChildCount + 2 * itemMax);
        // made with the pile, not at its first take in the middle of play
        if (!isSuitcase) takeRoutine = new TakeRoutine(this);
    }

    /// <summary>Local position of the next free slot, or <see cref="GameConfig.vCompare"/> when the pile is full.</summary>
    public Vector3 GetMoneyPosition()
    {
        InitOnce();
        int n = itemMoneys.Count;
        if (n >= itemMax) return GameConfig.vCompare;
        return vStart + new Vector3(vRange.X * ((n / zMax) % xMax), vRange.Y * (n / (zMax * xMax)), vRange.Z * (n % zMax));
    }

    private static bool IsFull(Vector3 slot) => slot == GameConfig.vCompare;

    private Vector3 RandomLayRotation() => new(0f, Runtime.Random.Range(-LayRotation, LayRotation), 0f);

    /// <summary>Lays money into the pile, flying from the payer at <paramref name="pos"/>.</summary>
    public void PaymentMoney(int money, Vector3 pos)
    {
        InitOnce();
        if (money <= 0) return;
        GamePlayController.PlayFx(SoundCode.SFX_CASHIN);
        var from = pos + new Vector3(0f, 1f, 0f);
        if (!isSuitcase)
        {
            curMoney += money;
            int notes = Math.Min(moneyMax, money);
            for (int i = 0; i < notes; i++) LayOne(ItemType.MONEY, from);
        }
        else
        {
            suitcaseMoneys.Add(money);
            LayOne(ItemType.SUITCASE, from);
        }
        if (goPlayerMine != null) TakeMoney(goPlayerMine.Transform);
        else if (!isSuitcase && goCollector != null) TakeMoney(goCollector.Transform);
    }

    private void LayOne(ItemType kind, Vector3 from)
    {
        var note = ItemController.Instance?.BorrowItem(kind);
        if (note == null) return;
        var slot = GetMoneyPosition();
        if (IsFull(slot))
        {
            // the pile shows no more: the note flies off and goes back to its pool, from the flight node
            // (room for every note there), not among the pile's own children (payments at once have no bound)
            note.MoveParabolGlobal(from, tranMoney.TransformPoint(slot), Vector3.Zero, LayTime, note.giveBackAction, Ease.InSine);
            return;
        }
        itemMoneys.Add(note);
        note.MoveNormal(tranMoney, from, slot, RandomLayRotation(), LayTime, null, Ease.InSine);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var go = other.SceneObject;
        if (go.CompareTag(GameConfig.TAG_PLAYER))
        {
            goPlayerMine = go;
            TakeMoney(go.Transform);
        }
        else if (go.CompareTag(GameConfig.TAG_COLLECTOR))
        {
            goCollector = go;
            if (goPlayerMine == null) TakeMoney(go.Transform);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null) return;
        var go = other.SceneObject;
        if (go.CompareTag(GameConfig.TAG_PLAYER) && go == goPlayerMine)
        {
            goPlayerMine = null;
            CancelTakeMoney();
            if (goCollector != null) TakeMoney(goCollector.Transform);
        }
        else if (go.CompareTag(GameConfig.TAG_COLLECTOR) && go == goCollector)
        {
            goCollector = null;
            if (goPlayerMine == null) CancelTakeMoney();
        }
    }

    /// <summary>Starts giving the pile to a taker (suitcase piles open their popup instead).</summary>
    public void TakeMoney(Transform tran)
    {
        InitOnce();
        if (tran == null) return;
        if (isSuitcase)
        {
            if (suitcaseMoneys.Count == 0) return;
            var layers = NivraLayerController.Instance;
            if (layers == null || layers.IsLayerExisted("LSuitcase")) return;
            var popup = layers.ShowLayer("LSuitcase") as LSuitcase;
            popup?.Init(this, suitcaseMoneys[^1], suitcaseMoneys.Count - 1);
            return;
        }
        if (curMoney <= 0) return;
        CancelTakeMoney();
        taker = tran;
        if (SceneObject.ActiveInHierarchy) ieWaitTakeMoney = StartRoutine(IEWaitTakeMoney());
    }

    public void CancelTakeMoney()
    {
        if (ieWaitTakeMoney.IsRunning) StopRoutine(ieWaitTakeMoney);
        ieWaitTakeMoney = default;
    }

    private TakeRoutine takeRoutine;

    private IEnumerator IEWaitTakeMoney() => (takeRoutine ??= new TakeRoutine(this)).Restart();

    /// <summary>
    /// The take, made once per pile: at the end of the frame, then every third frame-end
    /// <c>zMax</c> notes, first the hidden overflow (borrowed notes), then the laid notes top
    /// first, each crediting one unit as it leaves.
    /// </summary>
    private sealed class TakeRoutine : ReusableRoutine
    {
        private readonly SubLocationMoney p;
        public TakeRoutine(SubLocationMoney pile) => p = pile;

        protected override bool Step()
        {
            switch (step)
            {
                case 0: return Yield(Wait.EndOfFrame, 1);
                case 1:
                    if (p.curMoney > p.moneyMax) { p.TakeOverflow(); return Yield(Wait.EndOfFrame, 2); }
                    goto case 4;
                case 2: return Yield(Wait.EndOfFrame, 3);
                case 3: return Yield(Wait.EndOfFrame, 1);
                case 4:
                    if (p.itemMoneys.Count > 0) { p.TakeLaid(); return Yield(Wait.EndOfFrame, 5); }
                    p.TakeDone();
                    return false;
                case 5: return Yield(Wait.EndOfFrame, 6);
                default: return Yield(Wait.EndOfFrame, 4);
            }
        }
    }

    private void TakeOverflow()
    {
        var db = DatabaseController.Instance;
        for (int i = 0; i < zMax && curMoney > moneyMax; i++)
        {
            var note = ItemController.Instance?.BorrowItem(ItemType.MONEY);
            if (note != null)
            {
                var t = note.Transform;
                t.SetParent(tranMoney, false);
                t.LocalPosition = Vector3.Zero;
                t.LocalScale = Vector3.One;
                t.LocalRotation = Quaternion.Identity;
                note.MoveParabolGlobal(taker, t.Position, TakeTime, note.giveBackAction, Ease.InSine, TakeArc);
            }
            curMoney--;
            db?.UpdateMoney(1);
            MoneyLedger.Sale(1);
        }
    }

    private void TakeLaid()
    {
        var db = DatabaseController.Instance;
        for (int i = 0; i < zMax && itemMoneys.Count > 0; i++)
        {
            var note = itemMoneys[^1];
            itemMoneys.RemoveAt(itemMoneys.Count - 1);
            if (note != null) note.MoveParabolGlobal(taker, note.Transform.Position, TakeTime, note.giveBackAction, Ease.InSine, TakeArc);
            // the pile's sum follows the notes, so a save taken mid-way keeps only what is left
            if (curMoney > 0) curMoney--;
            db?.UpdateMoney(1);
            MoneyLedger.Sale(1);
        }
    }

    private void TakeDone()
    {
        curMoney = 0;
        GamePlayController.PlayFx(SoundCode.SFX_DOLARFLY);
        ieWaitTakeMoney = default;
        var tut = TutorialController.instance;
        if (tut != null && tut.IsRunning)
        {
            if (tut.currentTutorial == TutorialStep.CollectMoney) tut.NextTutorial();
            else tut.OnMoneyPicked();
        }
    }

    /// <summary>What the map save keeps: [curMoney] for notes, the case values for suitcases.</summary>
    public List<int> GetMoney() => GetMoney(null);

    /// <summary>The first value <see cref="GetMoney()"/> would list (0 when none), without a list.</summary>
    public int FirstMoney()
    {
        InitOnce();
        if (isSuitcase) return suitcaseMoneys != null && suitcaseMoneys.Count > 0 ? suitcaseMoneys[0] : 0;
        return curMoney;
    }

    /// <summary>As <see cref="GetMoney()"/>; the notes' count goes into <paramref name="reuse"/> when given.</summary>
    public List<int> GetMoney(List<int> reuse)
    {
        InitOnce();
        if (isSuitcase) return suitcaseMoneys;
        if (reuse == null || ReferenceEquals(reuse, suitcaseMoneys)) reuse = new List<int>(1);
        reuse.Clear();
        reuse.Add(curMoney);
        return reuse;
    }

    /// <summary>Rebuilds the pile from saved values, without flights.</summary>
    public void LoadMoney(List<int> moneys)
    {
        InitOnce();
        if (moneys == null || moneys.Count == 0) return;
        if (isSuitcase)
        {
            suitcaseMoneys = new List<int>(moneys);
            for (int i = 0; i < suitcaseMoneys.Count; i++)
                if (!PlaceOne(ItemType.SUITCASE)) break;
            return;
        }
        int add = Math.Max(0, moneys[0]);
        curMoney += add;
        for (int i = 0; i < add; i++)
            if (!PlaceOne(ItemType.MONEY)) break;
    }

    private bool PlaceOne(ItemType kind)
    {
        var slot = GetMoneyPosition();
        if (IsFull(slot)) return false;
        var note = ItemController.Instance?.BorrowItem(kind);
        if (note == null) return false;
        itemMoneys.Add(note);
        var t = note.Transform;
        t.SetParent(tranMoney, false);
        t.LocalPosition = slot;
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = RandomLayRotation();
        note.SceneObject.SetActive(true);
        return true;
    }

    /// <summary>Pays out case <paramref name="index"/> (the suitcase popup); an index out of range does nothing.</summary>
    public void SuitcaseMoneyDone(int index, int money)
    {
        if (suitcaseMoneys == null || index < 0 || index >= suitcaseMoneys.Count) return;
        GamePlayController.instance?.CreateMoneyDrop(money, null);
        suitcaseMoneys.RemoveAt(index);
        // cases beyond the visible grid have no picture: one goes only when the pictures outnumber the cases
        if (itemMoneys.Count > suitcaseMoneys.Count)
        {
            var last = itemMoneys[^1];
            itemMoneys.RemoveAt(itemMoneys.Count - 1);
            last?.GiveBack();
        }
    }
}
