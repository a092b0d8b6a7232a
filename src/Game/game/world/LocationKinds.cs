using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A production machine: turns materials into one product kind.</summary>
public class LocationMachine : LocationBase
{
    public ItemType productType;
    public List<ItemType> materialTypes = new();
    public int productCount;
    public List<int> materialCounts = new();
    /// <summary>Where a character stands to hand in materials, and to take products.</summary>
    public Transform posMaterialCenter, posProductCenter;

    public override ItemType GetProductType() => productType;
    public override bool HasMaterial() => materialTypes.Count > 0;
    public override int GetProductCount() => productCount;
    public override List<int> GetMaterialCount() => materialTypes.Count > 0 ? new List<int>(materialCounts) : null;

    public virtual void LoadFromSave(int products, List<int> materials)
    {
        productCount = Math.Max(0, products);
        materialCounts.Clear();
        if (materials != null) materialCounts.AddRange(materials);
    }
}

/// <summary>The spot that holds a worker (or the player) and passes upgrades on to it.</summary>
public class LocationPlayer : LocationBase
{
    public PlayerBaseController playerAI;

    /// <summary>Each time the spot becomes active its character gets its resting point and is switched on.</summary>
    protected override void OnEnable()
    {
        if (playerAI == null) return;
        playerAI.SetIdleTranform(Transform);
        playerAI.SceneObject.SetActive(true);
    }

    public override void AddSpeed(float speedAdd) => playerAI?.AddSpeed(speedAdd);

    public override void AddStack(int materialStackAdd, int productStackAdd) => playerAI?.AddStack(productStackAdd);
}

/// <summary>A decoration; one of them may be the tip box with its own money pile.</summary>
public class LocationDecor : LocationBase
{
    public int tipMoney;
    public bool hasMoneyPile;
    public int pileMoney;

    public bool HasMoneyPile() => hasMoneyPile;
    public void LoadTipBox(int tipPerCustomer) { }
    public int GetMoney() => pileMoney;

    public override void LoadMoneys(List<int> moneys)
    {
        if (moneys != null && moneys.Count > 0) pileMoney = Math.Max(0, moneys[0]);
    }
}

/// <summary>The ATM with its money-for-advert offer.</summary>
public class LocationATM : LocationBase { }

/// <summary>The customer queue.</summary>
public class LocationLineUp : LocationBase
{
    public bool takeLock;
}
