/*
 * Gives UI tests a headless world to poke at the way a player would. The input helpers queue mouse
 * or keyboard input on the scripted input and then run a frame, so when one returns the widgets
 * have had that frame to react and a test can assert straight away. Click and Drag are built from
 * Press, MoveTo and Release. The two components at the end are attached to objects to record which
 * pointer events reach them.
 */
using System.Numerics;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.UI;

/// <summary>A headless world with a canvas and an event system, driven through scripted input at screen points.</summary>
public sealed class UiTestBed : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ScriptedInput Input => Host.Input;
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;
    public EventSystem EventSystem { get; }

    public UiTestBed(int width = 1920, int height = 1080, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        // The host comes first, because the event system and canvas are then made without naming a
        // world. Component exceptions are rethrown, so an error inside a widget fails the test.
        Host = new HeadlessHost(new WorldOptions
        {
            EchoLogToConsole = false,
            WriteLogFile = false,
            RethrowComponentExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
            Platform = platform,
        });
        EventSystem = UiFactory.EventSystem();
        Canvas = UiFactory.Canvas();
        Host.Step();
    }

    /// <summary>An element with a visible, hit-catching image, placed by anchor point, position and size in canvas units.</summary>
    public Image Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // A null parent means the bed's own canvas root.
        Image img = UiFactory.Element(name, parent ?? Root).AddComponent<Image>();
        img.Rect().Place(anchor, position, size);
        return img;
    }

    /// <summary>
    /// Read at the moment of the call; ask again after the element has moved.
    /// </summary>
    public Vector2 CenterOf(Component c) => c.GameObject.GetComponent<RectTransform>().ScreenRect.Center;

    public void Step(int frames = 1) => Host.Step(frames);

    public void MoveTo(Vector2 p)
    {
        Input.MoveMouse(p);
        Step();
    }

    public void Press(Vector2 p)
    {
        Input.MoveMouse(p).MouseDown();
        Step();
    }

    public void Release(Vector2 p)
    {
        Input.MoveMouse(p).MouseUp();
        Step();
    }

    public void Click(Vector2 p)
    {
        // Two frames pass: one sees the button go down, the next sees it come up.
        Press(p);
        Release(p);
    }

    public void Click(Component c) => Click(CenterOf(c));

    /// <summary>Presses at one point, moves to another in even steps one frame each, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        // Counting from 1 skips the point already pressed. With 5 steps the moves land at 0.2,
        // 0.4, 0.6, 0.8 and 1, so a whole drag takes seven frames with its press and release. The
        // float cast keeps the division from rounding down to zero.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Key(KeyCode key)
    {
        // Down and up are both queued before the step, so they fall in one frame.
        Input.KeyDown(key).KeyUp(key);
        Step();
    }

    /// <summary>
    /// Runs no frame: it draws the world as the last step left it.
    /// </summary>
    public UiDrawList Paint() => UiRenderer.BuildDrawList(World);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every pointer event it takes, in order.</summary>
public sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Events { get; } = new();
    public List<Vector2> DragPositions { get; } = new();

    public int Count(string name) => Events.Count(e => e == name);

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    /// <summary>
    /// Each "drag" entry has its position at the same rank in DragPositions.
    /// </summary>
    public void OnDrag(PointerEventData e) { Events.Add("drag"); DragPositions.Add(e.Position); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnScroll(PointerEventData e) => Events.Add("scroll");
}

/// <summary>Takes only clicks.</summary>
public sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData e) => Clicks++;
}
