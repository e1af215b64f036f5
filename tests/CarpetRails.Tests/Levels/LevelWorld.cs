using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.Levels;

/// <summary>
/// The game as the executable runs it (entrance first, the shipped levels in the store), with a level opened the way
/// its button in the level list opens it; the player acts through clicks, drags and taps at screen points.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _folder;
    private readonly bool _ownFolder;
    public HeadlessHost Host { get; }

    public LevelWorld(RuntimePlatform platform = RuntimePlatform.Desktop, int width = 1280, int height = 720, string folder = null)
    {
        _ownFolder = folder == null;
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "cr-level-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = _folder, Platform = platform, ScreenWidth = width, ScreenHeight = height, RandomSeed = 11,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        }) { FrameTime = FrameTime };
        GameScenes.Register(Host.World);
        Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        Host.Step();
        // Clouds and balloons drift through the view at random; without them a click meant for a rail lands on a rail.
        Data.interactibleContentValue = 0;
        Input.MoveMouse(width / 2f, height / 2f);
    }

    public bool Android => Host.World.Platform == RuntimePlatform.Android;
    public ScriptedInput Input => Host.Input;
    public EngineLog Log => Host.World.Log;
    public GameData Data => SaveAndLoadGameData.instance.savedData;
    public GameDataManager Store => GameDataManager.instance;
    public GameUIManager UI => Objects.FindObjectOfType<GameUIManager>();
    public LevelManager Level => Objects.FindObjectOfType<LevelManager>();
    public LevelUI Screen => Objects.FindObjectOfType<LevelUI>();
    public StoryManager Story => Objects.FindObjectOfType<StoryManager>(includeInactive: true);
    public RailManager Rails => Objects.FindObjectOfType<RailManager>();
    public TrainManager Trains => Objects.FindObjectOfType<TrainManager>();
    public NavbarUIManager Bar => Objects.FindObjectOfType<NavbarUIManager>();

    /// <summary>Opens level <paramref name="number"/> as its list button does and lets the scene start.</summary>
    public LevelWorld Open(int number)
    {
        // As though the player had passed every level before it.
        if (!LevelLauncher.IsUnlocked(number)) Data.unlockedLevels.Add(new PlayerLevelData(number, 0));
        Assert.True(LevelLauncher.Open(number, out string refusal), refusal);
        Host.Step(3);
        Assert.Equal(LevelScene.Name, Host.World.Scenes.ActiveScene.Name);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Run(float seconds) => Host.Run(seconds);

    // ----- where things are on the screen

    public Vector2 ScreenOf(Vector3 world) => ScreenPoints.Of(world);

    /// <summary>The middle of a piece, on top of its volumes.</summary>
    public Vector2 ScreenOf(Rail r) => ScreenOf(ScreenPoints.Centre(r));

    public static Vector2 CentreOf(Component c) => ScreenPoints.CentreOf(c);

    // ----- what the player does

    /// <summary>A click or a tap held for a few frames, as a hand does it.</summary>
    public void Click(Vector2 at)
    {
        if (Android) Input.TouchDown(0, at);
        else Input.MoveMouse(at).MouseDown();
        Step(3);
        if (Android) Input.TouchUp(0, at);
        else Input.MouseUp();
        Step(3);
    }

    public void Click(Rail r) => Click(ScreenOf(r));

    /// <summary>
    /// Chooses a rail by clicking along it, as a player clicks again beside a star or a train that took the first click.
    /// </summary>
    public void Choose(Rail r)
    {
        Vector3 from = r.GetConnectionPoints()[0].point;
        RailConnectionPoint[] outputs = r.GetOutputConnectionPoints();
        Vector3 to = outputs.Length > 0 ? outputs[0].point : from + r.Transform.Right;
        foreach (float t in new[] { 0.5f, 0.75f, 0.25f, 0.85f, 0.15f })
        {
            Click(Vector3.Lerp(from, to, t) + new Vector3(0f, 0.2f, 0f));
            if (UI.interactible == r) return;
        }
        Assert.Fail("could not choose " + r.Name);
    }

    public void Press(Component button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, button.Name + " is not on the screen");
        // A button shown in this frame takes its place in the column when the screen is next laid out, which
        // happens before anything is drawn: the player taps it where it is drawn.
        Canvas.ForceUpdateCanvases();
        Click(CentreOf(button));
    }

    /// <summary>Scrolls the list the button sits in (the wheel, or a finger's drag) until the button is in view, then presses it.</summary>
    public void PressInList(Component button)
    {
        ScrollRect scroll = button.GetComponentInParent<ScrollRect>();
        Rect view = scroll.Viewport.ScreenRect;
        for (int i = 0; i < 40 && !view.Contains(CentreOf(button)); i++)
        {
            float below = view.Center.Y - CentreOf(button).Y;
            if (Android)
            {
                Vector2 from = view.Center, to = view.Center + new Vector2(0f, MathF.Sign(below) * view.Height * 0.3f);
                Input.TouchDown(0, from);
                Step();
                for (int k = 1; k <= 6; k++) { Input.TouchMove(0, Vector2.Lerp(from, to, k / 6f)); Step(); }
                Input.TouchUp(0, to);
                Step(20);
            }
            else
            {
                Input.MoveMouse(view.Center).Scroll(-MathF.Sign(below));
                Step(2);
            }
        }
        Press(button);
    }

    /// <summary>Reads the story through: the next button until the panel closes.</summary>
    public List<string> ReadStory()
    {
        var read = new List<string>();
        StoryManager story = Story;
        for (int i = 0; i < 20 && story.storyPanel.GameObject.ActiveSelf; i++)
        {
            Run(0.6f + 0.08f * (story.textWriterUI.story?.Length ?? 0));
            read.Add(story.textWriterUI.txt.Content);
            Press(story.storyPanel.GameObject.GetComponentsInChildren<Button>()[0]);
            Step(2);
        }
        Assert.False(story.storyPanel.GameObject.ActiveSelf, "the story should be over");
        return read;
    }

    /// <summary>The item card with this name in the open tab of the bar.</summary>
    public RectTransform Card(string name)
    {
        foreach (Transform card in Bar.contentScrollRect.Content.Transform.Children)
            if (card.GameObject.ActiveSelf && ItemCard.Of(card.GameObject)?.ItemName == name)
                return ItemCard.Of(card.GameObject).picture.GameObject.GetComponent<RectTransform>();
        throw new InvalidOperationException("No card " + name);
    }

    public void ClickCard(string name) => Click(Card(name).ScreenRect.Center);

    /// <summary>Drags a card out of the bar and lets go over a carpet point.</summary>
    public void DragCard(string name, Vector3 to)
    {
        Vector2 from = Card(name).ScreenRect.Center, end = ScreenOf(to);
        if (Android) Input.TouchDown(0, from);
        else Input.MoveMouse(from).MouseDown();
        Step(2);
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(from, end, i / 12f);
            if (Android) Input.TouchMove(0, p);
            else Input.MoveMouse(p);
            Step();
        }
        Step(3);
        if (Android) Input.TouchUp(0, end);
        else Input.MouseUp();
        Step(3);
    }

    /// <summary>The rail whose input point lies at <paramref name="at"/> (the level's own pieces are laid by their inputs).</summary>
    public Rail RailAt(Vector3 at) =>
        Rails.rails.First(r => Vector3.Distance(r.Transform.Position, at) < 0.05f);

    /// <summary>Where the track ends with an output that leads nowhere (a gap to fill).</summary>
    public IEnumerable<Vector3> FreeOutputs() =>
        Rails.rails.SelectMany(r => r.GetFreeConnectionPoints()).Where(p => !p.isInput).Select(p => p.point);

    public void Click(Vector3 world) => Click(ScreenOf(world));

    public bool Passed => Screen.endUI.ActiveSelf && Screen.markImage.GameObject.ActiveSelf;

    public bool Lost => Screen.endUI.ActiveSelf && Screen.lostText.GameObject.ActiveSelf;

    public void Dispose()
    {
        Host.Dispose();
        if (_ownFolder && Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
