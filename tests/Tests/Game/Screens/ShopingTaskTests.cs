/*
 * Tests the sign above a guest, which shows an item with its progress, the cashier sign or the
 * happy sign, one at a time. A single test takes one sign through these states and then checks
 * that it faces the camera.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class ShopingTaskTests
{
    [Fact]
    public void The_sign_shows_one_state_at_a_time_reloads_the_icon_only_for_a_new_kind_and_faces_the_camera()
    {
        using var h = new Harness();
        var cam = h.NewObject("Camera");
        cam.AddComponent<CameraView>();
        cam.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0f);
        var guest = h.NewObject("Guest");
        // The guest is turned differently from the camera, so a sign that merely follows its
        // parent fails the last check.
        guest.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f);
        var task = UIShopingTask.Build(guest.Transform, 2.5f);
        var label = task.uiItem.txtNumber;
        h.Step();
        Assert.False(task.uiItem.SceneObject.ActiveSelf || task.goCashier.ActiveSelf || task.goHappy.ActiveSelf);

        task.ShowTask(ItemType.HOT_DOG, 1, 3);
        Assert.True(task.uiItem.SceneObject.ActiveSelf);
        Assert.False(task.goCashier.ActiveSelf || task.goHappy.ActiveSelf);
        Assert.Equal(("1/3", ItemType.HOT_DOG), (label.Text, task.uiItem.itemType));
        // A marker value: reloading the icon would overwrite it, so its survival shows that
        // nothing was loaded.
        label.Icon = "touched";
        task.ShowTask(ItemType.HOT_DOG, 2, 3);
        Assert.Equal(("2/3", "touched"), (label.Text, label.Icon)); // same kind: the icon stays
        task.ShowTask(ItemType.COCACOLA, 0, 2);
        Assert.NotEqual("touched", label.Icon);
        Assert.Equal(ItemType.COCACOLA, task.uiItem.itemType);

        task.ShowCashier();
        Assert.Equal((false, true, false), (task.uiItem.SceneObject.ActiveSelf, task.goCashier.ActiveSelf, task.goHappy.ActiveSelf));
        task.ShowHappy();
        Assert.Equal((false, false, true), (task.uiItem.SceneObject.ActiveSelf, task.goCashier.ActiveSelf, task.goHappy.ActiveSelf));

        h.Step();
        var facing = task.Transform.Rotation;
        // The absolute value is needed because q and -q are the same rotation; above 0.9999 the
        // two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, cam.Transform.Rotation)) > 0.9999f, $"sign turned to {facing}, camera at {cam.Transform.Rotation}");
    }
}
