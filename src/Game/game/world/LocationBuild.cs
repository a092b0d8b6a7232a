using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>A build site: paid off note by note, it switches on the location it stands for.</summary>
public class LocationBuild : LocationBase
{
    /// <summary>The location object this site unlocks.</summary>
    public SceneObject goResult;
    /// <summary>Money still asked.</summary>
    public int money;
    public int moneyStart;

    public virtual void SetMoney(int price)
    {
        money = price;
        moneyStart = price;
    }

    public int GetMoney() => money;

    /// <summary>Hides the site's own visuals once its location is unlocked.</summary>
    public virtual void HideObject() => SceneObject.SetActive(false);
}
