/*
 * Checks how the game configuration picks quality and shadows at start, and how several UI helpers
 * behave. The configuration tests go through StartConfig, which puts a made-up memory size in
 * place and lets the component start; the outcome is then read from the quality settings, the
 * stored preferences and the static members of NivraGameConfig. Preferences and screen values that
 * should affect the start have to be set before that call. The UI tests build small object trees
 * by hand and drive them through button presses and direct helper calls.
 */
using System.Numerics;
using NivraSdk;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class DeviceServicesTests
{
    private sealed class Memory : IDeviceInfo
    {
        public long MemoryMegabytes { get; init; }
    }

    /// <summary>
    /// The memory service is registered before the component exists, so its start finds the chosen
    /// size. The single step lets that start run, so results may be read as soon as this returns.
    /// </summary>
    private static NivraGameConfig StartConfig(Harness h, long megabytes)
    {
        h.Runtime.Services.Register<IDeviceInfo>(new Memory { MemoryMegabytes = megabytes });
        var config = h.NewObject("NivraGameConfig").AddComponent<NivraGameConfig>();
        h.Step(1);
        return config;
    }

    /// <summary>
    /// A new harness has no stored choice here, so memory decides. Shadows are on at 4096 MB and
    /// off at 3400 MB, and levels 1 and 2 share a mesh detail of 0.5. Reading the preferences with
    /// a default of -1 tells a stored 0 from a missing entry, which matters for level 0 and for
    /// shadows off.
    /// </summary>
    [Theory]
    [InlineData(8192, 4, true, 1f)]
    [InlineData(4096, 3, true, 0.75f)]
    [InlineData(3400, 2, false, 0.5f)]
    [InlineData(1000, 1, false, 0.5f)]
    [InlineData(512, 0, false, 0.4f)]
    public void A_first_start_chooses_quality_and_shadows_by_memory_and_stores_both(long mb, int level, bool shadows, float mesh)
    {
        using var h = new Harness();
        StartConfig(h, mb);
        var q = QualitySettings.Of(h.Runtime);
        Assert.Equal((level, shadows, mesh), (q.Level, q.Shadows, q.MeshDetail));
        Assert.Equal(level, h.Runtime.Prefs.GetInt(NivraGameConfig.KeyQualityLevel, -1));
        Assert.Equal(shadows ? 1 : 0, h.Runtime.Prefs.GetInt(NivraGameConfig.KeyShadowOn, -1));
    }

    /// <summary>
    /// The stored level 1 wins although 16000 MB is more than the 8192 MB that gives level 4 on a
    /// first start. The frame rate target is 60 even on a 144 Hz screen. SetShadowOn has three
    /// effects to keep together: the event, the preference and the live quality setting.
    /// </summary>
    [Fact]
    public void A_later_start_keeps_the_stored_choice_and_shadow_changes_are_dispatched_and_saved()
    {
        using var h = new Harness();
        h.Runtime.Prefs.SetInt(NivraGameConfig.KeyQualityLevel, 1);
        h.Runtime.Prefs.SetInt(NivraGameConfig.KeyShadowOn, 1);
        h.Runtime.Screen.RefreshRate = 144;
        StartConfig(h, 16000);
        Assert.Equal(1, NivraGameConfig.quanlityLevel);
        Assert.True(NivraGameConfig.shadowOn);
        Assert.Equal(60, QualitySettings.Of(h.Runtime).TargetFrameRate);

        var seen = new List<bool>();
        var owner = new object();
        EventBus.RegisterListener(owner, TinyDiner.DispatchCode.SHADOW_SETTING, e => seen.Add(e.boolValue));
        // EventBus is reached statically and not through the harness, so disposing the harness is
        // not relied on to drop the listener; the finally block removes it even when an assertion
        // fails.
        try
        {
            NivraGameConfig.SetShadowOn(false);
            Assert.Equal(new[] { false }, seen);
            Assert.Equal(0, h.Runtime.Prefs.GetInt(NivraGameConfig.KeyShadowOn, -1));
            Assert.False(QualitySettings.Of(h.Runtime).Shadows);
        }
        finally { EventBus.RemoveListeners(owner); }
    }

    /// <summary>
    /// Takes the helpers in turn on small trees: drop-down filling, layer changes, measuring and
    /// toggle comparison.
    /// </summary>
    [Fact]
    public void Ui_helpers_fill_drop_downs_change_layers_and_measure_models()
    {
        using var h = new Harness();
        var go = h.NewObject("Menu");
        var list = h.NewObject("List", go.Transform).AddComponent<RectTransform>();
        go.AddComponent<RectTransform>();
        go.AddComponent<UIButton>();
        var dd = go.AddComponent<UIDropDown>();
        dd.List = list;
        dd.CaptionText = h.NewObject("Caption", go.Transform).AddComponent<UIText>();
        int changes = 0;
        dd.onValueChanged.AddListener(_ => changes++);
        // The last argument reverses the options, and index 2 is looked up in the reversed list,
        // which is why the caption is "a" and not "c".
        NivraCommon.LoadDropDownMenu(new[] { "a", "b", "c" }, dd, 2, true);
        Assert.Equal(new[] { "c", "b", "a" }, dd.Options);
        Assert.Equal("a", dd.CaptionText.Text);
        Assert.Equal(0, changes); // loading never calls the listeners
        go.GetComponent<UIButton>().Press();
        Assert.True(dd.IsExpanded);
        // The first row under the list is option 0 of the reversed order, "c". Picking it sets
        // value and caption, calls the listener once and closes the list.
        list.Transform.GetChild(0).SceneObject.GetComponent<UIButton>().Press();
        Assert.Equal((0, "c", 1, false), (dd.Value, dd.CaptionText.Text, changes, dd.IsExpanded));

        var root = h.NewObject("Root");
        var child = h.NewObject("Child", root.Transform);
        var grandchild = h.NewObject("Grandchild", child.Transform);
        // The change must reach all depths of the tree, and a layer name that is not known leaves
        // the layers as they were.
        NivraCommon.ChangeLayers(root, "UI");
        Assert.Equal(new[] { 5, 5, 5 }, new[] { root.Layer, child.Layer, grandchild.Layer });
        NivraCommon.ChangeLayers(root, "no such layer");
        Assert.Equal(5, grandchild.Layer);

        var view = child.AddComponent<ModelView>();
        view.Size = new Vector3(2f, 1f, 1f);
        child.Transform.LocalPosition = new Vector3(3f, 0.5f, 0f);
        // from the origin (0) to the far side of the box (4); height 1; padding added
        Assert.Equal(new Vector2(4.5f, 1.5f), NivraCommon.GetSize(root, 0f, 0f, new Vector2(0.5f, 0.5f)));
        // A width passed as 10 comes back as it is, without padding, while the height passed as 0
        // is still measured: 1 + 0.5.
        Assert.Equal(new Vector2(10f, 1.5f), NivraCommon.GetSize(root, 10f, 0f, new Vector2(0.5f, 0.5f)));

        var a = h.NewObject("T").AddComponent<UIToggle>();
        Assert.True(NivraCommon.EqualsToggle(a, a));
        Assert.False(NivraCommon.EqualsToggle(a, h.NewObject("U").AddComponent<UIToggle>()));
    }

    /// <summary>
    /// Only the two presses reach the listener. The silent change adds no entry, but the knob must
    /// still move to the on side, where its anchor is 1.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_its_button_and_moves_its_knob()
    {
        using var h = new Harness();
        var go = h.NewObject("Switch");
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<UIButton>();
        var knob = h.NewObject("Knob", go.Transform).AddComponent<RectTransform>();
        var t = go.AddComponent<UIToggle>();
        t.Knob = knob;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        button.Press();
        button.Press();
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.Equal(1f, knob.AnchorMin.X);
    }
}
