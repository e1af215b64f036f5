using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Showcases;

/// <summary>
/// The free-build scene at its busiest ("free-build-bench"): 300 rails as fifteen ovals filling the carpet,
/// ten trains running on them and fifty pieces of scenery, with the game screen on top. It is what the
/// executable's frame benchmark measures.
/// </summary>
public static class FreeBuildBenchScene
{
    public const string Name = "free-build-bench";
    public const int BuildIndex = 160;
    public const int Columns = 3, Rows = 5, StraightsPerSide = 6, TrainCount = 10, SceneryCount = 50;

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    public static void Build()
    {
        BuildingScene scene = GameScreenShowcase.BuildScene();
        new GameObject("Bench Director").AddComponent<Director>().scene = scene;
    }

    /// <summary>Lays the ovals, trains and scenery once every part of the scene has found its partners, then presses play.</summary>
    private sealed class Director : Component
    {
        public BuildingScene scene;

        protected override void Start()
        {
            List<List<Rail>> ovals = LayOvals(scene.Rails);
            for (int i = 0; i < TrainCount; i++)
            {
                // The last straight of a side, so the wagons trail along the straights behind it.
                Rail at = ovals[i][StraightsPerSide - 1];
                scene.Trains.CreateTrain(at.GameObject, TrainTemplates.For((TrainType)(i % 4)), 0);
            }
            PlaceScenery(scene.Scenery, ovals);
            scene.Screen.UI.PlayStopButtonClick();
        }
    }

    /// <summary>The ovals, each of short straights and two half circles of 45° curves, in rows and columns over the carpet.</summary>
    public static List<List<Rail>> LayOvals(RailManager rails)
    {
        var kinds = new List<RailType>();
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < StraightsPerSide; i++) kinds.Add(RailType.A1);
            kinds.AddRange(new[] { RailType.EL, RailType.EL, RailType.EL, RailType.EL });
        }
        float length = StraightsPerSide * RailUnits.ShortStraight, width = 2f * RailUnits.CurveRadius;
        float cellX = CarpetTemplates.Width / Columns, cellZ = CarpetTemplates.Depth / Rows;
        var ovals = new List<List<Rail>>();
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            // The first side runs along +x at the oval's near edge; the left-hand curves bring it back along the far edge.
            float x = -CarpetTemplates.Width / 2f + (col + 0.5f) * cellX - length / 2f;
            float z = -CarpetTemplates.Depth / 2f + (row + 0.5f) * cellZ - width / 2f;
            ovals.Add(TrainGallery.LayRun(rails, new Vector3(x, 0f, z), 0f, kinds.ToArray()));
        }
        return ovals;
    }

    /// <summary>Trees, stones and a station or two inside the ovals, spread evenly along each.</summary>
    public static void PlaceScenery(EnvironmentManager manager, List<List<Rail>> ovals)
    {
        EnvType[] kinds = { EnvType.OT, EnvType.R0, EnvType.Juniper, EnvType.ST, EnvType.Beech, EnvType.R1, EnvType.Sycamore };
        float length = StraightsPerSide * RailUnits.ShortStraight;
        int placed = 0;
        for (int o = 0; o < ovals.Count; o++)
        {
            int here = (SceneryCount - placed) / (ovals.Count - o);
            Vector3 start = ovals[o][0].Transform.Position;
            for (int i = 0; i < here; i++, placed++)
                Place(manager, kinds[placed % kinds.Length], new Vector3(start.X + (i + 0.5f) * length / here, 0f, start.Z + RailUnits.CurveRadius), placed * 40f);
        }
    }

    private static void Place(EnvironmentManager manager, EnvType type, Vector3 at, float heading)
    {
        EnvironmentObject e = Objects.Instantiate(SceneryTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<EnvironmentObject>();
        manager.AddEnv(e);
    }
}
