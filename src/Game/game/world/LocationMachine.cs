using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A production machine: input trays (one per material kind, none for a machine that makes
/// from nothing) and one output tray. While every input tray has a resting material, the
/// output tray has room and (when needed) a chef is present, it takes one material from each
/// tray, works for its making time and lays one product, again and again.
/// </summary>
public class LocationMachine : LocationBase
{
    public const float MaterialFlightTime = 0.2f;
    public const float MaterialIntoMachineTime = 0.15f;
    public const float ProductFlightTime = 0.25f;
    public const string AnimWork = "work";
    public const string AnimIdle = "idle";

    public List<ItemPosition> materials = new();
    public ItemPosition product = new();
    public Animator machineAnim;
    public UILocation uiLocation;
    public SceneObject goMakingProgress;
    public WorldLabel imgMakingProgress;
    public List<SceneObject> goMaterials = new();
    public Transform posMachine;
    public Transform posChef;
    public bool keepMaterial;
    public float timeMaking = 3f;
    public bool isNeedChef;
    public Transform posProductCenter;
    public Transform posMaterialCenter;
    public SceneObject goFxBuff;
    public SceneObject goFxArowHint;
    public SceneObject goFxWork;
    public RoutineHandle ieWaitMakeProduct;
    public List<SceneObject> chefs;
    public float timeMakingCur = 3f;

    private bool initDone;
    private readonly Action onMaterialLanded;
    private readonly List<ItemBase> keptMaterials = new(4);
    /// <summary>Materials kept inside while a product is made (the invariant checker counts them as held).</summary>
    internal List<ItemBase> KeptMaterials => keptMaterials;
    private readonly List<ItemType> needItems = new(4);

    public LocationMachine()
    {
        boxRange = -99f;
        onMaterialLanded = MakeProduct;
    }

    /// <summary>The material kinds of the input trays, in tray order.</summary>
    public List<ItemType> materialTypes
    {
        get
        {
            var list = new List<ItemType>(materials?.Count ?? 0);
            if (materials != null) foreach (var m in materials) list.Add(m.itemType);
            return list;
        }
    }

    protected override void OnEnable()
    {
        EnsureTrays();
        foreach (var go in goMaterials) go?.SetActive(true);
        MakeProduct();
    }

    protected override void Start()
    {
        InitOnce();
        HintByRule();
    }

    protected override void OnDisable()
    {
        if (ieWaitMakeProduct.IsRunning) StopRoutine(ieWaitMakeProduct);
        ieWaitMakeProduct = default;
    }

    /// <summary>Trays get one entry per slot point (again when the builder gave them new points).</summary>
    private void EnsureTrays()
    {
        materials ??= new List<ItemPosition>();
        foreach (var m in materials)
            if (m.items == null || m.items.Count < m.positions.Count) m.Init();
        if (product.items == null || product.items.Count < product.positions.Count) product.Init();
    }

    private void InitOnce()
    {
        EnsureTrays();
        if (initDone) return;
        initDone = true;
        chefs ??= new List<SceneObject>();
        if (timeMakingCur <= 0f || timeMakingCur != timeMaking) timeMakingCur = IsBoosted ? GameConfig.BOOSTER_MACHINE_SPEED : timeMaking;
        if (uiLocation != null && materials.Count > 0)
        {
            uiLocation.LoadItem(materials);
            uiLocation.Transform.LocalScale = UILocation.PanelScale;
        }
        else uiLocation?.SceneObject.SetActive(false);
    }

    private bool IsBoosted => goFxBuff != null && goFxBuff.ActiveSelf;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER) || uiLocation == null) return;
        Runtime.Tweens.Kill(uiLocation.Transform);
        Runtime.Tweens.Scale(uiLocation.Transform, UILocation.PanelScaleUp, UILocation.ScaleTime);
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER) || uiLocation == null) return;
        Runtime.Tweens.Kill(uiLocation.Transform);
        Runtime.Tweens.Scale(uiLocation.Transform, UILocation.PanelScale, UILocation.ScaleTime);
    }

    // ---- the location interface ----

    public override ItemBase PopItem()
    {
        EnsureTrays();
        var item = product.PopItem();
        if (item != null) MakeProduct();
        return item;
    }

    public override void PushItem(ItemBase item)
    {
        EnsureTrays();
        if (item == null || materials.Count == 0) return;
        var tray = GetItemMaterial(item._itemType);
        if (tray == null) return;
        int index = tray.GetIndexEmpty();
        if (index < 0) return;
        tray.PushItem(item, index);
        uiLocation?.SetNumber(tray.itemType, tray.CountItem(), tray.curentMax);
        item.MoveParabolGlobal(tray.positions[index], item.Transform.Position, MaterialFlightTime, onMaterialLanded, Ease.InSine, 0f);
        if (isNeedChef && !HasChef() && goFxArowHint != null && !goFxArowHint.ActiveSelf && EveryTrayHasItem())
            goFxArowHint.SetActive(true);
    }

    public override int MaxProductCanMake()
    {
        if (materials == null || materials.Count == 0) return 999;
        int min = int.MaxValue;
        foreach (var m in materials) min = Math.Min(min, m.CountItem());
        return min + (ieWaitMakeProduct.IsRunning ? 1 : 0);
    }

    public override List<ItemType> GetNeedItems()
    {
        if (materials == null || materials.Count == 0) return null;
        needItems.Clear();
        foreach (var m in materials)
            if (!m.IsFullStack()) needItems.Add(m.itemType);
        return needItems;
    }

    /// <summary>Items of <paramref name="kind"/> this machine can hold at once: its trays' slots, and one taken from each material tray on its way in.</summary>
    public int SlotsFor(ItemType kind)
    {
        int n = product.itemType == kind ? product.positions.Count : 0;
        foreach (var m in materials)
            if (m.itemType == kind) n += m.positions.Count + 1;
        return n;
    }

    public override bool HasMaterial() => materials != null && materials.Count > 0;
    public override ItemType GetProductType() => product.itemType;
    public override Vector3 GetPosProduct() => posProductCenter != null ? posProductCenter.Position : Transform.Position;
    public override Vector3 GetPosMaterial() => posMaterialCenter != null ? posMaterialCenter.Position : Transform.Position;

    /// <summary>Products on the tray; 0 for a machine without inputs, which makes them again after a restore.</summary>
    public override int GetProductCount() => HasMaterial() ? product.CountItem() : 0;

    public override List<int> GetMaterialCount() => GetMaterialCount(null);

    public override List<int> GetMaterialCount(List<int> reuse)
    {
        if (!HasMaterial()) return null;
        var list = reuse ?? new List<int>(materials.Count);
        list.Clear();
        foreach (var m in materials) list.Add(m.CountItem());
        return list;
    }

    /// <summary>Upgrade speeds are added to the making time as they stand (negative = faster).</summary>
    public override void AddSpeed(float speedAdd)
    {
        timeMaking += speedAdd;
        timeMakingCur = IsBoosted ? GameConfig.BOOSTER_MACHINE_SPEED : timeMaking;
    }

    public override void AddStack(int materialStackAdd, int productStackAdd)
    {
        EnsureTrays();
        foreach (var m in materials) m.AddStack(materialStackAdd);
        product.AddStack(productStackAdd);
        if (uiLocation != null && materials.Count > 0) uiLocation.LoadItem(materials);
    }

    public override void BoosterSpeed(bool active)
    {
        goFxBuff?.SetActive(active);
        timeMakingCur = active ? GameConfig.BOOSTER_MACHINE_SPEED : timeMaking;
    }

    public override void CapetScale(bool scaleUp)
    {
        base.CapetScale(scaleUp);
        uiLocation?.UIScale(scaleUp);
    }

    // ---- own operations ----

    public ItemPosition GetItemMaterial(ItemType itemType)
    {
        if (materials == null) return null;
        foreach (var m in materials)
            if (m.itemType == itemType) return m;
        return null;
    }

    /// <summary>The input tray with the most free places (the first on a tie) and that number; (NONE, 0) when all are full.</summary>
    public (ItemType itemType, int count) GetMaterialRequire()
    {
        EnsureTrays();
        ItemType kind = ItemType.NONE;
        int best = 0;
        if (materials != null)
            foreach (var m in materials)
            {
                int free = m.GetNumberSlotBlank();
                if (free > best) { best = free; kind = m.itemType; }
            }
        return (kind, best);
    }

    public void PlayMachineAnim(string name)
    {
        machineAnim?.SetTrigger(name);
        // the renderer bounces a working machine
        machineView ??= FindBody();
        if (machineView != null) machineView.Busy = name == AnimWork;
    }

    private ModelView machineView;

    // the machine's own model among its trays, carpet and effects
    private ModelView FindBody()
    {
        var views = SceneObject.GetComponentsInChildren<ModelView>(includeInactive: true);
        foreach (var v in views)
            if (v.Look != null && v.Look.StartsWith("machine", StringComparison.Ordinal)) return v;
        return null;
    }

    public void MakeProduct()
    {
        if (ieWaitMakeProduct.IsRunning || !SceneObject.ActiveInHierarchy) return;
        makeRoutine ??= new MakeRoutine(this);
        ieWaitMakeProduct = StartRoutine(makeRoutine.Restart());
    }

    private bool MayWork()
    {
        EnsureTrays();
        if (product.IsFullStack()) return false;
        if (isNeedChef && !HasChef()) return false;
        foreach (var m in materials)
            if (!m.IsHaveItem()) return false;
        return true;
    }

    private MakeRoutine makeRoutine;

    /// <summary>
    /// The making routine, made once per machine and restarted after each pause, so that a
    /// machine woken by a pop or a landing material allocates nothing: wait to the end of the
    /// frame; while the machine may work, take one material from each tray (at the end of the
    /// next frame), show the making bar over the making time and lay the product; then back to
    /// idle.
    /// </summary>
    private sealed class MakeRoutine : ReusableRoutine
    {
        private readonly LocationMachine m;
        private PlayerAIController chef;
        private bool animating;
        private float progress;

        public MakeRoutine(LocationMachine machine) => m = machine;

        protected override void OnRestart()
        {
            chef = null;
            animating = false;
        }

        protected override bool Step()
        {
            switch (step)
            {
                case 0:
                    return Yield(Wait.EndOfFrame, 1);
                case 1:
                    m.keptMaterials.Clear();
                    return NextOrEnd();
                case 2:
                    TakeMaterials();
                    if (m.goMakingProgress == null) return Yield(Wait.Seconds(m.timeMakingCur), 4);
                    m.goMakingProgress.SetActive(true);
                    progress = 0f;
                    m.SetProgress(0f);
                    return Advance();
                case 3:
                    return Advance();
                default:
                    Done();
                    return NextOrEnd();
            }
        }

        private bool NextOrEnd()
        {
            if (m.MayWork()) return Yield(Wait.EndOfFrame, 2);
            if (animating)
            {
                m.PlayMachineAnim(AnimIdle);
                m.goFxWork?.SetActive(false);
                if (chef != null && m.HasChef()) chef.PlayAnimIdle();
            }
            m.ieWaitMakeProduct = default;
            return false;
        }

        private void TakeMaterials()
        {
            var materials = m.materials;
            for (int i = 0; i < materials.Count; i++)
            {
                var tray = materials[i];
                var item = tray.PopItem();
                m.uiLocation?.SetNumber(tray.itemType, tray.CountItem(), tray.curentMax);
                if (item == null) continue;
                if (m.keepMaterial) m.keptMaterials.Add(item);
                var into = m.posMachine ?? m.Transform;
                item.MoveNormal(into, item.Transform.Position, Vector3.Zero, Vector3.Zero, MaterialIntoMachineTime,
                    m.keepMaterial ? null : item.giveBackAction, Ease.InSine);
            }
            if (animating) return;
            animating = true;
            m.PlayMachineAnim(AnimWork);
            m.goFxWork?.SetActive(true);
            if (m.isNeedChef && m.HasChef())
            {
                chef = m.FirstAIChef();
                chef?.PlayAnim(PlayerBaseController.animOperate);
            }
        }

        /// <summary>One frame of the making bar; the product is laid in the frame the time is full.</summary>
        private bool Advance()
        {
            float time = m.timeMakingCur;
            progress += m.Time.DeltaTime;
            m.SetProgress(time > 0f ? progress / time : 1f);
            if (progress < time) return Yield(null, 3);
            m.SetProgress(1f);
            m.goMakingProgress.SetActive(false);
            Done();
            return NextOrEnd();
        }

        private void Done()
        {
            foreach (var kept in m.keptMaterials) kept.GiveBack();
            m.keptMaterials.Clear();
            m.MakeProductDone();
        }
    }

    private void SetProgress(float fill)
    {
        if (imgMakingProgress != null) imgMakingProgress.Fill = Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>Lays one new product on the output tray.</summary>
    public void MakeProductDone()
    {
        var item = ItemController.Instance?.BorrowItem(product.itemType);
        if (item == null) return;
        int index = product.GetIndexEmpty();
        if (index < 0) { item.GiveBack(); return; }
        var from = (posMachine ?? Transform).Position;
        item.MoveNormal(product.positions[index], from, Vector3.Zero, Vector3.Zero, ProductFlightTime, null, Ease.InSine);
        product.PushItem(item, index);
        var tut = TutorialController.instance;
        if (tut != null && tut.IsRunning && tut.currentTutorial == TutorialStep.MachineMakes) tut.NextTutorial();
    }

    // ---- chefs ----

    public bool HasChef() => chefs != null && chefs.Count > 0;

    public void AddChef(SceneObject chef)
    {
        if (!isNeedChef || chef == null) return;
        chefs ??= new List<SceneObject>();
        if (!chefs.Contains(chef)) chefs.Add(chef);
        MakeProduct();
        goFxArowHint?.SetActive(!HasChef());
    }

    public void RemoveChef(SceneObject chef)
    {
        if (!isNeedChef || chefs == null) return;
        chefs.Remove(chef);
        HintByRule();
    }

    /// <summary>The hint arrow shows when a chef is needed, none is there, and the machine could work.</summary>
    private void HintByRule()
    {
        if (goFxArowHint == null) return;
        bool show = isNeedChef && !HasChef() && (!HasMaterial() || EveryTrayHasItem());
        goFxArowHint.SetActive(show);
    }

    private bool EveryTrayHasItem()
    {
        foreach (var m in materials)
            if (m.CountItem() <= 0) return false;
        return true;
    }

    private PlayerAIController FirstAIChef()
    {
        foreach (var go in chefs)
        {
            var ai = go?.GetComponent<PlayerAIController>();
            if (ai != null && ai._humanType == HumanType.CHEF) return ai;
        }
        return null;
    }

    // ---- restore ----

    /// <summary>Restores products and materials by free slot points, without flights; then production starts.</summary>
    public virtual void LoadFromSave(int productCount, List<int> materialCounts)
    {
        EnsureTrays();
        Place(product, productCount);
        if (materialCounts != null)
            for (int i = 0; i < materialCounts.Count && i < materials.Count; i++)
                if (materialCounts[i] > 0)
                {
                    Place(materials[i], materialCounts[i]);
                    uiLocation?.SetNumber(materials[i].itemType, materials[i].CountItem(), materials[i].curentMax);
                }
        HintByRule();
        MakeProduct();
    }

    private static void Place(ItemPosition tray, int count)
    {
        for (int n = 0; n < count; n++)
        {
            int index = tray.GetIndexEmpty();
            if (index < 0) return;
            var item = ItemController.Instance?.BorrowItem(tray.itemType);
            if (item == null) return;
            tray.PushItem(item, index);
            var t = item.Transform;
            t.SetParent(tray.positions[index], false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            item.SceneObject.SetActive(true);
        }
    }
}

/// <summary>The chef spot beside a machine: the player standing on it is the machine's chef.</summary>
public class SubLocationMachine : Component
{
    public LocationMachine _machine;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) _machine?.AddChef(other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) _machine?.RemoveChef(other.SceneObject);
    }
}
