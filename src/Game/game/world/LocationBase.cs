using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Base of every map location: a trigger area (tag "Location"), a carpet that grows while the
/// player stands inside, and the one interface through which characters exchange items and the
/// map controller saves, restores, upgrades and boosts it. Each kind overrides what it needs;
/// the rest keep these harmless defaults. Locations are passive: characters standing in them
/// drive the exchange.
/// </summary>
public class LocationBase : Component
{
    public const float CarpetScaleUp = 1.2f;
    public const float CarpetScaleTime = 0.2f;

    public LocationType _locationType;
    public BoxCollider box;
    public SceneObject goCarpet;
    public string sprIcon;
    public List<Transform> listTransQueue = new();
    public float boxRange = -99f;
    public string locationName = "";
    public SceneObject goPlayer;

    public LocationType locationType => _locationType;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        CapetScale(true);
        goPlayer = other.SceneObject;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(GameConfig.TAG_PLAYER)) return;
        CapetScale(false);
        goPlayer = null;
    }

    public virtual ItemBase PopItem() => null;
    public virtual void PushItem(ItemBase itemBase) { }
    public virtual int MaxProductCanMake() => 0;
    public virtual List<ItemType> GetNeedItems() => null;
    public virtual void SetStackLevel(int level) { }
    public virtual void SetSpeedLevel(int level) { }
    public virtual bool HasMaterial() => false;
    public virtual Vector3 GetPosProduct() => Transform.Position;
    public virtual Vector3 GetPosMaterial() => Transform.Position;
    public virtual ItemType GetProductType() => ItemType.NONE;
    public virtual bool HasProductItem() => false;
    public virtual List<int> GetMoneys() => null;
    /// <summary>As <see cref="GetMoneys()"/>, filling <paramref name="reuse"/> where it can (the automatic save keeps its lists).</summary>
    public virtual List<int> GetMoneys(List<int> reuse) => GetMoneys();
    public virtual void LoadMoneys(List<int> moneys) { }

    /// <summary>Grows the carpet to 1.2 × while the player is inside, back to 1 × when it leaves.</summary>
    public virtual void CapetScale(bool scaleUp)
    {
        if (goCarpet == null) return;
        var t = goCarpet.Transform;
        Runtime.Tweens.Kill(t);
        Runtime.Tweens.Scale(t, scaleUp ? new Vector3(CarpetScaleUp, 1f, CarpetScaleUp) : Vector3.One, CarpetScaleTime);
    }

    public virtual int GetProductCount() => 0;
    public virtual List<int> GetMaterialCount() => null;
    /// <summary>As <see cref="GetMaterialCount()"/>, filling <paramref name="reuse"/> where it can.</summary>
    public virtual List<int> GetMaterialCount(List<int> reuse) => GetMaterialCount();
    public virtual void CustomerSit() { }
    public virtual void AddSpeed(float speedAdd) { }
    public virtual void AddStack(int materialStackAdd, int productStackAdd) { }
    public virtual void BoosterSpeed(bool active) { }

    /// <summary>Radius within which a worker counts as arrived: half the box's largest side plus 0.5 (0.5 without a box); computed once.</summary>
    public float GetBoxRange()
    {
        if (boxRange >= 0f) return boxRange;
        if (box == null) boxRange = 0.5f;
        else
        {
            var s = box.Size;
            boxRange = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * 0.5f + 0.5f;
        }
        return boxRange;
    }

    /// <summary>The object's name as a lower-case key: Machine_2_Hotdog → machinehotdog, Table_Big_1 → tablebig_1, Trash → trash.</summary>
    public string GetLocationName()
    {
        if (!string.IsNullOrEmpty(locationName)) return locationName;
        locationName = NameKey(Name);
        return locationName;
    }

    internal static string NameKey(string objectName)
    {
        objectName ??= "";
        var parts = objectName.Split('_');
        string name = objectName;
        if (parts.Length >= 2)
        {
            bool numeric = IsWholeNumber(parts[1]);
            int rest = numeric ? 3 : 2;
            if (!numeric || parts.Length >= 3)
            {
                var sb = new System.Text.StringBuilder(parts[0]).Append(numeric ? parts[2] : parts[1]);
                for (int k = rest; k < parts.Length; k++) sb.Append('_').Append(parts[k]);
                name = sb.ToString();
            }
        }
        return name.ToLowerInvariant();
    }

    private static bool IsWholeNumber(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>World position of a random queue point, or (0, 0, 0) without one.</summary>
    public Vector3 GetPosQueue()
    {
        var t = GetTransQueue();
        return t != null ? t.Position : Vector3.Zero;
    }

    /// <summary>A random queue point, or none.</summary>
    public Transform GetTransQueue()
    {
        if (listTransQueue == null || listTransQueue.Count == 0) return null;
        return listTransQueue[Runtime.Random.Range(0, listTransQueue.Count)];
    }

    /// <summary>Stops the routine held in <paramref name="current"/>, starts <paramref name="next"/> on this location and answers it.</summary>
    public RoutineHandle StartIEnumerator(ref RoutineHandle current, IEnumerator next)
    {
        StopIEnumerator(ref current);
        current = next != null ? StartRoutine(next) : default;
        return current;
    }

    public void StopIEnumerator(ref RoutineHandle routine)
    {
        if (routine.IsRunning) StopRoutine(routine);
        routine = default;
    }
}

/// <summary>A plain spot with no behaviour of its own.</summary>
public sealed class LocationMap : LocationBase { }
