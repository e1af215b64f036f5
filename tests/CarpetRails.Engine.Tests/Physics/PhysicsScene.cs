/*
 * Records trigger entries and builds the small scenes that the physics tests run on. Box and Ball
 * each put one collider on a new object and hand it back, and Log hangs a ContactLog on a
 * collider's object. While the host steps, that log fills Seen and, if set, a shared journal,
 * which the tests then compare with the entries they expect.
 */
using System.Numerics;
using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Physics;

/// <summary>Notes every trigger entry its object receives, as "own name&lt;-other name".</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Seen = new();
    public Action<Collider> OnEnter;
    /// <summary>
    /// One list given to several logs shows the order in which entries arrived across objects,
    /// which the separate Seen lists cannot.
    /// </summary>
    public List<string> Shared;

    protected override void OnTriggerEnter(Collider other)
    {
        Seen.Add(other.Name);
        Shared?.Add($"{Name}<-{other.Name}");
        // The handler runs last, so an entry is already noted when the handler destroys or
        // switches off a collider.
        OnEnter?.Invoke(other);
    }
}

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = true, int layer = 0,
        Vector3? euler = null, Vector3? scale = null, Transform parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        // The local values are set after parenting without keeping the world pose, so position,
        // angles and scale are relative to the parent.
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Ball(string name, Vector3 position, float radius, bool trigger = true, int layer = 0,
        Vector3? scale = null, Transform parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var ball = go.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.IsTrigger = trigger;
        return ball;
    }

    public static ContactLog Log(Collider c) => c.GameObject.AddComponent<ContactLog>();

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
