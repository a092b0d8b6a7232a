using System.Collections;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The ATM: while the money-for-advert offer is up, standing on it 2 s asks for the advert.</summary>
public class LocationATM : LocationBase
{
    public SceneObject goAds;
    public WorldLabel imgAdsProgress;
    public WorldLabel txtMoney;
    public RoutineHandle ieWaitTakeMoney;
    public Transform tranPlayer;

    public LocationATM() => boxRange = -99f;

    public bool IsOfferShown => goAds != null && goAds.ActiveSelf;

    public void ShowAds(int money)
    {
        txtMoney?.SetNumber(money);
        SetFill(0f);
        goAds?.SetActive(true);
    }

    public void HideAds()
    {
        StopIEnumerator(ref ieWaitTakeMoney);
        goAds?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        tranPlayer = other.Transform;
        if (IsOfferShown) StartIEnumerator(ref ieWaitTakeMoney, IEWaitTakeMoney());
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        tranPlayer = null;
        StopIEnumerator(ref ieWaitTakeMoney);
        if (IsOfferShown) SetFill(0f);
    }

    private IEnumerator IEWaitTakeMoney()
    {
        if (!IsOfferShown) yield break;
        float elapsed = 0f;
        while (elapsed < GameConfig.TIME_BUILD_DELAY_ADS)
        {
            elapsed += Time.DeltaTime;
            SetFill(elapsed / GameConfig.TIME_BUILD_DELAY_ADS);
            yield return null;
        }
        SetFill(1f);
        ieWaitTakeMoney = default;
        GamePlayController.instance?.GetMoneyRewardAds(false);
    }

    private void SetFill(float fill)
    {
        if (imgAdsProgress != null) imgAdsProgress.Fill = Math.Clamp(fill, 0f, 1f);
    }
}

/// <summary>A decoration: raises the tip per customer when unlocked; the one with its own pile is the tip box.</summary>
public class LocationDecor : LocationBase
{
    public const float TipAddDelay = 2f;
    public const float TipTextDelay = 0.2f;

    public List<SceneObject> goActives = new();
    public WorldLabel txtTip;
    public WorldLabel txtTipAdd;
    public Animator animTipAdd;
    public int tipMoney;
    public SubLocationMoney locationMoney;

    public LocationDecor() => boxRange = -99f;

    public bool HasMoneyPile() => locationMoney != null;

    protected override void OnEnable()
    {
        foreach (var go in goActives) go?.SetActive(true);
        var gp = GamePlayController.instance;
        if (locationMoney != null || gp == null || gp.cameraFollow == null || !gp.cameraFollow.allowZoom) return;
        Runtime.Tweens.DelayedCall(this, 1f, ZoomToTipBox);
    }

    private void ZoomToTipBox()
    {
        var gp = GamePlayController.instance;
        var box = gp?.locationTipBox;
        if (box == null || gp.cameraFollow == null) return;
        gp.cameraFollow.ZoomInToTarget(box.Transform, 1.5f);
    }

    public void LoadTipBox(int tip)
    {
        if (txtTip != null) txtTip.Text = PlusText(tip);
    }

    public void AddTipBox(int tipAdd, int tip)
    {
        Runtime.Tweens.DelayedCall(this, TipAddDelay, () =>
        {
            animTipAdd?.SetTrigger("add");
            if (txtTipAdd != null) txtTipAdd.Text = PlusText(tipAdd);
            Runtime.Tweens.DelayedCall(this, TipTextDelay, () => LoadTipBox(tip));
        });
    }

    public static string PlusText(int v) => "+" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The tip box's money, as the map save keeps it.</summary>
    public int GetMoney() => locationMoney != null ? locationMoney.FirstMoney() : 0;

    // no GetMoneys: the map save keeps the tip box's pile in its own field, not in its location entry
    public override void LoadMoneys(List<int> moneys) => locationMoney?.LoadMoney(moneys);
}

/// <summary>The starting money of a map: walking over it drops the map's reward and hides it.</summary>
public class LocationMoney : LocationBase
{
    public LocationMoney() => boxRange = -99f;

    /// <summary>A pickup already taken on this map stays gone after a reload.</summary>
    protected override void Start()
    {
        if (Runtime.Prefs.GetInt(Runtime.Scenes.ActiveSceneName) == 1) SceneObject.SetActive(false);
    }

    /// <summary>Not the base behaviour (no carpet, no player kept): the pickup is gone the moment it is walked over.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        HapticController.Pulse();
        // the arrival gift and this pickup pay the same reward: whichever comes first pays it
        bool taken = Runtime.Prefs.GetInt(GamePlayController.sceneName) != 0;
        Runtime.Prefs.SetInt(GamePlayController.sceneName, 1);
        // the flag is on disk before the money it pays, so a crash never pays the pickup twice
        DatabaseController.SavePrefs(Runtime);
        var gp = GamePlayController.instance;
        if (!taken) gp?.CreateMoneyDrop(gp._mapConfig?.reward ?? 0, Transform);
        if (NivraSdk.UI.NivraLayerController.HasInstance) NivraSdk.UI.NivraLayerController.Instance.HideLayer("LGift");
        gp?.SaveGame();
        SceneObject.SetActive(false);
        var tut = TutorialController.instance;
        if (tut != null && tut.currentTutorial == TutorialStep.TakeStartMoney) tut.NextTutorial();
    }
}

/// <summary>The single customer queue: customers wait on its queue points, head first.</summary>
public class LocationLineUp : LocationBase
{
    public List<PlayerAICustomer> customers = new();
    public bool takeLock;

    public LocationLineUp() => boxRange = -99f;

    /// <summary>Appends the customer and answers its queue point (the last point when the queue is longer than its points).</summary>
    public Transform LineUp(PlayerAICustomer customer)
    {
        if (customer != null && !customers.Contains(customer)) customers.Add(customer);
        return PointAt(customers.IndexOf(customer));
    }

    private Transform PointAt(int index)
    {
        if (listTransQueue == null || listTransQueue.Count == 0) return Transform;
        return listTransQueue[Math.Clamp(index, 0, listTransQueue.Count - 1)];
    }

    /// <summary>Exactly <paramref name="number"/> customers from the head, the rest moved up; none when fewer wait.</summary>
    public List<PlayerAICustomer> TakeCustomers(int number)
    {
        var taken = new List<PlayerAICustomer>(Math.Max(0, number));
        return TakeCustomers(number, taken) ? taken : null;
    }

    /// <summary>As <see cref="TakeCustomers(int)"/>, into the caller's list (cleared first); false when fewer wait.</summary>
    public bool TakeCustomers(int number, List<PlayerAICustomer> into)
    {
        if (takeLock) return false;
        takeLock = true;
        bool took = false;
        if (number > 0 && customers.Count >= number)
        {
            into.Clear();
            for (int i = 0; i < number; i++) into.Add(customers[i]);
            customers.RemoveRange(0, number);
            for (int i = 0; i < customers.Count; i++) customers[i].LineUpNext(PointAt(i));
            took = true;
        }
        takeLock = false;
        return took;
    }

    /// <summary>Forgets a customer that went away while queuing.</summary>
    public void Remove(PlayerAICustomer customer)
    {
        int i = customers.IndexOf(customer);
        if (i < 0) return;
        customers.RemoveAt(i);
        for (int k = i; k < customers.Count; k++) customers[k].LineUpNext(PointAt(k));
    }
}
