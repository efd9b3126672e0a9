/*
 * Checks in which order and at which moment the engine calls a component's callbacks, when
 * destruction takes effect, how exceptions and misuse are reported, and how tags and paths are
 * looked up. Tests create a GameHost, build objects in its world, step frames and assert on the
 * results. Several of them attach a Recorder, which appends "label:callback" to one static list,
 * so a test that asserts on that list clears it first. AddComponent runs Awake and OnEnable before
 * it returns, so those two entries carry an empty label even where the test assigns one straight
 * afterwards.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public sealed class Recorder : MonoBehaviour
{
    /// <summary>
    /// Static, so entries from all recorders interleave in true call order, and they outlive the
    /// host that produced them.
    /// </summary>
    public static readonly List<string> Events = new();
    public string label = "";
    public bool throwInUpdate;

    protected override void Awake() => Events.Add($"{label}:Awake");
    protected override void OnEnable() => Events.Add($"{label}:OnEnable");
    protected override void Start() => Events.Add($"{label}:Start");
    protected override void FixedUpdate() => Events.Add($"{label}:FixedUpdate");
    protected override void Update()
    {
        // Recorded before the throw, so a failing Update still leaves its entry in the list.
        Events.Add($"{label}:Update");
        if (throwInUpdate) throw new InvalidOperationException("boom");
    }
    protected override void LateUpdate() => Events.Add($"{label}:LateUpdate");
    protected override void OnDisable() => Events.Add($"{label}:OnDisable");
    protected override void OnDestroy() => Events.Add($"{label}:OnDestroy");
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps any other class in it from
/// writing to Recorder.Events at the same time.
/// </summary>
[Collection("static recorder")]
public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_and_start_runs_once_before_the_first_frame()
    {
        using var host = new GameHost();
        Recorder.Events.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Nothing has been stepped yet: both callbacks come from AddComponent itself. Splitting
        // ":Awake" at the colon gives an empty label and "Awake", hence index 1.
        Assert.Equal(["Awake", "OnEnable"], Recorder.Events.Select(e => e.Split(':')[1]));
        Recorder.Events.Clear();
        // One frame of 0.02 s is long enough for exactly one fixed step, so FixedUpdate appears
        // once, after Start and before Update.
        host.StepFrames(0.02f);
        Assert.Equal([":Start", ":FixedUpdate", ":Update", ":LateUpdate"], Recorder.Events);
        Recorder.Events.Clear();
        host.StepFrames(0.02f);
        Assert.DoesNotContain(":Start", Recorder.Events);
        Assert.Equal([":FixedUpdate", ":Update", ":LateUpdate"], Recorder.Events);
    }

    [Fact]
    public void Creation_step_runs_even_for_an_inactive_object_but_start_waits_for_activation()
    {
        using var host = new GameHost();
        Recorder.Events.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().label = "c";
        Assert.Equal([":Awake"], Recorder.Events); // created inactive: awake, but not enabled
        Assert.False(child.activeInHierarchy);
        // Two whole frames pass under the inactive parent, so a Start that merely came late would
        // show up here.
        host.Step(2);
        Assert.DoesNotContain(Recorder.Events, e => e.EndsWith("Start", StringComparison.Ordinal));
        parent.SetActive(true);
        host.Step();
        Assert.Contains("c:Start", Recorder.Events);
        Assert.Contains("c:OnEnable", Recorder.Events);
        parent.SetActive(false);
        // No step in between: OnDisable runs inside SetActive and is therefore the last entry
        // already.
        Assert.Equal("c:OnDisable", Recorder.Events[^1]);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_the_object_then_reads_as_gone()
    {
        using var host = new GameHost();
        var go = new GameObject("victim");
        var r = go.AddComponent<Recorder>();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.target = go;
        host.Step();
        Assert.True(go.IsDestroyed);
        // The variable still holds its reference; the engine's equality operator makes a destroyed
        // object compare equal to null.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(killer.sawGoneInSameFrame);
        Assert.Null(host.World.Find("victim"));
    }

    /// <summary>
    /// Requests the destruction in the middle of a frame and looks at the target straight
    /// afterwards. The target must still compare as alive then, because it goes only when the frame
    /// ends.
    /// </summary>
    private sealed class Killer : MonoBehaviour
    {
        public GameObject? target;
        public bool sawGoneInSameFrame;
        protected override void Update()
        {
            if (target == null) return;
            World.Destroy(target);
            sawGoneInSameFrame = target == null;
        }
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_name_and_the_frame_goes_on()
    {
        using var host = new GameHost().ExpectExceptions<InvalidOperationException>();
        Recorder.Events.Clear();
        var bad = new GameObject("Troublemaker").AddComponent<Recorder>();
        bad.label = "bad";
        bad.throwInUpdate = true;
        new GameObject("good").AddComponent<Recorder>().label = "good";
        host.Step(2);
        // LateUpdate of the good object is reached in both frames, although the other component
        // threw during Update of each.
        Assert.Equal(2, Recorder.Events.Count(e => e == "good:LateUpdate"));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("'Troublemaker'"));
        // Two frames give two exceptions: throwing once does not stop the component from being
        // updated in the next frame.
        Assert.Equal(["Troublemaker", "Troublemaker"], host.CaughtExceptions.Select(c => c.ObjectName));
    }

    [Fact]
    public void Misuse_is_logged_not_thrown()
    {
        using var host = new GameHost();
        var go = new GameObject("x");
        host.World.Destroy(go);
        host.World.Destroy(go); // twice in one frame: silent
        host.Step();
        host.World.Destroy(go); // already gone: warning
        go.SetActive(true);
        var clone = host.World.Instantiate(go);
        Assert.True(clone == null);
        // The object is gone after the step, so Destroy, SetActive and Instantiate are all misuse
        // here. Between them they must leave at least two warnings and one error; the counts are
        // lower bounds, so further messages do no harm.
        Assert.True(host.World.Log.Count(LogLevel.Warning) >= 2);
        Assert.True(host.World.Log.Count(LogLevel.Error) >= 1);
    }

    [Fact]
    public void Tags_are_found_in_creation_order_and_paths_resolve()
    {
        using var host = new GameHost();
        var a = new GameObject("a") { tag = "Soldier" };
        var b = new GameObject("b");
        var c = new GameObject("c") { tag = "Soldier" };
        b.tag = "Soldier"; // retagged later, still ordered by creation
        Assert.Equal(["a", "b", "c"], host.World.FindGameObjectsWithTag("Soldier").Select(g => g.name));
        var part = new GameObject("part2");
        var process = new GameObject("Process");
        process.transform.SetParent(part.transform);
        var txt = new GameObject("percentTxt");
        txt.transform.SetParent(process.transform);
        // A transform searches below itself, so the path leaves out "part2"; the world's search
        // takes the path from the root object's name.
        Assert.Same(txt.transform, part.transform.Find("Process/percentTxt"));
        Assert.Same(txt, host.World.Find("part2/Process/percentTxt"));
        // A path whose last part is missing gives null, not the deepest object that did match.
        Assert.Null(part.transform.Find("Process/missing"));
    }
}
