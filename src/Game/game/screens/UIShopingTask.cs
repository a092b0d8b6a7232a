#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A small sign that floats over a character: what it wants (an item with its count), that it
/// is paying (the cashier icon) or that it is happy. With <see cref="followCam"/> it turns to
/// the camera every frame.
/// </summary>
public sealed class UIShopingTask : Component
{
    public UILocationItem? uiItem;
    public SceneObject? goCashier;
    public SceneObject? goHappy;
    public bool followCam;

    private bool hasKind;

    /// <summary>The item and its count <paramref name="num"/> of <paramref name="max"/>; the icon is reloaded only for a new kind.</summary>
    public void ShowTask(ItemType itemType, int num, int max)
    {
        goCashier?.SetActive(false);
        goHappy?.SetActive(false);
        if (uiItem == null) return;
        uiItem.SceneObject.SetActive(true);
        if (!hasKind || uiItem.itemType != itemType)
        {
            uiItem.LoadItem(itemType);
            hasKind = true;
        }
        uiItem.SetNumber(num, max);
    }

    public void ShowCashier() => ShowOnly(goCashier);

    public void ShowHappy() => ShowOnly(goHappy);

    private void ShowOnly(SceneObject? shown)
    {
        uiItem?.SceneObject.SetActive(false);
        goCashier?.SetActive(goCashier == shown);
        goHappy?.SetActive(goHappy == shown);
    }

    protected override void LateUpdate()
    {
        if (!followCam) return;
        var cam = CameraFollow.MainCamera;
        if (cam == null) return;
        var parent = Transform.Parent;
        Transform.LocalRotation = Quaternion.Inverse(parent != null ? parent.LocalRotation : Quaternion.Identity) * cam.Rotation;
    }

    /// <summary>The sign at <paramref name="height"/> over <paramref name="parent"/>: the item row, the cashier and the happy icon, all hidden.</summary>
    public static UIShopingTask Build(Transform parent, float height)
    {
        var go = new SceneObject("ShopingTask", parent);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        go.Transform.LocalScale = UILocation.PanelScale;
        var task = go.AddComponent<UIShopingTask>();
        task.followCam = true;
        var item = new SceneObject("Item", go.Transform);
        task.uiItem = item.AddComponent<UILocationItem>();
        item.SetActive(false);
        task.goCashier = Sign(go.Transform, "Cashier", "item_MONEY", new Color(1f, 0.96f, 0.88f, 0.95f));
        task.goHappy = Sign(go.Transform, "Happy", "", new Color(0.3f, 0.7f, 0.3f, 0.95f));
        task.goHappy.GetComponent<WorldLabel>()!.Text = "thank you!";
        return task;
    }

    private static SceneObject Sign(Transform parent, string name, string icon, Color back)
    {
        var go = new SceneObject(name, parent);
        var label = go.AddComponent<WorldLabel>();
        label.Height = UILocationItem.TextHeight;
        label.Background = back;
        label.TextColor = Color.White;
        if (!string.IsNullOrEmpty(icon)) label.Icon = icon;
        label.Order = 10;
        go.SetActive(false);
        return go;
    }
}
