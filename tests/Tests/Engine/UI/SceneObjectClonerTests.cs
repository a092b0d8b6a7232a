/*
 * Checks that SceneObjectCloner.Instantiate makes a tree that stands alone: references inside the
 * template lead to the matching objects of the copy, references outside it are kept, and lists and
 * arrays are new. The first test clones a small tree by hand and compares it field by field. The
 * second goes through a layer manager, where the copy must also open and close by itself while the
 * template stays switched off.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.UI;

public class SceneObjectClonerTests
{
    /// <summary>
    /// Has a field for each case the cloner must tell apart: references into the tree, one out of
    /// it, a list, an array, a plain value and a readonly list.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject child;
        public UIText text;
        public Transform outside;
        public List<UIImage> images = new();
        public Color[] colors;
        public int number;
        public readonly List<string> log = new();
        public int awakes;
        protected internal override void Awake() => awakes++;
    }

    [Fact]
    public void A_copy_points_into_itself_keeps_outside_references_and_shares_no_state()
    {
        using var h = new Harness();
        var outside = h.NewObject("Outside");
        var template = h.NewObject("Row");
        // Switched off before Holder is added, so Awake does not run on the template and its count
        // can stay at zero.
        template.SetActive(false);
        var label = h.NewObject("Label", template.Transform);
        label.Transform.LocalPosition = new Vector3(3, 4, 0);
        var text = label.AddComponent<UIText>();
        text.Text = "hello";
        // Made after the label, so it is child 1 here and in the copy, where the list check looks
        // it up.
        var icon = h.NewObject("Icon", template.Transform).AddComponent<UIImage>();
        icon.Enabled = false;
        var holder = template.AddComponent<Holder>();
        holder.child = label; holder.text = text; holder.outside = outside.Transform;
        holder.images.Add(icon); holder.colors = new[] { Color.Red }; holder.number = 7;
        holder.log.Add("template");

        // The parent given here is also what holder.outside points to; it lies outside the
        // template, so the copy keeps that same reference.
        var copy = SceneObjectCloner.Instantiate(template, outside.Transform);
        var c = copy.GetComponent<Holder>();

        // The copy takes over the switched-off state, which holds its Awake back until
        // SetActive(true) below.
        Assert.False(copy.ActiveSelf);
        Assert.Equal("Row", copy.Name);
        Assert.Same(outside.Transform, copy.Transform.Parent);
        Assert.NotSame(label, c.child);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, c.child);
        Assert.Same(c.child.GetComponent<UIText>(), c.text);
        Assert.Equal("hello", c.text.Text);
        Assert.Equal(new Vector3(3, 4, 0), c.child.Transform.LocalPosition);
        Assert.Same(outside.Transform, c.outside);
        Assert.NotSame(holder.images, c.images);
        // A new list alone is not enough: its element must be the copy's own icon and not the
        // template's.
        Assert.Same(copy.Transform.GetChild(1).SceneObject.GetComponent<UIImage>(), c.images[0]);
        Assert.False(c.images[0].Enabled);
        Assert.NotSame(holder.colors, c.colors);
        Assert.Equal(7, c.number);
        Assert.Empty(c.log); // not copied: its own fresh list
        Assert.Equal(0, c.awakes);

        copy.SetActive(true);
        Assert.Equal(1, c.awakes);
        Assert.Equal(0, holder.awakes); // the template never woke
    }

    [Fact]
    public void A_layer_held_by_the_manager_is_copied_with_working_clips()
    {
        using var h = new Harness();
        var root = h.NewObject("UIRoot");
        var manager = root.AddComponent<NivraSdk.UI.NivraLayerController>();
        var template = h.NewObject("LHeld");
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        template.AddComponent<Canvas>();
        var content = h.NewObject("Content", template.Transform);
        content.AddComponent<RectTransform>().Stretch();
        content.AddComponent<CanvasGroup>();
        var layer = template.AddComponent<NivraSdk.UI.NivraLayer>();
        // This points into the template's own tree. If the copy kept it, opening the shown layer
        // would animate the template's content.
        layer.gContentAll = content;
        layer.layerAnimType = NivraSdk.UI.NivraLayer.AnimType.Popup;
        manager.templateLayers.Add(template);
        h.Step();

        // The layer is asked for by the name of its template object, and what comes back is a
        // copy.
        var shown = manager.ShowLayer("LHeld");
        Assert.NotSame(layer, shown);
        Assert.NotSame(content, shown.gContentAll);
        Assert.Same(shown.Transform, shown.gContentAll.Transform.Parent);
        // Half a second of frames is enough for the popup to finish opening, and the same again
        // below for it to close and switch off.
        h.RunFor(0.5f);
        Assert.True(shown.isLayerAnimOpenDone);
        shown.Close();
        h.RunFor(0.5f);
        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.False(template.ActiveSelf);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }
}
