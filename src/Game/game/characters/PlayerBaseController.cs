using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Base of every character: its kind, animation triggers, the carried stack, speed and the
/// matching animation speed, the speed booster, a ground shadow, and the locations whose
/// trigger area it stands in (in order of entry). The stack places its slots by adding up the
/// heights of the items they hold, so mixed items stack without gaps.
/// </summary>
public class PlayerBaseController : Component
{
    public static string animIdle = "idle";
    public static string animIdleCarry = "idleCarry";
    public static string animMove = "move";
    public static string animMoveCarry = "moveCarry";
    public static string animOperate = "operate";

    /// <summary>Height an empty slot, or an item without a height, takes in the stack.</summary>
    public const float DefaultItemHeight = 0.35f;
    public const float PushFlightTime = 0.2f;

    public HumanType _humanType;
    public Animator animator;
    public List<Transform> positions = new();
    public List<ItemBase> items;
    public List<int> indexStarts = new();
    public int curentMax;
    public float speedBase = 8f;
    public float speed = 8f;
    public SceneObject goFxBuff;
    public SceneObject goShadow;
    public List<LocationBase> locations = new();
    public float timeCount = 0.2f;
    public string curAnim;

    /// <summary>Navigation avoidance priority last handed out (lower number = more important).</summary>
    public int navPriority = 50;
    /// <summary>Real shadows on (the blob shadow is hidden then).</summary>
    public bool shadowOn;

    public HumanType humanType { get => _humanType; set => _humanType = value; }

    protected override void Start()
    {
        EnsureItems();
        LoadAnimSpeed();
        ShadowSetting();
    }

    /// <summary><see cref="items"/> has one entry per slot.</summary>
    protected void EnsureItems()
    {
        if (items == null)
            // an item lands as a child of its slot: room for it before the first landing
            foreach (var p in positions) p?.ReserveChildren(p.ChildCount + 1);
        items ??= new List<ItemBase>(positions.Count);
        while (items.Count < positions.Count) items.Add(null);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var location = LocationOf(other);
        if (location == null) return;
        if (locations.Count == 0) timeCount = 0f; // the first exchange happens at the next tick
        locations.Add(location);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var location = LocationOf(other);
        if (location != null) RemoveLocation(location);
    }

    protected static LocationBase LocationOf(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_LOCATION)) return null;
        return other.GetComponent<LocationBase>();
    }

    /// <summary>Forgets a location that goes away while the character stands in it.</summary>
    public virtual void RemoveLocation(LocationBase location) => locations.Remove(location);

    // ---- animation ----

    public virtual void PlayAnimMove() => PlayAnim(IsEmpty() ? animMove : animMoveCarry);
    public virtual void PlayAnimIdle() => PlayAnim(IsEmpty() ? animIdle : animIdleCarry);

    public virtual void PlayAnim(string anim)
    {
        if (animator == null || anim == curAnim) return;
        if (!string.IsNullOrEmpty(curAnim)) animator.ResetTrigger(curAnim);
        curAnim = anim;
        animator.SetTrigger(anim);
    }

    public void PlayLastAnim()
    {
        if (animator != null && !string.IsNullOrEmpty(curAnim)) animator.SetTrigger(curAnim);
    }

    // ---- speed ----

    /// <summary>Changes the speed, never below <see cref="speedBase"/>.</summary>
    public virtual void AddSpeed(float speedAdd)
    {
        speed = MathF.Max(speedBase, speed + speedAdd);
        LoadAnimSpeed();
    }

    /// <summary>Animation plays at speed / PLAYER_SPEED_BASE.</summary>
    public virtual void LoadAnimSpeed()
    {
        if (animator != null) animator.Speed = speed / GameConfig.PLAYER_SPEED_BASE;
    }

    public void BoosterSpeed(bool active)
    {
        goFxBuff?.SetActive(active);
        AddSpeed(active ? GameConfig.BOOSTER_WORKER_SPEED : -GameConfig.BOOSTER_WORKER_SPEED);
    }

    public virtual void SetIdleTranform(Transform tran) { }

    public virtual void SetNavPriority(int pri) { }

    // ---- display ----

    /// <summary>Applies the shadow switch of the device configuration.</summary>
    public void ShadowSetting() => ShadowSetting(RealShadowsOn());

    /// <summary>The character's own blob stands in for shadows from the sun: shown exactly while they are off.</summary>
    public virtual void ShadowSetting(bool on)
    {
        shadowOn = on;
        goShadow?.SetActive(!on);
    }

    /// <summary>The shadow switch ("SHADOW_ON", on by default).</summary>
    public static bool RealShadowsOn() => NivraSdk.NivraGameConfig.shadowOn;

    // ---- the stack ----

    public int CountItem() => StackLayout.Count(items);

    public bool IsFullStack() => CountItem() >= curentMax;
    public bool IsEmpty() => CountItem() == 0;

    /// <summary>Lowest empty slot over all slots (capacity not considered), or −1.</summary>
    public int GetIndexEmpty()
    {
        EnsureItems();
        for (int i = 0; i < items.Count; i++)
            if (items[i] == null) return i;
        return -1;
    }

    public void PushItem(ItemBase item, int index)
    {
        EnsureItems();
        if (index >= 0 && index < items.Count) items[index] = item;
    }

    /// <summary>
    /// Takes an item into the lowest free slot on a 0.2 s arc; <paramref name="callback"/> runs
    /// once, when it lands, or at once when there is no item or no free slot (the item then
    /// goes back to its pool). Capacity is the caller's check.
    /// </summary>
    public virtual void PushItem(ItemBase item, Action callback)
    {
        if (item == null) { callback?.Invoke(); return; }
        int index = GetIndexEmpty();
        if (index < 0)
        {
            item.GiveBack();
            callback?.Invoke();
            return;
        }
        PushItem(item, index);
        item.MoveParabol(positions[index], item.Transform.Position, Vector3.Zero, Vector3.Zero, PushFlightTime, callback, Ease.InSine);
        ReloadItemPos();
    }

    /// <summary>The top resting item, or none.</summary>
    public virtual ItemBase PopItem()
    {
        if (items == null) return null;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item == null || item.isMoving) continue;
            items[i] = null;
            ReloadItemPos();
            return item;
        }
        return null;
    }

    /// <summary>The topmost resting item of that kind, or none; the gap is closed.</summary>
    public virtual ItemBase PopItem(ItemType iType)
    {
        if (items == null) return null;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item == null || item.isMoving || item._itemType != iType) continue;
            items[i] = null;
            SortItem();
            return item;
        }
        return null;
    }

    /// <summary>Capacity change, cut to the number of slots.</summary>
    public virtual void AddStack(int stackAdd)
    {
        curentMax += stackAdd;
        if (curentMax > positions.Count) curentMax = positions.Count;
    }

    /// <summary>Hands every carried item back to its pool and empties the slots (the player leaves the map without them).</summary>
    public void GiveBackItems()
    {
        if (items == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            items[i] = null;
            item?.GiveBack();
        }
    }

    /// <summary>Moves slot objects (not items) so the filled slots are the lowest, then re-stacks.</summary>
    public void SortItem()
    {
        EnsureItems();
        StackLayout.Compact(positions, items);
        ReloadItemPos();
    }

    /// <summary>Places each slot on top of the one below it; a column start begins at its own height.</summary>
    public void ReloadItemPos()
    {
        EnsureItems();
        float h = 0f;
        for (int k = 0; k < positions.Count; k++)
        {
            var slot = positions[k];
            var p = slot.LocalPosition;
            if (indexStarts.Contains(k)) h = p.Y;
            slot.LocalPosition = new Vector3(p.X, h, p.Z);
            var item = items[k];
            h += item != null && item.height > 0f ? item.height : DefaultItemHeight;
        }
    }
}
