/*
 * Pins down when a headless host calls a behaviour's lifecycle callbacks, and in what order, as
 * views are attached, shown, hidden, paused, destroyed or replaced by a scene. The nested Recorder
 * writes each callback to a static list shared by its instances, so a test can compare one flat
 * sequence across several views, and has to clear the list before the part it checks. Ticker
 * counts updates instead. Trees hang under the host's root, and Step advances one frame where the
 * outcome depends on one.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Tag goes in front of each entry, so it must be set before the view wakes; the tests do it in
    /// the object initialiser.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Set in Awake, so it names the instance that woke last; the template test compares it
        /// with the returned copy.
        /// </summary>
        public static Recorder current = null!;
        public string Tag = "";
        public override void Awake() { current = this; Calls.Add(Tag + ":awake"); }
        public override void Start() => Calls.Add(Tag + ":start");
        public override void OnEnable() => Calls.Add(Tag + ":enable");
        public override void OnDisable() => Calls.Add(Tag + ":disable");
        public override void OnDestroy() => Calls.Add(Tag + ":destroy");
        public override void OnApplicationPause(bool p) => Calls.Add(Tag + ":pause " + p);
    }

    [Fact]
    public void Callbacks_run_in_order_and_an_inactive_view_wakes_only_when_shown()
    {
        Recorder.Calls.Clear();
        var host = new HeadlessHost();
        var shown = new View("shown");
        shown.Add(new Recorder { Tag = "a" });
        var hidden = new View("hidden");
        hidden.Add(new Recorder { Tag = "b" });
        // Switched off before the tree hangs under the root, so b gets no callback in the first
        // frame, not even awake.
        hidden.SetActive(false);
        shown.Add(hidden);
        shown.SetParent(host.Root);
        host.Step();
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start" }, Recorder.Calls);

        Recorder.Calls.Clear();
        hidden.SetActive(true);
        host.Step();
        host.SetPaused(true);
        // Hiding the parent disables both views, parent first. The destroy that follows adds no
        // second disable and runs child first.
        shown.SetActive(false);
        shown.Destroy();
        host.Step();
        Assert.Equal(new[] { "b:awake", "b:enable", "b:start", "a:pause True", "b:pause True", "a:disable", "b:disable", "b:destroy", "a:destroy" }, Recorder.Calls);
    }

    [Fact]
    public void A_template_copy_wakes_with_its_fields_wired_and_is_the_last_child()
    {
        var host = new HeadlessHost();
        var parent = new View("parent");
        parent.SetParent(host.Root);
        new View("first").SetParent(parent);
        string? seen = null;
        var template = new Template<Recorder>(holder =>
        {
            var root = new View("copy");
            holder.Add(root);
            var r = root.Add(new Recorder { Tag = "wired" });
            return r;
        });
        Recorder.Calls.Clear();
        var copy = template.Instantiate(parent);
        // Read without a Step: waking happens inside Instantiate, and the tag in the first entry
        // shows that the field was set before Awake.
        seen = Recorder.Calls.FirstOrDefault();
        Assert.Equal("wired:awake", seen);
        Assert.Same(copy, Recorder.current);
        Assert.Equal("copy", parent.Children[^1].Name);
        Assert.Same(parent, copy.View.Parent);
    }

    [Fact]
    public void Loading_a_scene_by_number_replaces_the_tree()
    {
        Recorder.Calls.Clear();
        var host = new HeadlessHost();
        host.RegisterScene(0, h => { var v = new View("zero"); v.Add(new Recorder { Tag = "0" }); v.SetParent(h.Root); });
        host.RegisterScene(8, h => new View("eight").SetParent(h.Root));
        host.LoadScene(0);
        host.Step();
        host.LoadScene(8);
        // No Step since the load: LoadScene itself has to drop the old tree, destroying its
        // behaviours, and build the new one.
        Assert.Equal(8, host.CurrentScene);
        Assert.Null(host.Root.Find("zero"));
        Assert.NotNull(host.Root.Find("eight"));
        Assert.Contains("0:destroy", Recorder.Calls);
        host.LoadScene(3); // unknown: logged, nothing changes
        Assert.NotNull(host.Root.Find("eight"));
    }

    sealed class Ticker : Behaviour
    {
        public int Updates;
        public bool StopAfterOne;
        public override void Update()
        {
            Updates++;
            // Switches off while the host is going through its updates, the moment when a removed
            // entry could make it skip the next behaviour.
            if (StopAfterOne) Enabled = false;
        }
    }

    [Fact]
    public void A_behaviour_that_switches_itself_off_in_its_update_costs_no_other_one_its_frame()
    {
        var host = new HeadlessHost();
        var v = new View("v");
        var first = v.Add(new Ticker { StopAfterOne = true });
        var second = v.Add(new Ticker());
        var third = v.Add(new Ticker());
        v.SetParent(host.Root);
        host.Step();
        host.Step();
        Assert.Equal((1, 2, 2), (first.Updates, second.Updates, third.Updates));
        // Switched on again, first gets exactly one more update before it turns itself off: 1
        // becomes 2, while the others go from 2 to 3.
        first.Enabled = true;
        host.Step();
        Assert.Equal((2, 3, 3), (first.Updates, second.Updates, third.Updates));
    }
}
