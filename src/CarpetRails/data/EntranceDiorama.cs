using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Data;

/// <summary>
/// The toy layout behind the entrance menu: an oval, a station with its platform, trees and
/// rocks on the chosen carpet, and one of the player's trains running round by itself. Laid when the scene
/// first becomes active, through the same rail joins a player uses, so it always closes as the game's own track.
/// </summary>
public class EntranceDiorama : Component
{
    public RailManager railManager;
    public TrainManager trainManager;
    public EnvironmentManager environmentManager;

    /// <summary>The middle of the layout, which the entrance camera circles.</summary>
    public static readonly Vector3 Centre = Vector3.Zero;

    /// <summary>The kinds of the oval in laying order: a long side, a half circle, the other long side, a half circle.</summary>
    private static readonly RailType[] Oval =
    {
        RailType.A2, RailType.EL, RailType.EL, RailType.EL, RailType.EL,
        RailType.A2, RailType.A2, RailType.EL, RailType.EL, RailType.EL, RailType.EL,
    };

    public List<Rail> Track { get; } = new();

    protected override void Start()
    {
        railManager ??= Objects.FindObjectOfType<RailManager>();
        trainManager ??= Objects.FindObjectOfType<TrainManager>();
        environmentManager ??= Objects.FindObjectOfType<EnvironmentManager>();
        GameDataManager store = GameDataManager.instance;
        if (railManager == null || store == null) return;

        // The oval: 16 long, a half circle of the tightest curves at each end, centred on the middle.
        float r = Content.Rails.RailUnits.CurveRadius;
        Rail first = Lay(store, RailType.A2, new Vector3(Centre.X - 8f, 0f, Centre.Z - r), 0f);
        if (first == null) return;
        Track.Add(first);
        foreach (RailType kind in Oval)
        {
            Rail next = JoinAfter(store, Track[^1], kind);
            if (next == null) break;
            Track.Add(next);
        }

        // The station stands behind the far straight, facing it; its platform and the trees stand round the layout.
        Plant(store, EnvType.TrainStation, new Vector3(Centre.X + 1f, 0f, Centre.Z + r + 4.6f), 180f);
        Plant(store, EnvType.PassangerPlatform, new Vector3(Centre.X - 6f, 0f, Centre.Z + r + 2.6f), 180f);
        Plant(store, EnvType.Sycamore, new Vector3(Centre.X - 14f, 0f, Centre.Z + 2f), 0f);
        Plant(store, EnvType.Juniper, new Vector3(Centre.X - 13f, 0f, Centre.Z - 4.5f), 30f);
        Plant(store, EnvType.Beech, new Vector3(Centre.X + 14f, 0f, Centre.Z - 3f), 0f);
        Plant(store, EnvType.ST, new Vector3(Centre.X + 12.5f, 0f, Centre.Z + 4.5f), 0f);
        Plant(store, EnvType.OT, new Vector3(Centre.X + 6f, 0f, Centre.Z - r - 4f), 0f);
        Plant(store, EnvType.ST, new Vector3(Centre.X - 9f, 0f, Centre.Z + r + 5f), 0f);
        Plant(store, EnvType.R1, new Vector3(Centre.X + 9f, 0f, Centre.Z + r + 3.6f), 40f);
        Plant(store, EnvType.R0, new Vector3(Centre.X - 1.5f, 0f, Centre.Z + 0.2f), 0f);
        Plant(store, EnvType.Juniper, new Vector3(Centre.X + 3f, 0f, Centre.Z + 0.4f), 0f);
        Plant(store, EnvType.cylinderPlatform, new Vector3(Centre.X - 17f, 0f, Centre.Z - 1f), 0f);

        if (trainManager != null && Track.Count > 1)
        {
            TrainData train = store.allTrains?.FirstOrDefault(t => t.trainType == ShownTrain());
            if (train?.trainPrefab != null) trainManager.CreateTrain(Track[1].GameObject, train.trainPrefab, 0);
        }
    }

    /// <summary>The train the player got last, so a new one from the store is the first thing they see running.</summary>
    private static TrainType ShownTrain()
    {
        List<TrainType> owned = SaveAndLoadGameData.instance?.savedData?.playerTrains;
        return owned != null && owned.Count > 0 ? owned[^1] : TrainType.A;
    }

    private Rail Lay(GameDataManager store, RailType kind, Vector3 at, float heading)
    {
        Template t = store.allRails?.FirstOrDefault(e => e.railType == kind)?.railPrefab;
        Rail rail = t == null ? null : Objects.Instantiate(t, at, Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        if (rail != null) railManager.AddRail(rail);
        return rail;
    }

    private Rail JoinAfter(GameDataManager store, Rail from, RailType kind)
    {
        Template t = store.allRails?.FirstOrDefault(e => e.railType == kind)?.railPrefab;
        RailConnectionPoint standing = from.GetFreeOutputConnectionPoints().FirstOrDefault();
        if (t == null || standing == null) return null;
        int before = railManager.GetRails().Count;
        railManager.NewRailConnection(from, t, 0);
        if (railManager.startChoosePointForConnection)
        {
            from.DownlightConnectionPoints();
            railManager.startChoosePointForConnection = false;
            railManager.connectingPoint = standing;
            railManager.Connect();
            // A pick dims the room to show the points; the diorama's pick is made in code, so light it again.
            Objects.FindObjectOfType<LightManager>()?.OpenLights();
        }
        return railManager.GetRails().Count > before ? railManager.GetRails()[^1] : null;
    }

    private void Plant(GameDataManager store, EnvType kind, Vector3 at, float heading)
    {
        Template t = store.allEnvs?.FirstOrDefault(e => e.envType == kind)?.envPrefab;
        if (t == null) return;
        EnvironmentObject e = Objects.Instantiate(t, at, Rotations.Euler(0f, heading, 0f)).GetComponent<EnvironmentObject>();
        if (e == null) return;
        e.isStatic = true;
        environmentManager?.AddEnv(e);
    }
}
