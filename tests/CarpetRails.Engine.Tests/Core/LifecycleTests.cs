/*
 * Checks when the engine calls into components, when objects and scenes come and go, and when
 * coroutines resume. Recorder writes each moment it is given into a list supplied by the test and
 * can run a test's own action inside Update or FixedUpdate. Tests wire it up, advance a
 * HeadlessHost by whole frames and compare the list. Coroutine tests use Runner instead, whose
 * routines note the frame number at which they go on. A component added to an active object wakes
 * inside AddComponent, so a journal assigned afterwards misses Awake and OnEnable.
 */
using System.Collections;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

/// <summary>Records every call-in moment into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// While this is null the moments are dropped, so a Recorder can serve purely as a carrier for
    /// its actions.
    /// </summary>
    public List<string> Journal;
    public string Tag = "r";
    public Action<Recorder> OnUpdate;
    public Action<Recorder> OnFixed;

    private void Note(string what) => Journal?.Add($"{Tag}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The note comes before the action, so it is in the journal even when the action throws.
    /// </summary>
    protected override void FixedUpdate() { Note("Fixed"); OnFixed?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("Late");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_its_moments_in_order_and_fixed_steps_follow_scaled_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.04f };
        var journal = new List<string>();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Journal = journal;
        // Awake and OnEnable ran at AddComponent, before the journal was handed over.
        host.Step();
        Assert.Equal(new[] { "r.Start", "r.Fixed", "r.Fixed", "r.Update", "r.Late" }, journal);

        journal.Clear();
        // Physics follows scaled time: 0.04 s at half speed is 0.02 s, enough for one step. At
        // scale 0 no step runs, but Update and LateUpdate still do.
        host.World.Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(new[] { "r.Fixed", "r.Update", "r.Late" }, journal);
        host.World.Time.TimeScale = 0f;
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "r.Update", "r.Late" }, journal);
    }

    [Fact]
    public void Templates_wake_the_whole_tree_after_the_recipe_has_set_it_up()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            var a = root.AddComponent<Recorder>();
            // Inside a recipe waking is held back until the recipe returns, so fields set here are
            // in place for Awake. That is why the journal shows "built" first, and then each
            // object's Awake and OnEnable, parent before child.
            a.Journal = journal; a.Tag = "root";
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            var b = child.AddComponent<Recorder>();
            b.Journal = journal; b.Tag = "child";
            journal.Add("built");
            return root;
        });
        Objects.Instantiate(template);
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);
    }

    [Fact]
    public void An_object_created_during_an_update_starts_before_its_first_step_and_is_not_updated_twice()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.Tag = "s";
        bool spawned = false;
        spawner.OnUpdate = _ =>
        {
            // The action runs again in the second frame; without the guard a second object would
            // write into the same journal.
            if (spawned) return;
            spawned = true;
            var c = new GameObject("late").AddComponent<Recorder>();
            c.Journal = journal;
            c.Tag = "n";
        };
        host.Step();
        // The new object joins too late for this frame's updates but still gets Start and
        // LateUpdate. In the next frame Start does not come again, and at 0.02 s there is one
        // physics step.
        Assert.Equal(new[] { "n.Start", "n.Late" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "n.Fixed", "n.Update", "n.Late" }, journal);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_disabling_calls_OnDisable()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The parent must be inactive before the component is added. That holds Awake back and
        // leaves time to hand over the journal.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        r.Enabled = false;
        r.Enabled = true;
        // Switching Enabled off and on repeats OnEnable but not Awake, which comes once. Start is
        // still outstanding, since no frame has run.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal("r.Start", journal[0]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = new GameObject("victim");
        var child = new GameObject("child");
        child.Transform.SetParent(victim.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        var killer = new GameObject("killer").AddComponent<Recorder>();
        bool stillThereAfterCall = false;
        killer.OnUpdate = _ =>
        {
            // Destroy only marks the object, so IsDestroyed is still false right after the call.
            // The guard keeps a later frame from asking again and overwriting the result.
            if (victim.IsDestroyed) return;
            Objects.Destroy(victim);
            stillThereAfterCall = !victim.IsDestroyed && Objects.FindObjectOfType<Recorder>() != null;
        };
        host.Step();
        Assert.True(stillThereAfterCall);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(Objects.Exists(r));
        // Skips what the frame noted before the end, so the two closing calls must be the very
        // last entries. Destroying the parent brought them about on the child.
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, journal.Skip(journal.IndexOf("r.OnDisable")));
        Assert.DoesNotContain(Objects.FindObjectsOfType<Recorder>(), x => x == r);
    }

    [Fact]
    public void Find_searches_active_objects_of_all_scenes_in_creation_order()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var c = new GameObject("c").AddComponent<Recorder>();
        b.GameObject.SetActive(false);
        // Moving c to the persistent scene does not change its place: results follow creation
        // order, whichever scene an object is in.
        Objects.DontDestroyOnLoad(c.GameObject);
        Assert.Equal(new[] { a, c }, Objects.FindObjectsOfType<Recorder>());
        Assert.Equal(new[] { a, b, c }, Objects.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Same(a, Objects.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_only_surviving_objects()
    {
        using var host = new HeadlessHost();
        var built = new List<string>();
        host.World.Scenes.Register(0, "Entrance", () => { built.Add("Entrance"); new GameObject("menu"); });
        host.World.Scenes.Register(1, "Calm", () => { built.Add("Calm"); new GameObject("track"); });
        host.World.Scenes.LoadNow(0);
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper child");
        keeperChild.Transform.SetParent(keeper.Transform);
        // Marking the root is enough; the child survives with it.
        Objects.DontDestroyOnLoad(keeper);
        GameObject menu = GameObject.Find("menu");

        SceneManager.LoadScene("Calm");
        // LoadScene only files a request, unlike LoadNow above. Until the step ends, the old scene
        // stays active and its objects live.
        Assert.Equal("Entrance", SceneManager.GetActiveScene().Name);
        Assert.False(menu.IsDestroyed);
        host.Step();
        Assert.Equal("Calm", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.True(menu.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.NotNull(GameObject.Find("track"));

        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
        // The old track is fetched before the step, because afterwards a search by name finds the
        // new one. Reloading the active scene thus destroys its objects and runs its builder
        // again, hence "Calm" twice in the list.
        GameObject track = GameObject.Find("track");
        host.Step();
        Assert.True(track.IsDestroyed);
        Assert.NotNull(GameObject.Find("track"));
        Assert.Equal(new[] { "Entrance", "Calm", "Calm" }, built);
    }

    [Fact]
    public void A_build_index_or_name_taken_twice_is_refused()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register(3, "One", () => { });
        // Each call repeats only one of the two, first the index and then the name, so both checks
        // are tested separately.
        Assert.Throws<ArgumentException>(() => host.World.Scenes.Register(3, "Two", () => { }));
        Assert.Throws<ArgumentException>(() => host.World.Scenes.Register(4, "One", () => { }));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("stays");
        SceneManager.LoadScene("Nowhere");
        // Loads take effect at the end of a frame, so one has to run before it is clear that
        // nothing was unloaded.
        host.Step();
        Assert.False(go.IsDestroyed);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Exceptions_in_a_component_are_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Created before the good one, so its exception comes up while the other component still
        // has its Update and LateUpdate ahead.
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var journal = new List<string>();
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Journal = journal;
        host.Step();
        Assert.Contains("r.Late", journal);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}

public class CoroutineTests
{
    private class Runner : Component
    {
        public readonly List<string> Journal = new();

        public IEnumerator WaitThenNote(float seconds, string what)
        {
            yield return new WaitForSeconds(seconds);
            Journal.Add($"{what}@{Time.frameCount}");
        }

        public IEnumerator Named()
        {
            Journal.Add("named start");
            yield return null;
            Journal.Add($"named frame {Time.frameCount}");
            yield return new WaitForEndOfFrame();
            Journal.Add("named end of frame");
        }

        public IEnumerator Outer()
        {
            // Yielding another routine runs it to its end first. The outer one then goes on in the
            // same frame, without waiting for another.
            yield return WaitThenNote(0.1f, "inner");
            Journal.Add($"outer@{Time.frameCount}");
        }
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]  // 0.5 s at 60 fps
    [InlineData(0.5f, 0.5f, 60)] // half speed: twice the frames
    [InlineData(2f, 1f, 30)]
    public void Waits_count_scaled_time(float timeScale, float seconds, int expectedFrame)
    {
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        host.World.Time.TimeScale = timeScale;
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.WaitThenNote(seconds, "done"));
        // The expected frame is seconds * 60 / timeScale: 0.5 s at half speed is 60 frames. The
        // routine starts before frame 1, so that frame counts too. Nothing may be noted one frame
        // earlier.
        host.Step(expectedFrame - 1);
        Assert.Empty(r.Journal);
        host.Step();
        Assert.Equal($"done@{expectedFrame}", Assert.Single(r.Journal));
    }

    [Fact]
    public void By_name_one_frame_and_end_of_frame()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        // Uses up frame 1, so the routine starts between frames and its one-frame wait ends in
        // frame 2. The end-of-frame wait begun there is met in that same frame.
        host.Step();
        r.StartCoroutine("Named");
        Assert.Equal(new[] { "named start" }, r.Journal);
        host.Step();
        Assert.Equal(new[] { "named start", "named frame 2", "named end of frame" }, r.Journal);
        // An unknown name gives null and does not throw.
        Assert.Null(r.StartCoroutine("NoSuchRoutine"));
    }

    [Fact]
    public void Nested_routines_finish_before_the_outer_goes_on()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Outer());
        // Two frames of 0.05 s make up the inner wait of 0.1 s.
        host.Step(2);
        Assert.Equal(new[] { "inner@2", "outer@2" }, r.Journal);
    }

    [Fact]
    public void Stopping_and_the_end_of_the_owner_end_routines()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        var a = r.StartCoroutine(r.WaitThenNote(0.05f, "a"));
        r.StartCoroutine(r.WaitThenNote(0.05f, "b"));
        r.StopCoroutine(a);
        host.Run(0.1f);
        Assert.Equal(new[] { "b@3" }, r.Journal.Select(j => j[..1] + j[1..]).ToArray());

        r.StartCoroutine(r.WaitThenNote(0.05f, "deactivated"));
        // Deactivating the object ends its routines for good, and activating it again does not
        // bring them back. The next routine ends with the object's destruction.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        r.StartCoroutine(r.WaitThenNote(0.05f, "destroyed"));
        Objects.Destroy(r.GameObject);
        host.Run(0.2f);
        // The run of 0.2 s is four times the wait, so a surviving routine would have added an
        // entry. Only the one from "b" is there.
        Assert.Single(r.Journal);
    }
}
