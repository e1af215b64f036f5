using CarpetRails.Showcases;
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>
/// The building scene with the real game screen, run headless at a window size: the entrance scene makes
/// the store and the audio, the player's items can be changed before the building scene opens, and the
/// player acts through clicks and drags at screen points. The sky holds no flyers, so that a click meant
/// for a rail never lands on a balloon.
/// </summary>
public sealed class GameScreenWorld : IDisposable
{
    private readonly string _folder;

    /// <summary>One physics step a frame, so that the chooser sees every click once, as at 50 frames a second.</summary>
    public const float FrameTime = 0.02f;

    public HeadlessHost Host { get; }
    public BuildingScene Scene { get; private set; }
    public GameUIManager UI => Scene.Screen.UI;
    public NavbarUIManager Bar => Scene.Screen.Navbar;
    public GameControllUI Controls => Scene.Screen.Controls;
    public RailManager Rails => Scene.Rails;
    public TrainManager Trains => Scene.Trains;
    public ScriptedInput Input => Host.Input;
    public EngineLog Log => Host.World.Log;
    public List<string> Sounds => AudioManager.instance.played;

    public GameScreenWorld(int width = 1280, int height = 720, Action<GameData> items = null, Action scene = null, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        _folder = Path.Combine(Path.GetTempPath(), "carpetrails-screen-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = _folder, Platform = platform, ScreenWidth = width, ScreenHeight = height, RandomSeed = 5,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        }) { FrameTime = FrameTime };
        Host.World.Scenes.Register(EntranceScene.BuildIndex, "Entrance", EntranceScene.CreatePersistentSingletons);
        Host.World.Scenes.Register(1, "Calm", () =>
        {
            scene?.Invoke();
            Scene = GameScreenShowcase.BuildScene();
        });
        Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        Host.Step();
        GameData saved = SaveAndLoadGameData.instance.savedData;
        saved.interactibleContentValue = 0;
        items?.Invoke(saved);
        Input.MoveMouse(width / 2f, height / 2f);
        Host.World.Scenes.LoadNow(1);
        Step(2);
        Sounds.Clear();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    // ----- the track

    public Rail Lay(RailType type, float x, float z, float heading = 0f)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), new Vector3(x, 0f, z), Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        Rails.AddRail(r);
        return r;
    }

    /// <summary>A new piece joined at an output of a standing one, as the rail button and a pick make it; nothing stays chosen.</summary>
    public Rail Chain(Rail from, RailType type, int output = 0)
    {
        Rail added = GameScreenShowcase.Chain(Rails, from, type, output);
        UI.buttonLock = false;
        Scene.Chooser.Choose(null);
        return added;
    }

    // ----- the screen

    public Vector2 ScreenOf(Vector3 world) => ScreenPoints.Through(Scene.Cameras.activeCamera, world);

    /// <summary>The middle of a piece, on top of its volumes.</summary>
    public Vector2 ScreenOf(Rail r) => ScreenOf(ScreenPoints.Centre(r));

    public Vector2 ScreenOf(Train t) => ScreenOf(t.colliders.Length > 0 ? t.colliders[0].WorldBounds.Center : t.Transform.Position);

    public static Vector2 CentreOf(Component c) => ScreenPoints.CentreOf(c);

    public void Click(Vector2 at) => Host.Click(at);

    public void Click(Rail r) => Click(ScreenOf(r));

    /// <summary>Presses a game-screen button where the player sees it.</summary>
    public void Press(Component button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.Name + " is not on the screen");
        Click(CentreOf(button));
    }

    /// <summary>A press on a point, a drag in steps to another and a release there (a finger on the Android path).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8) => Host.Drag(from, to, steps);

    /// <summary>The item card of the open tab with this name.</summary>
    public GameObject Card(string name)
    {
        RectTransform content = Bar.contentScrollRect.Content;
        foreach (Transform card in content.Transform.Children)
            if (card.GameObject.ActiveSelf && ItemCard.Of(card.GameObject)?.ItemName == name)
                return card.GameObject;
        throw new InvalidOperationException("No card " + name);
    }

    public Vector2 CardCentre(string name) => Card(name).Transform.GetChild(0).GameObject.GetComponent<RectTransform>().ScreenRect.Center;

    /// <summary>How far apart two headings are, in degrees, the short way round.</summary>
    public static float TurnBetween(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    public int Clicks => Sounds.Count(s => s == GameUIManager.ClickSound);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
