using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Trains;
using static CarpetRails.Content.Trains.ModelKit;

namespace CarpetRails.Content.Trains;

/// <summary>
/// The train templates, one per kind. A copy is a root holding the locomotive (its first child, with the
/// train, its walker, smoke, rigid body and volume) and the wagons behind it in a line along the root's +x,
/// the heading of the rail it is put on. Each wagon hangs on a hinge joint and has a follower on an anchor
/// at the centre of the car ahead; the followers are tuned from the spacing of the cars and the train
/// speeds, so that a running wagon trails the car ahead by about the gap it stands at.
/// </summary>
public static class TrainTemplates
{
    private static readonly Dictionary<TrainType, Template> Templates = new();
    private static readonly Dictionary<TrainType, TrainDesign> Designs = new();
    private static readonly object Gate = new();

    /// <summary>Every car shares one white material; the colours are in the models.</summary>
    public static Material CarMaterial { get; } = new("Train") { Color = Color.White };

    public static Template For(TrainType type)
    {
        lock (Gate)
        {
            if (!Templates.TryGetValue(type, out Template t))
            {
                TrainDesign design = Design(type);
                t = new Template("Train_" + type, () => Build(type, design));
                Templates[type] = t;
            }
            return t;
        }
    }

    /// <summary>Centre-to-centre distance of two cars standing in line.</summary>
    internal static float Spacing(CarModel ahead, CarModel behind) => ahead.Length / 2f + TrainUnits.CouplingGap + behind.Length / 2f;

    private static TrainDesign Design(TrainType type)
    {
        if (Designs.TryGetValue(type, out TrainDesign d)) return d;
        var smoke = new Puffs(new Color(0.55f, 0.54f, 0.56f, 0.9f), new Color(0.8f, 0.8f, 0.82f, 0f), 9f, 0.14f, 0.6f);
        var steam = new Puffs(new Color(1f, 1f, 1f, 0.9f), new Color(0.94f, 0.95f, 1f, 0f), 8f, 0.12f, 0.55f);
        switch (type)
        {
            case TrainType.A:
            {
                var paint = new SteamModels.Paint(Rgb(204, 44, 40), Rgb(40, 38, 42), Rgb(36, 34, 38), Rgb(204, 44, 40), Rgb(52, 128, 74));
                d = new TrainDesign("Steam train", SteamModels.Locomotive("Red locomotive", paint),
                    new[] { SteamModels.Tender("Tender", paint), SteamModels.Coach("Green coach 1", paint), SteamModels.Coach("Green coach 2", paint) }, smoke);
                break;
            }
            case TrainType.AA:
            {
                var paint = new SteamModels.Paint(Rgb(48, 96, 196), Rgb(236, 192, 60), Rgb(30, 40, 70), Rgb(236, 192, 60), Rgb(140, 36, 52));
                d = new TrainDesign("Double steam train", SteamModels.Locomotive("Blue locomotive", paint),
                    new[] { SteamModels.Locomotive("Second blue locomotive", paint), SteamModels.Coach("Maroon coach 1", paint), SteamModels.Coach("Maroon coach 2", paint) }, smoke);
                break;
            }
            case TrainType.Voxel:
                d = new TrainDesign("Block train", VoxelModels.Locomotive(), new[]
                {
                    VoxelModels.Wagon(1, Rgb(232, 64, 56)), VoxelModels.Wagon(2, Rgb(246, 150, 40)),
                    VoxelModels.Wagon(3, Rgb(80, 190, 90)), VoxelModels.Wagon(4, Rgb(70, 120, 230)),
                }, steam);
                break;
            case TrainType.Wooden:
                d = new TrainDesign("Wooden train", WoodenModels.Locomotive(), new[] { WoodenModels.Wagon(1), WoodenModels.Wagon(2) }, steam);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "No train of this kind.");
        }
        Designs[type] = d;
        return d;
    }

    private static GameObject Build(TrainType type, TrainDesign design)
    {
        var root = new GameObject("Train_" + type);

        GameObject loco = Car(root, design.Locomotive, 0f);
        var train = loco.AddComponent<Train>();
        train.trainType = type;
        var walker = loco.AddComponent<BezierWalkerWithSpeed>();
        walker.rotationLerpModifier = TrainUnits.LocomotiveTurnRate;
        walker.speed = TrainUnits.NormalSpeed;
        train.walker = walker;
        train.mesh = loco.Transform.Children[0].GameObject.GetComponent<MeshRenderer>();
        train.particleSystem = Smoke(loco, design.Locomotive.Smoke ?? Vector3.Zero, design.Puffs);

        var colliders = new List<Collider> { loco.GetComponent<Collider>() };
        GameObject ahead = loco;
        CarModel aheadModel = design.Locomotive;
        float back = 0f;
        for (int i = 0; i < design.Wagons.Length; i++)
        {
            CarModel model = design.Wagons[i];
            float spacing = Spacing(aheadModel, model);
            back += spacing;
            GameObject wagon = Car(root, model, back);
            wagon.AddComponent<TrainWagon>().train = train;
            colliders.Add(wagon.GetComponent<Collider>());

            var anchor = new GameObject("Anchor " + (i + 1)) { Layer = GameLayers.Train };
            anchor.Transform.SetParent(ahead.Transform, false);
            anchor.AddComponent<Rigidbody>();
            var follower = anchor.AddComponent<Locomotiv>();
            follower.train = train;
            follower.vagon = wagon;
            follower.getNextPosTime = TrainUnits.GetNextPosTime;
            follower.rotationLerpModifier = TrainUnits.WagonTurnRate;
            follower.normalSpeed = TrainUnits.CatchUp(spacing, TrainUnits.NormalSpeed);
            follower.middleSpeed = TrainUnits.CatchUp(spacing, TrainUnits.MiddleSpeed);
            follower.fastSpeed = TrainUnits.CatchUp(spacing, TrainUnits.FastSpeed);
            follower.currentSpeed = follower.normalSpeed;
            for (int p = 0; p < TrainUnits.PoseCount(spacing); p++) follower.poses.Add(new Locomotiv.LocomotivePosition(Vector3.Zero, Quaternion.Identity));
            follower.jointAnchor = new Vector3(0f, 0f, model.Length / 2f + TrainUnits.CouplingGap / 2f);
            train.locomotives.Add(follower);

            // Held like a reset holds it: the first wagon by the locomotive, the others by the anchor before theirs.
            var joint = wagon.AddComponent<HingeJoint>();
            joint.Anchor = follower.jointAnchor;
            joint.ConnectedBody = i == 0 ? loco.GetComponent<Rigidbody>() : train.locomotives[i - 1].GetComponent<Rigidbody>();
            joint.Axis = Vector3.UnitY;
            follower.joint = joint;

            ahead = wagon;
            aheadModel = model;
        }
        train.colliders = colliders.ToArray();
        return root;
    }

    /// <summary>One car on the Train layer, standing <paramref name="back"/> behind the root along the rail: body, volume and model.</summary>
    private static GameObject Car(GameObject root, CarModel model, float back)
    {
        var car = new GameObject(model.Name) { Layer = GameLayers.Train };
        car.Transform.SetParent(root.Transform, false);
        car.Transform.LocalPosition = new Vector3(-back, 0f, 0f);
        car.Transform.LocalRotation = Train.StandingRotation;
        car.AddComponent<Rigidbody>();
        var box = car.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(model.Width, model.Height, model.Length);
        box.Center = new Vector3(0f, TrainUnits.WheelBase + model.Height / 2f, 0f);

        var look = new GameObject("Model") { Layer = GameLayers.Train };
        look.Transform.SetParent(car.Transform, false);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.SharedMaterial = CarMaterial;
        return car;
    }

    private static ParticleSystem Smoke(GameObject loco, Vector3 at, Puffs puffs)
    {
        var go = new GameObject("Smoke") { Layer = GameLayers.Train };
        go.Transform.SetParent(loco.Transform, false);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = puffs.Rate;
        ps.StartSize = puffs.StartSize;
        ps.EndSize = puffs.EndSize;
        ps.StartColor = puffs.Start;
        ps.EndColor = puffs.End;
        ps.Lifetime = 1.4f;
        ps.StartVelocity = new Vector3(0f, 1.1f, 0f);
        return ps;
    }
}
