using CarpetRails.UI;
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Content.Trains;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Showcases;

/// <summary>
/// Showcases of the game screen over a live building scene: a small railway with a train, a switch chosen
/// and the item bar open ("game-screen"), the trains running ("game-screen-running"), the scenery and
/// trains tabs, the menu folded out, and the buttons' names as a hover shows them. The building scene itself is the one the game screen works in:
/// track, placement, choosing, trains, scenery, cameras and carpet.
/// </summary>
public static class GameScreenShowcase
{
    public const string Prefix = "game-screen";
    public const int FirstIndex = 150;

    public enum Stage { Building, Running, Scenery, Trains, Menu, Labels }

    public static void Register(World world)
    {
        foreach (Stage stage in Enum.GetValues<Stage>())
        {
            string name = stage == Stage.Building ? Prefix : Prefix + "-" + stage.ToString().ToLowerInvariant();
            world.Scenes.Register(FirstIndex + (int)stage, name, () => Build(stage));
        }
    }

    /// <summary>The building scene on the puzzle carpet, the way the showcases and the game screen tests open it.</summary>
    public static BuildingScene BuildScene(Template carpet = null) =>
        BuildingScene.Build(carpet ?? CarpetTemplates.For(PlaygroundType.PuzzleCarpet));

    private static void Build(Stage stage)
    {
        BuildingScene scene = BuildScene();
        var director = new GameObject("Showcase Director").AddComponent<Director>();
        director.scene = scene;
        director.stage = stage;
    }

    /// <summary>Lays the sample railway once every part of the scene has found its partners.</summary>
    private sealed class Director : Component
    {
        public BuildingScene scene;
        public Stage stage;

        private System.Collections.IEnumerator HoverAll() => HoverAllOf(scene);

        protected override void Start()
        {
            List<Rail> loop = SampleRailway(scene.Rails);
            GameUIManager ui = scene.Screen.UI;
            // The train goes on the way the trains tab puts it: onto the chosen rail.
            scene.Chooser.Choose(loop[1].GameObject);
            ui.TrainCreateButtonClick(TrainTemplates.For(TrainType.A), 0);
            Rail chosen = scene.Rails.rails.Find(r => r.GetOutputConnectionPoints().Length >= 2);
            scene.Chooser.Choose(chosen.GameObject);
            NavbarUIManager bar = scene.Screen.Navbar;
            switch (stage)
            {
                case Stage.Running:
                    ui.PlayStopButtonClick();
                    break;
                case Stage.Scenery:
                    bar.EnvsContentButtonClick();
                    break;
                case Stage.Trains:
                    scene.Chooser.Choose(null);
                    bar.TrainsContentButtonClick();
                    break;
                case Stage.Menu:
                    bar.HideNavbar();
                    scene.Screen.Controls.TogglePanel();
                    break;
                case Stage.Labels:
                    bar.HideNavbar();
                    scene.Screen.Controls.TogglePanel();
                    StartCoroutine(HoverAll());
                    break;
            }
        }
    }

    /// <summary>Every side a label can stand on, as if each button were hovered once the labels are awake.</summary>
    private static System.Collections.IEnumerator HoverAllOf(BuildingScene scene)
    {
        yield return null;
        GameUIManager ui = scene.Screen.UI;
        foreach (Engine.UI.Button b in new[] { ui.deleteButton, ui.playStopButton, ui.camerasButton, ui.saveButton })
            b.GetComponent<ButtonLabel>().OnPointerHoverOrHoldUI();
        scene.Screen.Controls.musicButton.GetComponentInChildren<ButtonLabel>().OnPointerHoverOrHoldUI();
    }

    /// <summary>
    /// An oval of long straights and 45° curves, and beside it a switch whose branch ends at a buffer stop.
    /// Returns the oval's pieces in running order.
    /// </summary>
    public static List<Rail> SampleRailway(RailManager rails)
    {
        var loop = new List<Rail> { Lay(rails, RailType.A3, new Vector3(-6f, 0f, -8f)) };
        foreach (RailType k in new[] { RailType.A3, RailType.EL, RailType.EL, RailType.EL, RailType.EL, RailType.A3, RailType.A3,
                     RailType.EL, RailType.EL, RailType.EL, RailType.EL })
            loop.Add(Chain(rails, loop[^1], k));
        Rail spur = Lay(rails, RailType.F1, new Vector3(-18f, 0f, 2f));
        Chain(rails, spur, RailType.A);
        Chain(rails, spur, RailType.L, output: 1);
        return loop;
    }

    private static Rail Lay(RailManager rails, RailType type, Vector3 at)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), at, Quaternion.Identity).GetComponent<Rail>();
        rails.AddRail(r);
        return r;
    }

    /// <summary>A new piece joined at an output of a standing piece, the way the rail button and a pick make it.</summary>
    public static Rail Chain(RailManager rails, Rail from, RailType type, int output = 0)
    {
        RailConnectionPoint standing = from.GetOutputConnectionPoints()[output];
        int before = rails.rails.Count;
        rails.NewRailConnection(from, RailTemplates.For(type), 0);
        if (rails.startChoosePointForConnection)
        {
            from.DownlightConnectionPoints();
            rails.lightManager?.OpenLights();
            rails.startChoosePointForConnection = false;
            rails.connectingPoint = standing;
            rails.Connect();
        }
        rails.objectChooser?.CanChoose();
        return rails.rails.Count > before ? rails.rails[^1] : from;
    }
}
