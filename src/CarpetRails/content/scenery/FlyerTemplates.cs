/*
 * Builds the object trees for clouds, balloons and fire balloons, and hands them to the flyer
 * manager as templates. ApplyTo copies templates, counts and start heights into the manager; a
 * template's Build method then creates the objects and sets the speed ranges on the flyer
 * component. Both balloon kinds share BalloonFrame, which puts movement and collider on the root
 * and the visible parts on a child body. Cloud meshes, the cloud material and stripe textures are
 * made once and shared between copies, so changing one in place changes them all.
 */
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// The ambient flyers above the carpet: soft clouds, striped balloons and fire balloons, with their speeds,
/// heights and how many of each the flyer manager releases.
/// </summary>
public static class FlyerTemplates
{
    // How many of each: the decoration setting picks the kinds (1 clouds, 2 also fire balloons, 3 also balloons).
    public const int CloudCount = 4;
    public const int FireBalloonCount = 2;
    public const int BalloonCount = 3;

    // Clouds drift between the carpet and the strategy camera, few and see-through so they never hide the
    // track for long; balloons lift off from the rug.
    public const float CloudHeight = 13f;
    public const float FireBalloonStartHeight = 0.5f;
    public const float BalloonStartHeight = 0.5f;

    /// <summary>
    /// Static fields are set in textual order, and BuildCloud reads CloudShapes and CloudMaterial
    /// from further down, so it must not run before this class has finished initialising.
    /// </summary>
    public static readonly Template Cloud = new("Cloud", BuildCloud);
    public static readonly Template Balloon = new("Balloon", BuildBalloon);
    public static readonly Template FireBalloon = new("Fire balloon", BuildFireBalloon);

    /// <summary>Gives a flyer manager the templates, counts and heights of the building scenes.</summary>
    public static void ApplyTo(InteractivesManager m)
    {
        // Speeds and cruising heights are not set here; they travel with each template, on the
        // component its Build method adds.
        m.cloudPrefab = Cloud;
        m.cloudCount = CloudCount;
        m.cloudStartingHeight = CloudHeight;
        m.fireBaloonPrefab = FireBalloon;
        m.fireBaloonCount = FireBalloonCount;
        m.fireBaloonStartingHeight = FireBalloonStartHeight;
        m.baloonPrefab = Balloon;
        m.baloonCount = BalloonCount;
        m.baloonStartingHeight = BalloonStartHeight;
    }

    // ------------------------------------------------------------------ clouds

    private static readonly Lazy<Mesh[]> CloudShapes = new(() => new[]
    {
        Puffs("Cloud shape 1", (0, 0, 0, 1.6f), (1.5f, -0.2f, 0.2f, 1.2f), (-1.5f, -0.3f, -0.1f, 1.1f), (0.5f, 0.7f, 0.1f, 1.1f), (-2.6f, -0.5f, 0, 0.7f)),
        Puffs("Cloud shape 2", (0, 0, 0, 1.3f), (1.2f, 0.3f, -0.3f, 1.2f), (2.4f, -0.2f, 0, 0.9f), (-1.2f, -0.1f, 0.3f, 1.0f), (0.6f, -0.3f, 0.9f, 0.9f)),
        Puffs("Cloud shape 3", (0, 0, 0, 1.1f), (1.1f, 0.1f, 0, 1.0f), (-1.1f, 0, 0.1f, 0.9f), (0, 0.6f, 0, 0.8f)),
    });

    private static Mesh Puffs(string name, params (float X, float Y, float Z, float R)[] puffs)
    {
        // A radius of 1 lets each puff's R serve directly as its scale: R = 1.6 gives a puff 3.2
        // wide and 2.56 high. One ball serves as the source for all puffs of the shape.
        Mesh ball = MeshPrimitives.Sphere(1f, 18, 12);
        // Flattened underneath, the way fair-weather clouds look.
        return MeshMerge.Merge(name, puffs.Select(p => (ball, MeshMerge.At(new Vector3(p.X, p.Y, p.Z), new Vector3(p.R, p.R * 0.8f, p.R)))).ToArray());
    }

    private static GameObject BuildCloud()
    {
        var root = new GameObject("Cloud") { Layer = GameLayers.Flyer };
        MeshRenderer shape = root.AddComponent<MeshRenderer>();
        shape.SharedMaterial = CloudMaterial;
        // A first shape to show; the Cloud component gets the whole set together with the renderer
        // that displays it. The array is the shared one, so it must not be altered through a
        // single cloud.
        shape.Mesh = CloudShapes.Value[0];
        shape.CastShadows = false;
        Cloud cloud = root.AddComponent<Cloud>();
        cloud.clouds = CloudShapes.Value;
        cloud.meshFilter = shape;
        cloud.minHorizontalVelocity = 0.6f;
        cloud.maxHorizontalVelocity = 1.4f;
        SphereCollider hit = root.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        // One radius serves all three shapes. It encloses the smallest, which reaches 2.1 units
        // sideways, while the outer puffs of the other two extend to 3.3.
        hit.Radius = 2.2f;
        return root;
    }

    private static readonly Material CloudMaterial = new("Cloud") { Color = new Color(1f, 1f, 1f, 0.72f), Transparent = true };

    // ------------------------------------------------------------------ balloons

    private static readonly Lazy<Texture2D> BalloonStripes = new(() => Stripes("Balloon stripes", "#E94B3C", "#FFF4DC", "#3D9BE9", "#FFF4DC"));
    private static readonly Lazy<Texture2D> FireStripes = new(() => Stripes("Fire balloon stripes", "#F7D038", "#F39C32", "#E94B3C", "#F39C32"));

    private static GameObject BuildBalloon()
    {
        GameObject root = BalloonFrame<Ballon>("Balloon", BalloonStripes.Value, 1.2f, out Transform body);
        // The shake sits on the body, so it does not compete with the flyer component for the
        // root's transform. Using Ballon.InteractState as the name keeps the state and the
        // component in agreement.
        Animator animator = body.GameObject.AddComponent<Animator>();
        animator.AddState(AnimationState.Shake(Ballon.InteractState, 0.8f, 14f));
        // Each pair fills a minimum and a maximum field: height (6, 11) becomes minMaxHeight 6 and
        // maxMaxHeight 11, the bounds for a balloon's top height.
        Motion(root.GetComponent<Ballon>(), rise: (0.8f, 1.5f), height: (6f, 11f), wander: (0.6f, 1.3f), interval: 4f);
        return root;
    }

    private static GameObject BuildFireBalloon()
    {
        GameObject root = BalloonFrame<FireBallon>("Fire balloon", FireStripes.Value, 1.45f, out Transform body);
        var burner = new GameObject("Burner") { Layer = GameLayers.Flyer };
        burner.Transform.SetParent(body, false);
        // Between the basket, which ends at about 0.45, and the envelope, whose lowest point is at
        // about 1.04 for this size. As a child of the body, the burner follows any wobble.
        burner.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        ParticleSystem fire = burner.AddComponent<ParticleSystem>();
        // With a lifetime of 0.5, a rate of 40 keeps about 20 particles alive.
        fire.EmissionRate = 40f;
        fire.Lifetime = 0.5f;
        fire.StartSize = 0.18f;
        fire.EndSize = 0.05f;
        fire.StartVelocity = new Vector3(0f, 2.4f, 0f);
        fire.Spread = 0.08f;
        fire.StartColor = new Color(1f, 0.85f, 0.3f, 0.95f);
        // Zero alpha lets the flames fade out instead of vanishing at the end of their life.
        fire.EndColor = new Color(0.95f, 0.25f, 0.1f, 0f);
        FireBallon f = root.GetComponent<FireBallon>();
        f.fireParticle = fire;
        Motion(f, rise: (1.0f, 1.8f), height: (8f, 12f), wander: (0.4f, 1.0f), interval: 5f);
        return root;
    }

    /// <summary>The ranges a balloon draws its climb, its cruising height and its wander from, and how often it turns.</summary>
    private static void Motion(RisingFlyer f, (float Min, float Max) rise, (float Min, float Max) height, (float Min, float Max) wander, float interval)
    {
        (f.minVerticalVelocity, f.maxVerticalVelocity) = rise;
        (f.minMaxHeight, f.maxMaxHeight) = height;
        (f.minHorizontalVelocity, f.maxHorizontalVelocity) = wander;
        f.directionChangeInterval = interval;
    }

    /// <summary>Envelope, skirt, ropes and basket under a root that moves, with the visible parts on a body that can wobble.</summary>
    private static GameObject BalloonFrame<T>(string name, Texture2D stripes, float size, out Transform body) where T : RisingFlyer, new()
    {
        var root = new GameObject(name) { Layer = GameLayers.Flyer };
        root.AddComponent<T>();
        SphereCollider hit = root.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        // Follows the envelope, not the basket: for size 1.2 the sphere has radius 1.56 around y =
        // 2.32 and spans 0.76 to 3.88, while the envelope spans about 1.04 to 3.72.
        hit.Radius = size * 1.3f;
        hit.Center = new Vector3(0f, 1.0f + size * 1.1f, 0f);

        var bodyObject = new GameObject("Body") { Layer = GameLayers.Flyer };
        bodyObject.Transform.SetParent(root.Transform, false);
        body = bodyObject.Transform;

        // Raising the centre with the size leaves the envelope's lowest point just above y = 1,
        // since its half height is 1.12 × size, so a bigger balloon grows upwards.
        float envelopeY = 1.0f + size * 1.15f;
        Part(body, "Envelope", MeshPrimitives.Sphere(size, 24, 16), new Material(name + " envelope") { MainTexture = stripes },
            new Vector3(0f, envelopeY, 0f), new Vector3(1f, 1.12f, 1f));
        // The skirt's position is 1.05 × size below the envelope's centre, a little above the
        // envelope's lowest point, so the two overlap without a gap.
        Part(body, "Skirt", MeshPrimitives.Frustum(size * 0.32f, size * 0.62f, size * 0.5f, 16), new Material(name + " skirt") { Color = Color.Hex("#C0392B") },
            new Vector3(0f, envelopeY - size * 1.05f, 0f), Vector3.One);
        Material wicker = new(name + " basket") { Color = Color.Hex("#A0642D") };
        Part(body, "Basket", MeshPrimitives.Box(new Vector3(0.55f, 0.45f, 0.55f)), wicker, new Vector3(0f, 0.22f, 0f), Vector3.One);
        Material rope = new(name + " rope") { Color = Color.Hex("#5B4330") };
        // Works out as 1 - 0.1 × size, so 0.88 for size 1.2: above the basket and within the
        // skirt's reach.
        float ropeTop = envelopeY - size * 1.25f;
        foreach ((float x, float z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var from = new Vector3(0.24f * x, 0.45f, 0.24f * z);
            var to = new Vector3(size * 0.3f * x, ropeTop, size * 0.3f * z);
            // A cylinder of length 1 is stretched to the distance between the ends, placed at
            // their midpoint and then turned from the y axis onto the line between them. For size
            // 1.2 the length is about 0.46.
            GameObject r = Part(body, "Rope", MeshPrimitives.Cylinder(0.025f, 1f, 6), rope, (from + to) / 2f, new Vector3(1f, Vector3.Distance(from, to), 1f));
            r.Transform.LocalRotation = Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(to - from));
        }
        return root;
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        // Position and scale are relative to the parent. The object is returned so that a caller
        // can go on to turn it, as the ropes need.
        var go = new GameObject(name) { Layer = GameLayers.Flyer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>Gores of colour running from the top of the envelope to its mouth.</summary>
    private static Texture2D Stripes(string name, params string[] colours)
    {
        // Twelve gores of 8 pixels make 96 columns; four rows are enough because colour changes
        // only along x. The number of colours should divide 12 so that the pattern also meets
        // where the texture wraps round.
        const int gores = 12, width = gores * 8;
        var tex = new Texture2D(width, 4, name);
        for (int x = 0; x < width; x++)
        {
            // Integer division finds the gore and the remainder repeats the list: x = 40 is gore
            // 5, which takes colour 1 of four. An empty list would divide by zero.
            Color c = Color.Hex(colours[x / 8 % colours.Length]);
            for (int y = 0; y < 4; y++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }
}
