/*
 * Pins down when the scene calls components and when destroyed objects disappear. HeadlessHost
 * advances the game one frame per Step, and Probe records its callbacks in a list, with the frame
 * number for Start and Update. The tests change the scene between steps and compare that list or
 * the object's state, so the order of Step calls and scene changes is part of what they check.
 */
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Logs each callback in the order it arrives. Awake adds the value of Bound at that moment,
    /// which shows whether it ran before or after the field was set.
    /// </summary>
    private sealed class Probe : Component, IUpdatable
    {
        public List<string> Calls = new();
        public string Bound = "";
        protected override void Awake() => Calls.Add("Awake:" + Bound);
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start@" + Engine.Time.Frame);
        public void Update() => Calls.Add("Update@" + Engine.Time.Frame);
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_documented_order_with_first_run_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var probe = host.Scene.CreateObject("p").AddComponent<Probe>();
        // Outside a template, Awake and OnEnable run inside AddComponent, before any further step;
        // Start and Update wait for the next frame.
        Assert.Equal(new[] { "Awake:", "OnEnable" }, probe.Calls);

        host.Step();
        host.Step();
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        probe.GameObject.Destroy();
        // Skips the two entries from AddComponent, so this finds the OnEnable from switching the
        // object back on, which has to come at once and not with the next step.
        Assert.Contains("OnEnable", probe.Calls.Skip(2));
        host.Step();

        // One step ran before the probe existed, so its first frame is number 2. Start is not
        // repeated after the object is switched back on, and there is no Update@4, because the
        // destroyed object is removed before updates run in the last step. Removal calls OnDisable
        // before OnDestroy.
        Assert.Equal(new[] { "Awake:", "OnEnable", "Start@2", "Update@2", "Update@3", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, probe.Calls);
    }

    [Fact]
    public void Awake_inside_a_template_build_sees_fields_bound_after_adding()
    {
        using var host = new HeadlessHost();
        Probe? probe = null;
        var template = new Template("t", scene =>
        {
            var root = scene.CreateObject("root");
            probe = root.AddComponent<Probe>();
            // Set after AddComponent returns, yet Awake must see it: during a template build Awake
            // is held back until the builder is done.
            probe.Bound = "bound";
            return root;
        });
        host.Scene.Instantiate(template);
        Assert.Equal("Awake:bound", probe!.Calls[0]);
    }

    [Fact]
    public void Hidden_parent_hides_children_and_disables_their_components()
    {
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("parent");
        var child = host.Scene.CreateObject("child", parent);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        // The child keeps its own flag while the hidden parent makes it inactive, so showing the
        // parent again restores it without touching the child.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        host.Steps(3);
        // Start is postponed while the object is hidden, not skipped: it arrives in the first step
        // after the parent is shown.
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Start", StringComparison.Ordinal) || c.StartsWith("Update", StringComparison.Ordinal));
        parent.SetActive(true);
        host.Step();
        Assert.Contains(probe.Calls, c => c.StartsWith("Start", StringComparison.Ordinal));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var holder = host.Scene.CreateObject("Holder");
        holder.Tag = "CardGeneratorParent";
        var container = host.Scene.CreateObject("AllCards", holder);
        container.Destroy();
        // Has the same name and parent as the container awaiting destruction, so for the rest of
        // the frame a search by name finds the old one.
        var fresh = host.Scene.CreateObject("AllCards", holder);

        // Until the frame ends the old container is still there and still first.
        Assert.Same(container, holder.GetChild(0));
        Assert.Same(container, host.Scene.FindByName("AllCards"));
        Assert.False(container.IsDestroyed);
        Assert.True(container.IsDestroyPending);

        host.Step();
        Assert.True(container.IsDestroyed);
        // Once the old container is gone, the new one moves up to index 0.
        Assert.Same(fresh, holder.GetChild(0));
        Assert.Equal(1, holder.ChildCount);
    }

    [Fact]
    public void An_object_destroyed_between_frames_is_gone_before_a_zero_wait_resumes()
    {
        using var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("owner").AddComponent<Probe>();
        var doomed = host.Scene.CreateObject("doomed");
        host.Step();
        bool seenDestroyed = false;
        System.Collections.IEnumerator AfterZeroWait()
        {
            // A wait of zero seconds still gives up control, so the line after it runs when the
            // host next resumes sequences.
            yield return Spadework.Engine.Timing.Wait.Seconds(0);
            seenDestroyed = doomed.IsDestroyed;
        }
        // Called from outside a frame, as a tool or test driving the game directly would.
        doomed.Destroy();
        owner.StartSequence(AfterZeroWait());
        host.Step();
        // Stays false if the sequence resumes before the removal, or does not resume within this
        // one step.
        Assert.True(seenDestroyed);
    }

    [Fact]
    public void Finds_by_path_name_and_tag()
    {
        using var host = new HeadlessHost();
        var table = host.Scene.CreateObject("Table");
        var canvas = host.Scene.CreateObject("Canvas_Table", table);
        var text = host.Scene.CreateObject("Text_UserTurnIndicator", canvas);
        text.Tag = "Indicator";
        // A search from an object leaves out that object's own name, while the scene search below
        // starts with the root's name.
        Assert.Same(text, table.Find("Canvas_Table/Text_UserTurnIndicator"));
        Assert.Same(text, host.Scene.Find("Table/Canvas_Table/Text_UserTurnIndicator"));
        Assert.Same(text, host.Scene.FindWithTag("Indicator"));
        Assert.Null(table.Find("Canvas_Table/Missing"));
        Assert.Same(canvas, table.GetChild(0));
    }
}
