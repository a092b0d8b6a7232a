/*
 * Checks when the runtime calls a component's lifecycle methods, by letting a probe record each
 * call and comparing the list with the expected order. Tests build objects in a harness, step
 * frames and switch or destroy objects in between. Creation and activation call back at once,
 * while Start, the updates and destruction wait for a step. A second component that throws shows
 * that one failure does not end the frame.
 */
using System.Collections;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Collects calls across several probes, with the object's name in front, to compare their
        /// order. It is static and outlives a test, so whoever sets it must put it back to null.
        /// </summary>
        public static List<string> Shared;
        private void Add(string s) { Calls.Add(s); Shared?.Add(Name + "." + s); }
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_documented_order()
    {
        using var h = new Harness();
        var p = h.NewObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        h.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
        p.SceneObject.SetActive(false);
        // A frame spent inactive must add nothing but the earlier OnDisable, and switching on
        // again must not repeat Awake or Start.
        h.Step();
        p.SceneObject.SetActive(true);
        SceneObject.Destroy(p.SceneObject);
        Assert.DoesNotContain("OnDestroy", p.Calls); // deferred to the end of the frame
        h.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable",
            "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_parent_switch_propagates()
    {
        using var h = new Harness();
        var parent = h.NewObject("parent");
        parent.SetActive(false);
        // The child's own switch stays on; the parent alone keeps it inactive, so even Awake is
        // held back.
        var child = h.NewObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", p.Calls[^1]);
    }

    [Fact]
    public void Build_scope_wakes_all_components_before_any_is_enabled()
    {
        using var h = new Harness();
        Probe.Shared = new List<string>();
        try
        {
            // Inside the scope no callback runs. Disposing it makes two passes, every Awake and
            // then every OnEnable, so a component can rely on its siblings being awake when it is
            // enabled.
            using (h.Runtime.Build())
            {
                h.NewObject("a").AddComponent<Probe>();
                h.NewObject("b").AddComponent<Probe>();
                Assert.Empty(Probe.Shared);
            }
            Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, Probe.Shared);
        }
        finally { Probe.Shared = null; }
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so three updates in three steps prove that a failing component
        /// is called again and not dropped after its first exception.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_component_is_counted_and_the_frame_goes_on()
    {
        using var h = new Harness();
        var t = h.NewObject("t").AddComponent<Thrower>();
        var p = h.NewObject("p").AddComponent<Probe>();
        h.Step(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, h.Runtime.ExceptionCount);
        Assert.Equal(3, p.Calls.Count(c => c == "Update"));
    }
}
