/*
 * Runs one world through four frames and compares what each frame writes with an exact list of
 * strings. The journal doubles as the world's renderer, so the render moment lands in the same
 * list as the component call-ins. Noter components write their moments, contacts and coroutine
 * progress to it; the static Add makes them, after placing journal and tag where their field
 * initialisers pick them up. The test clears the list between frames, and each frame works on the
 * objects the earlier ones left behind.
 */
using System.Collections;
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

/// <summary>The whole frame, as <see cref="World.Step"/> describes it, written into one journal.</summary>
public class FrameOrderTests
{
    private sealed class Journal : IRenderBackend
    {
        public readonly List<string> Lines = new();
        public void Add(string line) => Lines.Add(line);
        public void Render(World world) => Add("render");
    }

    /// <summary>Notes every moment; on its first frame step it starts a routine for each kind of wait.</summary>
    private sealed class Noter : Component
    {
        [ThreadStatic] public static Journal Open;
        [ThreadStatic] public static string NextTag;
        /// <summary>
        /// The initialisers copy the static slots while the component is being constructed, which
        /// is before Awake. Values set after AddComponent would come too late for Awake and
        /// OnEnable, which run inside that call.
        /// </summary>
        public Journal journal = Open;
        public string tag = NextTag;
        public bool startRoutines;
        private void N(string what) => journal?.Add(tag + "." + what);
        protected override void Awake() => N("Awake");
        protected override void OnEnable() => N("OnEnable");
        protected override void OnDisable() => N("OnDisable");
        protected override void Start() => N("Start");
        protected override void FixedUpdate() => N("Fixed");
        protected override void Update()
        {
            N("Update");
            if (!startRoutines) return;
            startRoutines = false;
            // StartCoroutine runs a body up to its first yield at once, so the three "begins"
            // lines fall inside Update. This frame's physics steps are over by then, so the fixed
            // wait resumes in the next frame's first step. The end wait resumes after this frame's
            // render, the null wait after the next frame's updates.
            StartCoroutine(Wait("frame", null));
            StartCoroutine(Wait("fixed", new WaitForFixedUpdate()));
            StartCoroutine(Wait("end", new WaitForEndOfFrame()));
        }
        protected override void LateUpdate() => N("Late");
        protected override void OnDestroy() => N("OnDestroy");
        protected override void OnTriggerEnter(Collider other) => N("Trigger " + other.Name);

        private IEnumerator Wait(string kind, object wait)
        {
            N("routine " + kind + " begins");
            yield return wait;
            N("routine " + kind + " resumes");
        }
    }

    private static Noter Add(Journal j, string name, string tag, bool trigger = false)
    {
        var go = new GameObject(name);
        if (trigger)
        {
            SphereCollider s = go.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 1f;
            go.AddComponent<Rigidbody>();
        }
        Noter.Open = j;
        Noter.NextTag = tag;
        return go.AddComponent<Noter>();
    }

    [Fact]
    public void A_frame_runs_starts_physics_steps_with_contacts_and_coroutines_updates_routines_late_updates_render_end_of_frame_destroy_and_scene_load_in_that_order()
    {
        var j = new Journal();
        // 0.04 s a frame: two physics steps in each.
        using var host = new HeadlessHost { FrameTime = 0.04f };
        host.World.Renderer = j;
        host.World.Scenes.Register(0, "First", () => { });
        host.World.Scenes.Register(1, "Second", () => Add(j, "b", "B"));
        host.World.Scenes.LoadNow(0);

        // Made after LoadNow, so it belongs to scene "First" and goes when scene 1 replaces it.
        Noter a = Add(j, "a", "A");
        a.startRoutines = true;
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, j.Lines);
        j.Lines.Clear();

        host.Step();
        Assert.Equal(new[]
        {
            "A.Start",
            "A.Fixed", "A.Fixed",
            "A.Update", "A.routine frame begins", "A.routine fixed begins", "A.routine end begins",
            "A.Late",
            "render",
            "A.routine end resumes",
        }, j.Lines);
        j.Lines.Clear();

        // Two trigger volumes put into one another touch in the next physics step, after its fixed updates.
        Noter t1 = Add(j, "t1", "T1", trigger: true);
        Noter t2 = Add(j, "t2", "T2", trigger: true);
        // Both spheres have radius 1, so centres 0.5 apart overlap, well under the 2 at which they
        // would part.
        t2.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(new[] { "T1.Awake", "T1.OnEnable", "T2.Awake", "T2.OnEnable" }, j.Lines);
        j.Lines.Clear();
        host.Step();
        // The contact is an enter event, so it shows in the first of the two steps only. The
        // routine waiting for a fixed update resumes after the contacts of that step.
        Assert.Equal(new[]
        {
            "T1.Start", "T2.Start",
            "A.Fixed", "T1.Fixed", "T2.Fixed", "T1.Trigger t2", "T2.Trigger t1", "A.routine fixed resumes",
            "A.Fixed", "T1.Fixed", "T2.Fixed",
            "A.Update", "T1.Update", "T2.Update", "A.routine frame resumes",
            "A.Late", "T1.Late", "T2.Late",
            "render",
        }, j.Lines);
        j.Lines.Clear();

        Objects.Destroy(t1.GameObject);
        host.World.Scenes.Load(1);
        host.Step();
        int render = j.Lines.IndexOf("render");
        // T1's two lines come straight after "render", so the scene change is read from render + 3
        // onward.
        Assert.Equal(new[] { "T1.OnDisable", "T1.OnDestroy" }, j.Lines.Skip(render + 1).Take(2));
        // The scene load takes everything but the persistent scene, then the new scene wakes.
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy", "T2.OnDisable", "T2.OnDestroy", "B.Awake", "B.OnEnable" }, j.Lines.Skip(render + 3));
        Assert.True(t1.IsDestroyed && a.IsDestroyed);
        j.Lines.Clear();

        host.Step();
        // B woke at the end of the previous frame, but its Start waits for the next one.
        Assert.Equal(new[] { "B.Start", "B.Fixed", "B.Fixed", "B.Update", "B.Late", "render" }, j.Lines);
    }
}
