using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;

namespace CarpetRails.Content.Scenery;

/// <summary>
/// The scenery templates, one per kind. Each copy is an <see cref="EnvironmentObject"/> on the Scenery layer
/// with its model on a child and trigger boxes on the object itself, where its contact rule hears them.
/// The boxes keep to what is solid low down (a stand and trunk, a crown, a platform deck, a house), a little
/// inside the model, so that trees may stand close together and a platform right beside the track.
/// </summary>
public static class SceneryTemplates
{
    /// <summary>One trigger box in the object's own space, by its centre and full size.</summary>
    public readonly record struct Volume(Vector3 Center, Vector3 Size)
    {
        public static Volume Span(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);
    }

    /// <summary>A kind: its model, how high above the carpet it rides while placed (it stands on the carpet), its boxes.</summary>
    public sealed record Kind(EnvType Type, string Name, float Height, Func<Mesh> Build, Volume[] Volumes);

    private static readonly Dictionary<EnvType, Template> Templates = new();
    private static readonly Dictionary<EnvType, Mesh> Models = new();
    private static readonly object Gate = new();

    /// <summary>The look of every scenery model; each object's glow works on its own copy.</summary>
    public static Material SceneryMaterial { get; } = NewMaterial();

    private static readonly Dictionary<EnvType, Kind> Table = new Kind[]
    {
        Piece(EnvType.R0, "Rock", SceneryModels.Rock, Volume.Span(new(-0.7f, 0.02f, -0.52f), new(0.7f, 0.85f, 0.52f))),
        Piece(EnvType.R1, "Boulder", SceneryModels.Boulder,
            Volume.Span(new(-1.15f, 0.02f, -0.8f), new(0.75f, 1.35f, 0.8f)), Volume.Span(new(0.6f, 0.02f, 0.25f), new(1.3f, 0.5f, 0.85f))),
        Piece(EnvType.OT, "Oak", SceneryModels.Oak, Trunk(0.6f, 1.25f), Crown(1.25f, 1.4f, 3.35f)),
        Piece(EnvType.ST, "Spruce", SceneryModels.Spruce, Trunk(0.55f, 0.6f), Crown(0.8f, 0.6f, 3.5f)),
        Piece(EnvType.Juniper, "Juniper", SceneryModels.Juniper, Trunk(0.45f, 0.5f), Crown(0.5f, 0.5f, 3.3f)),
        Piece(EnvType.Sycamore, "Sycamore", SceneryModels.Sycamore, Trunk(0.55f, 1.95f), Crown(0.95f, 1.95f, 3.85f)),
        Piece(EnvType.Beech, "Beech", SceneryModels.Beech, Trunk(0.55f, 1.25f), Crown(1.0f, 1.25f, 3.4f)),
        Piece(EnvType.TrainStation, "Train station", SceneryModels.Station,
            Volume.Span(new(-3.5f, 0.02f, -2.1f), new(3.5f, 0.4f, 2.0f)), Volume.Span(new(-2.5f, 0.35f, -0.6f), new(2.5f, 3.7f, 1.9f))),
        Piece(EnvType.cylinderPlatform, "Round platform", SceneryModels.RoundPlatform,
            Volume.Span(new(-1.2f, 0.02f, -1.2f), new(1.2f, 2.9f, 1.2f))),
        Piece(EnvType.PassangerPlatform, "Passenger platform", SceneryModels.PassengerPlatform,
            Volume.Span(new(-2.95f, 0.02f, -0.8f), new(2.95f, 2.6f, 0.8f))),
    }.ToDictionary(k => k.Type);

    public static Kind Describe(EnvType type) => Table[type];

    public static Template For(EnvType type)
    {
        lock (Gate)
        {
            if (!Templates.TryGetValue(type, out Template t))
            {
                Kind kind = Table[type];
                Templates[type] = t = new Template(kind.Name, () => Build(kind));
            }
            return t;
        }
    }

    /// <summary>The model of a kind, made once and shared by every copy and by its item picture.</summary>
    public static Mesh Model(EnvType type)
    {
        lock (Gate)
        {
            if (!Models.TryGetValue(type, out Mesh mesh)) Models[type] = mesh = Table[type].Build();
            return mesh;
        }
    }

    private static GameObject Build(Kind kind)
    {
        var root = new GameObject(kind.Name) { Layer = GameLayers.Scenery };
        var env = root.AddComponent<EnvironmentObject>();
        env.envType = kind.Type;
        env.height = kind.Height;

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SceneryMaterial;
        renderer.Mesh = Model(kind.Type);
        env.mesh = renderer;

        var boxes = new Collider[kind.Volumes.Length];
        for (int i = 0; i < boxes.Length; i++)
        {
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = kind.Volumes[i].Center;
            box.Size = kind.Volumes[i].Size;
            boxes[i] = box;
        }
        env.colliders = boxes;
        return root;
    }

    private static Material NewMaterial()
    {
        var m = new Material("Scenery") { Color = Color.White };
        m.SetInt(EnvironmentObject.GlowProperty, 0);
        return m;
    }

    // Everything stands on the carpet, so it rides on it while placed and is dropped right there.
    private static Kind Piece(EnvType type, string name, Func<Mesh> build, params Volume[] volumes) => new(type, name, 0f, build, volumes);

    /// <summary>The stand and trunk: a square inside the stand, up to where the crown begins.</summary>
    private static Volume Trunk(float halfWidth, float top) =>
        Volume.Span(new(-halfWidth, 0.02f, -halfWidth), new(halfWidth, top, halfWidth));

    /// <summary>The crown, well inside its leaves so that neighbouring trees may mingle.</summary>
    private static Volume Crown(float halfWidth, float bottom, float top) =>
        Volume.Span(new(-halfWidth, bottom, -halfWidth), new(halfWidth, top, halfWidth));
}
