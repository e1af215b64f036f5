using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Levels;
using CarpetRails.Scenes;
using CarpetRails.Showcases;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.LevelEditor;

/// <summary>
/// The free-build scene as the executable opens it (the entrance, then "Calm"), with the level editor a
/// player reaches through the menu. The player acts through clicks, taps and typing at screen points; the
/// sky holds no flyers, so a click meant for a rail never lands on a balloon.
/// </summary>
public sealed class EditorWorld : IDisposable
{
    private readonly bool _ownsFolder;

    public HeadlessHost Host { get; private set; }
    public string Folder { get; }

    /// <summary>One physics step a frame, so the chooser sees every click once.</summary>
    public const float FrameTime = 0.02f;

    public EditorWorld(int width = 1280, int height = 720, RuntimePlatform platform = RuntimePlatform.Desktop, string folder = null, Action<GameDataManager> beforeCalm = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "cr-editor-" + Guid.NewGuid().ToString("N"));
        Open(width, height, platform, beforeCalm);
    }

    private void Open(int width, int height, RuntimePlatform platform, Action<GameDataManager> beforeCalm)
    {
        Host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = Folder, Platform = platform, ScreenWidth = width, ScreenHeight = height, RandomSeed = 11,
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true,
        }) { FrameTime = FrameTime };
        GameScenes.Register(Host.World);
        Host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        Host.Step();
        SaveAndLoadGameData.instance.savedData.interactibleContentValue = 0;
        beforeCalm?.Invoke(GameDataManager.instance);
        Input.MoveMouse(width / 2f, height / 2f);
        Host.World.Scenes.LoadNow(CalmScene.Name);
        Step(3);
    }

    public ScriptedInput Input => Host.Input;
    public void Step(int frames = 1) => Host.Step(frames);
    public bool Android => Host.World.Platform == RuntimePlatform.Android;

    public static GameUIManager UI => Objects.FindObjectOfType<GameUIManager>();
    public static RailManager Rails => Objects.FindObjectOfType<RailManager>();
    public static TrainManager Trains => Objects.FindObjectOfType<TrainManager>();
    public static LevelCreationManager Creation => Objects.FindObjectOfType<LevelCreationManager>(includeInactive: true);
    public static StartEndToggles Toggles => Objects.FindObjectOfType<StartEndToggles>(includeInactive: true);
    public static LevelSaveDialog Dialog => Objects.FindObjectOfType<LevelSaveDialog>(includeInactive: true);
    public static GameDataManager Store => GameDataManager.instance;
    public static CalmSceneDataManager Snapshots => GameDataManager.instance.calmSceneDataManager;

    // ----- the pointer

    public void Click(Vector2 at) => Host.Click(at);

    public static Vector2 CentreOf(Component c) => ScreenPoints.CentreOf(c);

    /// <summary>Presses a control where the player sees it, scrolling the editor's list to it first when it lies in there.</summary>
    public void Press(Component control)
    {
        ScrollTo(control);
        Assert.True(control.GameObject.ActiveInHierarchy, control.Name + " is not on the screen");
        Click(CentreOf(control));
        // A player's next press comes a few frames later, never in the frame after the last one.
        Step(3);
    }

    public Vector2 ScreenOf(Vector3 world) => ScreenPoints.Of(world);

    public Vector2 ScreenOf(Rail r) => ScreenOf(ScreenPoints.Centre(r));

    public void Click(Rail r) => Click(ScreenOf(r));

    /// <summary>Clicks an empty stretch of carpet, which lets go of any choice.</summary>
    public void ClickCarpet() => Click(ScreenOf(new Vector3(10f, 0f, -12f)));

    // ----- the editor

    /// <summary>Opens the level editor as a player does: slide the bar away, open the menu, press the editor switch.</summary>
    public void OpenEditor()
    {
        GameUIManager ui = UI;
        if (!ui.pauseButton.GameObject.ActiveInHierarchy) Press(ui.navbarUI.navbarTransform.Transform.Find("Hide Bar Button").GameObject.GetComponent<Button>());
        Step(30);
        if (!ui.gameControlUI.isShowing) Press(ui.pauseButton);
        Step(5);
        PressUntil(ui.gameControlUI.levelCreatingModeToggle.GetComponent<Button>(), () => ui.levelCreatingMode);
        Assert.True(ui.levelCreatingMode);
    }

    /// <summary>
    /// A press that must act. Known fault of the headless touch path, not of the editor: the first tap after the
    /// game menu first opens is lost wherever it lands (after a tap elsewhere, or with the menu opened a second
    /// time, the next tap acts; the real window takes it). On that path a player taps again.
    /// </summary>
    public void PressUntil(Component control, Func<bool> acted)
    {
        Press(control);
        Step();
        if (Android && !acted() && control.GameObject.ActiveInHierarchy) Press(control);
    }

    /// <summary>Back to the entrance menu through the game's own menu, as a player leaves a building scene.</summary>
    public void QuitToMenu()
    {
        GameUIManager ui = UI;
        if (!ui.gameControlUI.isShowing) Press(ui.pauseButton);
        Step(5);
        PressUntil(ui.gameControlUI.quit.GetComponent<Button>(), () => Host.World.Scenes.ActiveScene.Name == EntranceScene.Name);
        Step(3);
        Assert.Equal(EntranceScene.Name, Host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>Scrolls the editor's list with the wheel (a finger drag on Android) until the control stands inside its view.</summary>
    public void ScrollTo(Component control)
    {
        ScrollRect scroll = control.GameObject.GetComponentInParent<ScrollRect>();
        if (scroll == null || scroll.Viewport == null || !control.GameObject.ActiveInHierarchy) return;
        Canvas.ForceUpdateCanvases();
        for (int i = 0; i < 60; i++)
        {
            Rect view = scroll.Viewport.ScreenRect;
            Rect r = control.GameObject.GetComponent<RectTransform>().ScreenRect;
            if (r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f) return;
            // Screen y grows upward: a control below the view needs the list to move up.
            bool below = r.YMin < view.YMin;
            Vector2 at = view.Center;
            if (Android)
            {
                float step = MathF.Min(view.Height * 0.4f, 80f);
                Host.Drag(at, at + new Vector2(0f, below ? step : -step), 6);
            }
            else
            {
                Input.MoveMouse(at).Scroll(below ? -1f : 1f);
                Step(2);
            }
            Step(10);
        }
        throw new InvalidOperationException("Could not scroll to " + control.Name);
    }

    /// <summary>Clicks into a field, empties it with the keyboard, types the text and presses Return.</summary>
    public void TypeInto(InputField field, string text)
    {
        Press(field);
        Step();
        Key(KeyCode.End);
        for (int i = 0; i < 80 && field.Text.Length > 0; i++) Key(KeyCode.Backspace);
        Input.Type(text);
        Step();
        Key(KeyCode.Return);
        Step();
    }

    public void Key(KeyCode key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    /// <summary>The add button beside one of the editor's headings.</summary>
    public static Button AddButton(string heading) =>
        Creation.Transform.Find("Editor Scroll").GetChild(0).GetChild(0).Find(heading + " Heading").Find(heading + " Add Button").GameObject.GetComponent<Button>();

    /// <summary>Presses the add button of one of the editor's lists, by its heading.</summary>
    public GameObject AddRow(string heading)
    {
        RectTransform rows = RowsOf(heading);
        int before = rows.Transform.Children.Count(c => c.GameObject.ActiveSelf);
        Press(AddButton(heading));
        Step();
        Assert.Equal(before + 1, rows.Transform.Children.Count(c => c.GameObject.ActiveSelf));
        return rows.Transform.Children.Last(c => c.GameObject.ActiveSelf).GameObject;
    }

    public static RectTransform RowsOf(string heading) =>
        Creation.Transform.Find("Editor Scroll").GetChild(0).GetChild(0).Find(heading + " Rows").GameObject.GetComponent<RectTransform>();

    /// <summary>Opens a row's drop-down and clicks the option with this text, scrolling the open list when needed.</summary>
    public void Pick(GameObject row, string option)
    {
        Dropdown dropdown = row.Transform.GetChild(0).GameObject.GetComponent<Dropdown>();
        Press(dropdown);
        Step();
        Assert.True(dropdown.IsExpanded, "the drop-down did not open");
        GameObject list = dropdown.ListObject;
        for (int i = 0; i < 40; i++)
        {
            Text item = list.GetComponentsInChildren<Text>().FirstOrDefault(t => t.Content == option);
            Assert.NotNull(item);
            ScrollRect listScroll = list.GetComponentInChildren<ScrollRect>();
            Rect view = listScroll != null ? listScroll.Viewport.ScreenRect : list.GetComponent<RectTransform>().ScreenRect;
            Rect r = item.GameObject.GetComponent<RectTransform>().ScreenRect;
            if (r.Center.Y > view.YMin + 4f && r.Center.Y < view.YMax - 4f)
            {
                Click(r.Center);
                Step();
                return;
            }
            Input.MoveMouse(view.Center).Scroll(r.Center.Y < view.Center.Y ? -1f : 1f);
            Step(3);
        }
        throw new InvalidOperationException("Could not reach the option " + option);
    }

    public static Button RemoveButtonOf(GameObject row) => row.Transform.Find("Remove Button").GameObject.GetComponent<Button>();

    public static string Status => Dialog.status.Content;

    // ----- the track

    public static Rail Lay(RailType type, float x, float z, float heading = 0f)
    {
        Rail r = Objects.Instantiate(RailTemplates.For(type), new Vector3(x, 0f, z), Rotations.Euler(0f, heading, 0f)).GetComponent<Rail>();
        Rails.AddRail(r);
        return r;
    }

    public Rail Chain(Rail from, RailType type)
    {
        Rail added = GameScreenShowcase.Chain(Rails, from, type);
        UI.buttonLock = false;
        Objects.FindObjectOfType<ObjectChooser>().Choose(null);
        return added;
    }

    /// <summary>Closes the world and opens the game again on the same data folder, as a player who quits and starts again.</summary>
    public void Restart(Action<GameDataManager> beforeCalm = null)
    {
        Host.Dispose();
        WorldOptions was = Host.World.Options;
        Open(was.ScreenWidth, was.ScreenHeight, was.Platform, beforeCalm);
    }

    public void Dispose()
    {
        Host?.Dispose();
        if (_ownsFolder && Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}
