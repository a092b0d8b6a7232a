using System.Collections;
using System.Numerics;
using NivraSdk.Support;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The ring material of a build site: "_Arc2" is the angle left unfilled (360 idle, 0 full).
/// The fill disc inside the ring grows as the angle drops, to the share of the price still
/// owed, and so drains as the notes are paid.
/// </summary>
public sealed class RingMaterial : Component
{
    public const string Arc = "_Arc2";
    public const float DiscHeight = 0.02f;

    public ModelView fillDisc;
    public float ringSize = 2f;
    private float arc = 360f;
    private float owed = 1f;

    public float GetFloat(string name) => name == Arc ? arc : 0f;

    public void SetFloat(string name, float value)
    {
        if (name != Arc) return;
        arc = Math.Clamp(value, 0f, 360f);
        ShowDisc();
    }

    /// <summary>The share of the price still to pay, 0..1.</summary>
    public float Owed
    {
        get => owed;
        set { owed = Math.Clamp(value, 0f, 1f); ShowDisc(); }
    }

    /// <summary>How much of the ring the disc covers now (0 hidden, 1 the whole ring).</summary>
    public float DiscShare => (1f - arc / 360f) * owed;

    private void ShowDisc()
    {
        if (fillDisc == null) return;
        float k = DiscShare;
        fillDisc.Size = new Vector3(ringSize * k, DiscHeight, ringSize * k);
        fillDisc.SceneObject.SetActive(k > 0f);
    }
}

/// <summary>
/// A build site: a ring on the floor with the price (or an advert badge) and the icon of what it
/// builds. Standing on it fills the ring, then pays the price note by note from the profile;
/// the location unlocks when the last note lands, even if the player has stepped off.
/// </summary>
public class LocationBuild : LocationBase
{
    public const float FillTime = 1f;
    public const float NoteTime = 0.2f;
    public const float NoteArc = 3.5f;
    public const float TickTime = 0.01f;

    public SceneObject goResult;
    public List<SceneObject> goHides = new();
    public SceneObject goAds;
    public SceneObject goMoney;
    public WorldLabel txtMoney;
    public ModelView spriteFill;
    public WorldLabel spriteIcon;
    public NivraCameraShake nivraUIShake;
    public Animator animUIText;
    public int money;
    /// <summary>The site of a location open from the start (the player's own spot): never shown, never paid.</summary>
    public bool isPrepaid;
    public int moneyPer;
    public float timeMoneySound;
    public bool isWarning;
    public RoutineHandle ieWaitTakeMoney;
    public Transform tranPlayer;
    public RingMaterial fillMaterial;
    /// <summary>Price shown when the site was set up.</summary>
    public int moneyStart;
    /// <summary>Payment ticks run in this stay (including refused ones).</summary>
    public int tickCount;

    private ItemBase lastNote;
    protected readonly Action onLastNoteLanded;

    public LocationBuild()
    {
        boxRange = -99f;
        onLastNoteLanded = LastNoteLanded;
    }

    public bool IsAdsSite => goAds != null && goAds.ActiveSelf;

    protected override void OnEnable()
    {
        fillMaterial ??= spriteFill?.GetComponent<RingMaterial>();
        SetArc(360f);
    }

    protected override void OnDisable() => Clear();

    /// <summary>Shows the site for price <paramref name="m"/>; a negative price makes it an advert site.</summary>
    public virtual void SetMoney(int m)
    {
        moneyStart = m;
        if (spriteIcon != null)
        {
            var icon = goResult?.GetComponent<LocationBase>()?.sprIcon;
            spriteIcon.SceneObject.SetActive(!string.IsNullOrEmpty(icon));
            spriteIcon.Icon = icon;
        }
        ShowPriceOrAdvert(m);
    }

    /// <summary>A price of 0 or more shows the price plate; a negative one the advert sign.</summary>
    protected void ShowPriceOrAdvert(int m)
    {
        bool advert = m < 0;
        goAds?.SetActive(advert);
        goMoney?.SetActive(!advert);
        money = advert ? -1 : m;
        if (!advert) ShowPrice();
    }

    public int GetMoney() => money;

    protected void ShowPrice()
    {
        if (fillMaterial != null) fillMaterial.Owed = moneyStart > 0 && money >= 0 ? (float)money / moneyStart : 1f;
        if (txtMoney == null) return;
        if (money >= 0) txtMoney.SetNumber(money);
        else txtMoney.Text = "";
    }

    protected void SetArc(float arc) => fillMaterial?.SetFloat(RingMaterial.Arc, arc);

    public float GetArc() => fillMaterial?.GetFloat(RingMaterial.Arc) ?? 360f;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        isWarning = false;
        tickCount = 0;
        tranPlayer = other.Transform;
        StartIEnumerator(ref ieWaitTakeMoney, IEWaitTakeMoney());
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        Clear();
    }

    /// <summary>Stops the routine and resets the ring.</summary>
    public void Clear()
    {
        tranPlayer = null;
        isWarning = false;
        SetArc(360f);
        StopIEnumerator(ref ieWaitTakeMoney);
    }

    protected IEnumerator IEFill(float fillTime)
    {
        float elapsed = 0f;
        while (elapsed < fillTime)
        {
            elapsed += Time.DeltaTime;
            SetArc(360f - elapsed / fillTime * 360f);
            if (elapsed >= fillTime) break;
            yield return null;
        }
    }

    protected virtual IEnumerator IEWaitTakeMoney()
    {
        timeMoneySound = 0f;
        bool ads = IsAdsSite;
        yield return IEFill(ads ? GameConfig.TIME_BUILD_DELAY_ADS : FillTime);
        if (ads)
        {
            ieWaitTakeMoney = default;
            GamePlayController.instance?.BuildAdsUnlock(this);
            yield break;
        }
        moneyPer = Math.Max(1, (int)Math.Ceiling(money * 0.01));
        var wait = Wait.Seconds(TickTime);
        while (money > 0)
        {
            timeMoneySound -= TickTime;
            TakeMoney();
            yield return wait;
        }
        ieWaitTakeMoney = default;
    }

    /// <summary>One payment tick.</summary>
    public virtual void TakeMoney()
    {
        if (money <= 0) { StopIEnumerator(ref ieWaitTakeMoney); return; }
        tickCount++;
        int have = DatabaseController._user?.money ?? 0;
        var gp = GamePlayController.instance;
        if (have <= 0)
        {
            if (isWarning) return;
            isWarning = true;
            gp?.uiGamePlay?.ShakeMoney(0.025f, 0.2f);
            nivraUIShake?.ShakeCamera(0.15f, 0.2f);
            animUIText?.SetTrigger("light");
            return;
        }
        int pay = Math.Min(money, Math.Min(moneyPer, have));
        if (gp == null || !gp.SpendMoney(-pay, true)) return;
        isWarning = false;
        if (timeMoneySound <= 0f)
        {
            GamePlayController.PlayFx(SoundCode.SFX_DOLARFLY);
            timeMoneySound = 0.1f;
        }
        money -= pay;
        ShowPrice();
        FlyNote(money <= 0);
    }

    private void FlyNote(bool last)
    {
        var note = ItemController.Instance?.BorrowItem(ItemType.MONEY);
        if (note == null)
        {
            if (last) BuildNewPosition();
            return;
        }
        var from = (tranPlayer != null ? tranPlayer.Position : Transform.Position) + new Vector3(0f, 0.6f, 0f);
        if (last) lastNote = note;
        note.MoveParabolGlobal(Transform, from, NoteTime, last ? onLastNoteLanded : note.giveBackAction, Ease.InSine, NoteArc);
    }

    private void LastNoteLanded()
    {
        var note = lastNote;
        lastNote = null;
        note?.GiveBack();
        BuildNewPosition();
    }

    /// <summary>Unlocks now (after the last note or a watched advert).</summary>
    public virtual void BuildNewPosition()
    {
        GamePlayController.instance?.UnlockLocation(this);
        HideObject();
        TutorialController.instance?.OnBuildCompleted(this);
        TutorialMap2Controller.instance?.CheckTutBackMart(false);
    }

    /// <summary>Hides the barriers and the like that the site stood for.</summary>
    public virtual void HideObject()
    {
        foreach (var go in goHides) go?.SetActive(false);
    }

    /// <summary>The result location's name, or the site's own object name.</summary>
    public string GetResultName()
    {
        try
        {
            var l = goResult?.GetComponent<LocationBase>();
            if (l != null) return l.GetLocationName();
        }
        catch (Exception) { /* falls back to the site's name */ }
        return Name;
    }
}

/// <summary>
/// The simpler build site: pays 6% of the remaining price every 0.1 s, and only shows its result
/// when paid off (none of the unlock bookkeeping). Advert badges simply end its routine.
/// </summary>
public class LocationBuildNew : LocationBuild
{
    public const float NewTickTime = 0.1f;
    public const float NewNoteTime = 0.15f;

    public override void SetMoney(int m)
    {
        moneyStart = m;
        ShowPriceOrAdvert(m);
    }

    protected override IEnumerator IEWaitTakeMoney()
    {
        bool ads = IsAdsSite;
        yield return IEFill(ads ? GameConfig.TIME_BUILD_DELAY_ADS : FillTime);
        if (ads) { ieWaitTakeMoney = default; yield break; }
        moneyPer = Math.Max(1, (int)Math.Ceiling(money * 0.06));
        var wait = Wait.Seconds(NewTickTime);
        while (money > 0)
        {
            TakeMoney();
            yield return wait;
        }
        ieWaitTakeMoney = default;
    }

    public override void TakeMoney()
    {
        if (money <= 0) return;
        tickCount++;
        int x = Math.Min(moneyPer, money);
        int before = DatabaseController._user?.money ?? 0;
        var gp = GamePlayController.instance;
        if (gp == null || !gp.SpendMoney(-x, true)) return;
        GamePlayController.PlayFx(SoundCode.SFX_DOLARFLY);
        money -= Math.Min(x, before);
        ShowPrice();
        var note = ItemController.Instance?.BorrowItem(ItemType.MONEY);
        if (note == null) { if (money <= 0) BuildNewPosition(); return; }
        var from = (tranPlayer != null ? tranPlayer.Position : Transform.Position) + new Vector3(0f, 0.6f, 0f);
        if (money <= 0) lastNoteNew = note;
        note.MoveNormal(Transform, from, new Vector3(0f, -1f, 0f), Vector3.Zero, NewNoteTime, money <= 0 ? onLastNoteLandedNew : note.giveBackAction, Ease.InSine);
    }

    private ItemBase lastNoteNew;
    private readonly Action onLastNoteLandedNew;

    public LocationBuildNew() => onLastNoteLandedNew = LastNoteLandedNew;

    private void LastNoteLandedNew()
    {
        lastNoteNew?.GiveBack();
        lastNoteNew = null;
        if (money <= 0) BuildNewPosition();
    }

    public override void BuildNewPosition()
    {
        goResult?.SetActive(true);
        SceneObject.SetActive(false);
        HideObject();
    }
}
