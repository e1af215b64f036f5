using CarpetRails.Scenes;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Showcases;

/// <summary>
/// Showcases of the free-build scene as a player sees it: the sample railway with trees and a station, two
/// trains running, shown by each of the four cameras in the order the camera button steps through them
/// ("look-rts", "look-train", "look-freefly", "look-isometric"); a chosen rail glowing ("look-glow"); and a
/// loose piece offering its points for a join while the light is down ("look-points").
/// </summary>
public static class LookShowcase
{
    public const string Prefix = "look-";
    public const int FirstIndex = 170;

    public enum Stage { Rts, Train, FreeFly, Isometric, Glow, Points }

    public static void Register(World world)
    {
        foreach (Stage stage in Enum.GetValues<Stage>())
            world.Scenes.Register(FirstIndex + (int)stage, Prefix + stage.ToString().ToLowerInvariant(), () => Build(stage));
    }

    private static void Build(Stage stage)
    {
        BuildingScene scene = GameScreenShowcase.BuildScene();
        var director = new GameObject("Look Director").AddComponent<Director>();
        director.scene = scene;
        director.stage = stage;
    }

    private sealed class Director : Component
    {
        public BuildingScene scene;
        public Stage stage;

        protected override void Start()
        {
            List<Rail> loop = GameScreenShowcase.SampleRailway(scene.Rails);
            PlaceScenery(scene.Scenery);
            GameUIManager ui = scene.Screen.UI;
            switch (stage)
            {
                case Stage.Glow:
                    scene.Chooser.Choose(loop[4].GameObject);
                    return;
                case Stage.Points:
                    Rail loose = Objects.Instantiate(RailTemplates.For(RailType.ER), new Vector3(-15f, 0f, -7f), Rotations.Euler(0f, 30f, 0f)).GetComponent<Rail>();
                    scene.Rails.AddRail(loose);
                    scene.Chooser.Choose(loose.GameObject);
                    ui.SetConnectionButtonClick();
                    return;
            }
            foreach (int at in new[] { 1, 7 })
            {
                scene.Chooser.Choose(loop[at].GameObject);
                ui.TrainCreateButtonClick(TrainTemplates.For(at == 1 ? TrainType.A : TrainType.Wooden), 0);
            }
            scene.Chooser.Choose(null);
            ui.PlayStopButtonClick();
            StartCoroutine(PressCameraButton(ui, (int)stage));
        }

        /// <summary>The camera button pressed a few frames apart, as a player would, so each camera has stood once before the next takes its place.</summary>
        private System.Collections.IEnumerator PressCameraButton(GameUIManager ui, int times)
        {
            for (int i = 0; i < times; i++)
            {
                for (int f = 0; f < 10; f++) yield return null;
                ui.SetCamerasButton();
            }
        }
    }

    /// <summary>Trees inside the oval and along the back, a station and its platform by the long side.</summary>
    private static void PlaceScenery(EnvironmentManager manager)
    {
        (EnvType kind, Vector3 at, float heading)[] items =
        {
            (EnvType.OT, new Vector3(0f, 0f, -5.2f), 0f), (EnvType.Juniper, new Vector3(3.5f, 0f, -5.2f), 0f),
            (EnvType.R0, new Vector3(9f, 0f, -5.4f), 30f), (EnvType.Beech, new Vector3(13f, 0f, -5.2f), 90f),
            (EnvType.TrainStation, new Vector3(6f, 0f, 0.6f), 0f),
            (EnvType.ST, new Vector3(-10f, 0f, 10f), 0f), (EnvType.Sycamore, new Vector3(-4f, 0f, 11f), 0f),
            (EnvType.ST, new Vector3(14f, 0f, 9f), 0f), (EnvType.R1, new Vector3(20f, 0f, 3f), 0f),
        };
        foreach (var (kind, at, heading) in items)
        {
            EnvironmentObject e = Objects.Instantiate(SceneryTemplates.For(kind), at, Rotations.Euler(0f, heading, 0f)).GetComponent<EnvironmentObject>();
            manager.AddEnv(e);
        }
    }
}
