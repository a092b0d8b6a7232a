using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Base of every map location. Each kind overrides the operations it needs; the others keep
/// these harmless defaults. Characters standing in a location drive the exchange of items.
/// </summary>
public class LocationBase : Component
{
    public LocationType _locationType;
    public Collider box;
    public SceneObject goCarpet;
    public string sprIcon;
    public List<Transform> listTransQueue = new();
    public float boxRange = -99f;
    public string locationName = "";
    public SceneObject goPlayer;

    public LocationType locationType => _locationType;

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
    public virtual void LoadMoneys(List<int> moneys) { }
    public virtual void CapetScale(bool scaleUp) { }
    public virtual int GetProductCount() => 0;
    public virtual List<int> GetMaterialCount() => null;
    public virtual void CustomerSit() { }
    public virtual void AddSpeed(float speedAdd) { }
    public virtual void AddStack(int materialStackAdd, int productStackAdd) { }
    public virtual void BoosterSpeed(bool active) { }
}

/// <summary>A plain spot with no behaviour of its own.</summary>
public sealed class LocationMap : LocationBase { }
