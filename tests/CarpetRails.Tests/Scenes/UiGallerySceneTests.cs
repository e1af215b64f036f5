/*
 * Opens the UI gallery scene in a headless host and checks it from two sides: the rectangles of
 * its laid-out columns, and the texts and objects that change when a simulated mouse or keyboard
 * acts on it. Open steps the scene before a test reads positions or sends input. Controls are
 * found by object name and clicked at the centre of their current screen rectangle, so renaming an
 * object in the scene breaks these tests.
 */
using CarpetRails.Showcases;
using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;

namespace CarpetRails.Tests.Scenes;

public class UiGallerySceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, as both tests do with a using
    /// declaration.
    /// </summary>
    private static HeadlessHost Open(int width, int height)
    {
        var host = new HeadlessHost(new WorldOptions
        {
            EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true, ScreenWidth = width, ScreenHeight = height,
        });
        host.World.Scenes.Register(0, UiGalleryScene.Name, UiGalleryScene.Build);
        host.World.Scenes.LoadNow(UiGalleryScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Press and release each get a step of their own, so the scene sees the button down in one
    /// frame and up in the next.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 p)
    {
        host.Input.MoveMouse(p).MouseDown();
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    private static Vector2 CenterOf(string name) => GameObject.Find(name).GetComponent<RectTransform>().ScreenRect.Center;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_column_holds_its_controls_and_the_columns_stay_on_the_screen(int w, int h)
    {
        using HeadlessHost host = Open(w, h);
        UiRenderer.BuildDrawList(host.World);
        foreach (string panelName in new[] { "Buttons Panel", "Choices Panel", "Lists Panel" })
        {
            RectTransform panel = GameObject.Find(panelName).GetComponent<RectTransform>();
            Rect p = panel.ScreenRect;
            Assert.True(p.X >= 0f && p.XMax <= w && p.Y >= 0f && p.YMax <= h, $"{panelName} {p} leaves the {w}×{h} screen");
            foreach (Transform child in panel.Transform.Children)
            {
                // Only direct children are measured. They may overhang their panel by half a unit,
                // while the panel gets no such allowance against the screen.
                Rect c = child.GameObject.GetComponent<RectTransform>().ScreenRect;
                Assert.True(c.X >= p.X - 0.5f && c.XMax <= p.XMax + 0.5f && c.Y >= p.Y - 0.5f && c.YMax <= p.YMax + 0.5f,
                    $"{child.Name} {c} sticks out of {panelName} {p}");
            }
        }
    }

    [Fact]
    public void The_gallery_controls_answer_the_pointer()
    {
        using HeadlessHost host = Open(1280, 720);
        Text status = GameObject.Find("Status").GetComponent<Text>();

        Click(host, CenterOf("Button Click me"));
        Click(host, CenterOf("Button Click me"));
        Assert.Equal("Clicked 2 times", GameObject.Find("Click Counter").GetComponent<Text>().Content);

        // The status must still show the message of the click before, which proves that the locked
        // button did nothing.
        Click(host, CenterOf("Button Locked"));
        Assert.Equal("The click-me button was clicked.", status.Content);

        host.Input.MoveMouse(CenterOf("Hover Button"));
        host.Step();
        Assert.NotNull(GameObject.Find("Hover Label"));
        host.Input.MoveMouse(new Vector2(5f, 5f));
        host.Step();
        Assert.Null(GameObject.Find("Hover Label"));

        Click(host, CenterOf("Toggle Music"));
        Assert.Equal("Music on.", status.Content);

        Dropdown rails = host.World.FindObjectOfType<Dropdown>();
        Click(host, CenterOf("Dropdown"));
        // The list's buttons can be read only after the click above has opened it; index 4 is its
        // fifth button.
        Click(host, rails.ListObject.GetComponentsInChildren<Button>()[4].GetComponent<RectTransform>().ScreenRect.Center);
        Assert.Equal("EL", rails.CaptionText.Content);
        Assert.Equal("Rail kind EL chosen.", status.Content);

        Click(host, CenterOf("Budget Field"));
        host.Input.Type("250\n");
        host.Step();
        Assert.Equal("Budget set to 250.", status.Content);

        int tagsBefore = GameObject.Find("Tags").GetComponent<RectTransform>().Transform.ChildCount;
        // Whatever its name suggests, this button is expected to leave one more child under Tags,
        // hence the count taken beforehand.
        Click(host, CenterOf("Shuffle Button"));
        host.Step();
        Assert.Equal(tagsBefore + 1, GameObject.Find("Tags").GetComponent<RectTransform>().Transform.ChildCount);
    }
}
