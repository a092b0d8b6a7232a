/*
 * Checks the UI layer controller inside a running map that MapPlayer starts: the loading indicator
 * on top of everything and the mask behind a middle layer. Both tests work through the
 * controller's shared instance, and compare canvas sort orders because these decide what covers
 * what.
 */
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class LayerRootTests
{
    [Fact]
    public void The_map_loading_indicator_covers_the_hud_and_takes_its_presses_until_hidden()
    {
        using var p = new MapPlayer();
        var m = NivraLayerController.Instance;
        Assert.NotNull(m.rectMain);
        Assert.False(m.IsLayerLoadingActive());
        Assert.False(m.layerMiniMask.ActiveSelf);
        // the root is the screen: its shape gives the portrait ratio
        Assert.False(m.landscapse);
        Assert.Equal((float)p.R.Screen.Height / p.R.Screen.Width, m.screenRatio, 3);

        // Popups shown at the start would lie over the setting button and spoil the press checked
        // below.
        p.CloseStartPopups();
        var hud = m.GetLayer<LGamePlay>();
        Assert.True(m.layerLoading.GetComponent<Canvas>().SortOrder > hud.canvas.SortOrder);
        m.ShowLoading();
        p.Frames(2);
        Assert.True(m.IsLayerLoadingActive());
        var text = m.layerLoading.GetComponent<LoadingDots>().txtLoading;
        Assert.Equal("Loading", text.Text);
        // Two and a half steps leave half a step of margin on either side of the second dot.
        p.Seconds(LoadingDots.StepSeconds * 2.5f);
        Assert.Equal("Loading..", text.Text);

        var settingButton = hud.goBtSetting.GetComponent<UIButton>();
        p.Click(settingButton);
        Assert.Null(m.GetLayer(LSetting.LayerKey));

        m.HideLoading();
        p.Frames(1);
        Assert.False(m.IsLayerLoadingActive());
        // The same press now opens the layer, which shows that the indicator swallowed the first
        // one and the button was not simply dead.
        p.Click(settingButton);
        Assert.NotNull(m.GetLayer(LSetting.LayerKey));
    }

    [Fact]
    public void A_middle_layer_dims_the_map_while_it_is_open()
    {
        using var p = new MapPlayer();
        // ShowLayer is given only the key; the template is found under that key in the UI/Layers
        // path.
        p.R.Templates.Register("UI/Layers/TestMini", parent =>
        {
            var go = new SceneObject("TestMini", parent);
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            go.AddComponent<NivraLayer>().position = NivraLayer.Position.Middle;
            return go;
        });
        var m = NivraLayerController.Instance;
        var mini = m.ShowLayer("TestMini");
        Assert.True(m.layerMiniMask.ActiveSelf);
        // The mask sorts below the layer, so it dims the map and not the layer itself.
        Assert.True(m.layerMiniMask.GetComponent<Canvas>().SortOrder < mini.canvas.SortOrder);
        m.HideLayer(mini);
        Assert.False(m.layerMiniMask.ActiveSelf);
    }
}
