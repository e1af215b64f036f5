/*
 * Checks that Singleton holds one instance per component type and per world. Manager claims the
 * place in Awake and gives it back in OnDestroy, while Plain does neither and is put in by hand.
 * Each test makes a HeadlessHost before its game objects, and the thread test runs two hosts side
 * by side to show that their places are separate.
 */
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

public class SingletonTests
{
    /// <summary>A persistent manager as the game spells one: the first claims the place, a later copy stays out.</summary>
    private sealed class Manager : Component
    {
        public static Manager instance
        {
            get => Singleton<Manager>.Instance;
            set => Singleton<Manager>.Instance = value;
        }

        public bool Duplicate;

        protected override void Awake() => Duplicate = !Singleton<Manager>.TryClaim(this);

        /// <summary>
        /// This runs for a duplicate too, so Release has to ignore a caller that does not hold the
        /// place; otherwise destroying the second manager would push out the first.
        /// </summary>
        protected override void OnDestroy() => Singleton<Manager>.Release(this);
    }

    [Fact]
    public void The_first_instance_holds_the_place_a_duplicate_going_away_leaves_it_and_the_holder_going_away_frees_it()
    {
        using var host = new HeadlessHost();
        Assert.Null(Manager.instance);
        var first = new GameObject("first").AddComponent<Manager>();
        var second = new GameObject("second").AddComponent<Manager>();
        Assert.False(first.Duplicate);
        Assert.True(second.Duplicate);
        Assert.Same(first, Manager.instance);

        Objects.Destroy(second.GameObject);
        host.Step();
        Assert.Same(first, Manager.instance);

        Objects.Destroy(first.GameObject);
        host.Step();
        Assert.Null(Manager.instance);
        var third = new GameObject("third").AddComponent<Manager>();
        Assert.False(third.Duplicate);
        Assert.Same(third, Manager.instance);
    }

    /// <summary>A component that never gives its place back.</summary>
    private sealed class Plain : Component;

    [Fact]
    public void A_destroyed_instance_that_never_gave_its_place_back_reads_as_none()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("m");
        Singleton<Plain>.Instance = go.AddComponent<Plain>();
        Assert.NotNull(Singleton<Plain>.Instance);
        host.World.DestroyImmediate(go);
        // Plain has no OnDestroy to clear the place, so reading Instance must itself turn a
        // destroyed component into null.
        Assert.Null(Singleton<Plain>.Instance);
    }

    [Fact]
    public void Worlds_on_two_threads_each_see_their_own_instance_and_none_without_a_world()
    {
        var seen = new Manager[2];
        var made = new Manager[2];
        using var bothMade = new Barrier(2);
        void Run(int i)
        {
            using var host = new HeadlessHost();
            made[i] = new GameObject("m" + i).AddComponent<Manager>();
            // The barrier is passed twice. Here it makes sure both managers exist before either
            // thread reads its instance; the second time it keeps both hosts alive until both have
            // read.
            bothMade.SignalAndWait();
            host.Step();
            seen[i] = Manager.instance;
            bothMade.SignalAndWait();
        }
        var a = new Thread(() => Run(0));
        var b = new Thread(() => Run(1));
        a.Start(); b.Start();
        a.Join(); b.Join();
        Assert.Same(made[0], seen[0]);
        Assert.Same(made[1], seen[1]);
        Assert.False(made[0].Duplicate || made[1].Duplicate);
        // The test's own thread never made a host, so it sees no instance.
        Assert.Null(Manager.instance);
    }
}
