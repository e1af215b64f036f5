/*
 * Builds a small toy scene in code and holds the two components that only it needs. Build sets up
 * camera, light and post-processing, then adds the toys, mostly through Block, which gives each
 * piece its own mesh, material and pose. The carpet's pattern is computed pixel by pixel, and a
 * second camera feeds a render texture shown on an easel. After that the scene runs by itself:
 * GalleryRepeater restarts the hopping block's animation from Update, and GalleryLabel draws the
 * caption whenever the UI is painted.
 */
using CarpetRails.UI;
using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Showcases;

/// <summary>
/// A showcase of what the window draws: toy blocks under warm light on a carpet, a glowing (chosen)
/// piece, a bouncing block, a chimney with smoke, a render-texture preview and text with accents.
/// Rails and trains join it as they are built.
/// </summary>
public static class GalleryScene
{
    public const string GlowProperty = "Vector1_114B864B";
    public static readonly string Caption = "Carpet Rails — Çalışkan küçük tren · Ünlü şapka · Zürich · Ñandú · Œuvre · Ğ İ ı ş";

    public static void Build()
    {
        World world = World.Current;
        world.Ambient = new Color(0.46f, 0.41f, 0.38f);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.96f, 0.9f, 0.8f);
        cameraObject.Transform.Position = new Vector3(0f, 5.2f, -9.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.2f, 1.2f));
        cameraObject.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.76f);
        light.Intensity = 0.9f;
        sun.Transform.Rotation = Rotations.Euler(48f, -35f, 0f);

        var post = new GameObject("Post Processing");
        post.AddComponent<PostProcessVolume>();

        Carpet();
        // The y of a piece is half its height, which stands it on the carpet at y = 0: the drum is
        // 1.1 high and sits at 0.55, the ball has radius 0.6 and sits at 0.6. Change a size and
        // its y must follow.
        Block("Blue Block", MeshPrimitives.Box(1f), new Color(0.25f, 0.45f, 0.85f), new Vector3(-3f, 0.5f, 1f), 20f);
        Block("Yellow Ball", MeshPrimitives.Sphere(0.6f, 32, 20), new Color(0.98f, 0.78f, 0.2f), new Vector3(-1.4f, 0.6f, -0.6f), 0f);
        Block("Green Drum", MeshPrimitives.Cylinder(0.45f, 1.1f, 32), new Color(0.3f, 0.68f, 0.4f), new Vector3(1.4f, 0.55f, 1.6f), 0f);
        Block("Red Roof", MeshPrimitives.Cone(0.6f, 1f, 32), new Color(0.86f, 0.3f, 0.26f), new Vector3(3.2f, 0.5f, 0.4f), 0f);

        GameObject chosen = Block("Chosen Plank", MeshPrimitives.Box(new Vector3(2.2f, 0.25f, 0.7f)), new Color(0.72f, 0.5f, 0.32f), new Vector3(0.2f, 0.13f, -1.8f), -12f);
        chosen.GetComponent<MeshRenderer>().Material.SetInt(GlowProperty, 3);

        GameObject hopper = Block("Hopping Block", MeshPrimitives.Box(0.7f), new Color(0.62f, 0.38f, 0.8f), new Vector3(-0.2f, 0.35f, 1.2f), 35f);
        Animator animator = hopper.AddComponent<Animator>();
        animator.AddState(AnimationState.Bounce("Bounce", 0.6f, 0.5f));
        // State has to match the name given to AddState, and the Animator has to be on this same
        // object, where the repeater looks for it in Start.
        hopper.AddComponent<GalleryRepeater>().State = "Bounce";

        Chimney(new Vector3(2.6f, 0f, 2.8f));
        Preview(new Vector3(-3.6f, 1.6f, 3.2f));
        Captions();
    }

    /// <summary>
    /// Makes a new material on each call, so a caller may set a texture or switch off lighting
    /// through SharedMaterial without touching any other piece.
    /// </summary>
    private static GameObject Block(string name, Mesh mesh, Color color, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { Color = color };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return go;
    }

    private static void Carpet()
    {
        GameObject carpet = Block("Carpet", MeshPrimitives.Plane(30f, 30f, 4, 5f), Color.White, Vector3.Zero, 0f);
        carpet.GetComponent<MeshRenderer>().SharedMaterial.MainTexture = CarpetTexture(256);
    }

    /// <summary>A woven rug: deep warm red with a cream lattice of diamonds and a fine thread texture.</summary>
    public static Texture2D CarpetTexture(int size)
    {
        var tex = new Texture2D(size, size, "Carpet");
        var wool = new Vector3(0.5f, 0.22f, 0.21f);
        var thread = new Vector3(0.86f, 0.74f, 0.56f);
        var gold = new Vector3(0.85f, 0.6f, 0.3f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // u and v run from 0 to just under 1. The pattern below uses them doubled, so it
                // shifts by whole periods across the texture and the lattice meets itself at the
                // edges.
                float u = x / (float)size, v = y / (float)size;
                // Diamond lattice: distance to the nearest diagonal line of a 2 x 2 tile.
                float d = MathF.Min(Tri(u * 2f + v * 2f), Tri(u * 2f - v * 2f));
                // Full thread colour up to 0.02 from a diagonal, none from 0.05 on; at 0.035 it is
                // exactly half.
                float line = 1f - Smooth(0.02f, 0.05f, d);
                // Gold diamonds lie where u and v are each 0.25 or 0.75, which are crossings of
                // the lattice: at u = v = 0.25 both terms are 0 and centre is 1. The crossing at u
                // = v = 0 gives 0.5 + 0.5 = 1, far beyond 0.12, and stays plain.
                float centre = 1f - Smooth(0.08f, 0.12f, MathF.Abs(Tri(u * 2f + 0.5f) ) + MathF.Abs(Tri(v * 2f + 0.5f)));
                // Brightness varies from -0.03 to 0.035 + 4 * 0.006 = 0.059. The brightest channel
                // above is 0.86, so the product stays near 0.91 at most and never runs past 1.
                float weave = ((x + y) % 4 < 2 ? 0.035f : -0.03f) + ((x * 7 + y * 13) % 5) * 0.006f;
                Vector3 c = Vector3.Lerp(Vector3.Lerp(wool, gold, centre), thread, line * 0.85f) * (1f + weave);
                tex.SetPixel(x, y, new Color(c.X, c.Y, c.Z));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Distance to the nearest whole number.</summary>
    private static float Tri(float t) => MathF.Abs(t - MathF.Round(t));

    /// <summary>
    /// Eased step from 0 at a to 1 at b, level at both ends so that edges look soft. The two bounds
    /// must differ, since their distance is the divisor.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Chimney(Vector3 at)
    {
        GameObject engine = Block("Toy Engine", MeshPrimitives.Box(new Vector3(1.2f, 0.8f, 1.6f)), new Color(0.2f, 0.35f, 0.6f), at + new Vector3(0, 0.4f, 0), 0f);
        // The engine is 0.8 high, so a stack of height 0.6 centred at 1.1 spans 0.8 to 1.4, and
        // the smoke starts just above it at 1.45.
        GameObject stack = Block("Chimney", MeshPrimitives.Frustum(0.18f, 0.24f, 0.6f, 20), new Color(0.18f, 0.18f, 0.2f), at + new Vector3(0, 1.1f, 0.45f), 0f);
        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = at + new Vector3(0, 1.45f, 0.45f);
        ParticleSystem ps = smoke.AddComponent<ParticleSystem>();
        ps.EmissionRate = 7f;
        ps.StartSize = 0.16f;
        ps.EndSize = 0.6f;
        ps.StartColor = new Color(0.78f, 0.76f, 0.78f, 0.9f);
        // Alpha ends at 0, so a puff fades out while it grows instead of vanishing at full size.
        ps.EndColor = new Color(0.88f, 0.86f, 0.86f, 0f);
        ps.PlayOnAwake = true;
        _ = engine; _ = stack;
    }

    /// <summary>A small camera looking down at the toys, shown live on an easel.</summary>
    private static void Preview(Vector3 at)
    {
        var texture = new RenderTexture(256, 256) { ReadBack = false };
        var eye = new GameObject("Preview Camera");
        Camera cam = eye.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 4.2f;
        cam.TargetTexture = texture;
        cam.Depth = -1f;
        cam.BackgroundColor = new Color(0.9f, 0.85f, 0.75f);
        eye.Transform.Position = new Vector3(0f, 10f, 0.5f);
        eye.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);

        // Easel and screen share one rotation to stay parallel. The easel's centre is 0.08 further
        // back and its half thickness is 0.05, which leaves a gap of about 0.02; a thicker board
        // would swallow the picture.
        Block("Easel", MeshPrimitives.Box(new Vector3(1.9f, 1.9f, 0.1f)), new Color(0.55f, 0.38f, 0.22f), at + new Vector3(0, 0, 0.08f), 0f)
            .Transform.Rotation = Rotations.Euler(-8f, -20f, 0f);
        GameObject screen = Block("Preview", MeshPrimitives.Quad(1.6f, 1.6f), Color.White, at, 0f);
        screen.Transform.Rotation = Rotations.Euler(-8f, -20f, 0f);
        Material m = screen.GetComponent<MeshRenderer>().SharedMaterial;
        m.MainTexture = texture;
        // The picture already holds the lighting of the preview camera's render, so lighting the
        // quad as well would shade it twice.
        m.Lit = false;
    }

    private static void Captions()
    {
        // Each level needs a RectTransform: a canvas without one makes no layer, and a child
        // without one is skipped with all it holds. The label is a child of the panel because
        // parents paint first, which puts the text over the background.
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var panel = new GameObject("Caption Panel");
        panel.Transform.SetParent(canvasObject.Transform, false);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1500f, 150f));
        Image image = panel.AddComponent<Image>();
        image.Color = new Color(1f, 0.97f, 0.9f, 0.92f);
        image.CornerRadius = 26f;
        image.ShadowOffset = new Vector2(0f, -6f);

        var label = new GameObject("Caption");
        label.Transform.SetParent(panel.Transform, false);
        label.AddComponent<RectTransform>().Stretch(30f, 20f, 30f, 20f);
        GalleryLabel text = label.AddComponent<GalleryLabel>();
        text.Lines = ["Toy box gallery", Caption];
        text.Sizes = [52f, 34f];
        text.Color = new Color(0.3f, 0.18f, 0.12f);
    }
}

/// <summary>Plays an animator state again and again, so the gallery keeps moving.</summary>
public sealed class GalleryRepeater : Component
{
    public string State { get; set; }
    public float Every { get; set; } = 1.2f;
    private Animator _animator;
    private float _next;

    protected override void Start() => _animator = GameObject.GetComponent<Animator>();

    protected override void Update()
    {
        // The next start counts from the current frame, not from the time that was due: with 1.2
        // seconds between plays, one due at 1.2 but reached at 1.25 is followed by one at 2.45.
        // Without an Animator nothing happens.
        if (_animator == null || Time.time < _next) return;
        _next = Time.time + Every;
        _animator.Play(State);
    }
}

/// <summary>A few centred lines of text, each at its own size.</summary>
public sealed class GalleryLabel : Graphic
{
    public string[] Lines { get; set; } = [];
    public float[] Sizes { get; set; } = [];

    protected override void Paint(UiDrawList list, in UiPaintContext ctx)
    {
        ITextMeasurer measure = TextMeasurement.Current;
        Color color = EffectiveColor(ctx.Alpha);
        // Lines stack downwards from the top edge, y being the top of the line still to be drawn.
        // Nothing here wraps or shrinks a line, so long text or many lines can leave the
        // rectangle.
        float y = ctx.ScreenRect.YMax;
        for (int i = 0; i < Lines.Length; i++)
        {
            // Sizes pairs with Lines by index, and a line without an entry gets 32. The scale is
            // applied before measuring, so box and glyphs agree.
            float size = (i < Sizes.Length ? Sizes[i] : 32f) * ctx.UnitScale;
            float w = measure.MeasureWidth(Lines[i], size), h = measure.LineHeight(size);
            var box = new Rect(ctx.ScreenRect.Center.X - w * 0.5f, y - h, w, h);
            list.DrawText(box, Lines[i], size, color, TextAnchor.UpperCenter);
            y -= h;
        }
    }
}
