/*
 * Plays the entrance menu on a headless world and checks what the screen shows against the saved
 * data behind it. The world in _game starts on the entrance; Host reads through it, so the helpers
 * follow when a test swaps the world. A press finds an active button by name, lays out the
 * canvases and passes the button's centre to Tap, which sends touch or mouse input by platform and
 * steps the frames. A panel therefore has to be open before its controls are pressed, and objects
 * have to be looked up again after a restart or a scene change.
 */
using System.Globalization;
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Scenes;

/// <summary>The entrance menu as a player meets it: its panels, the save slots, the settings, the diorama.</summary>
public class EntranceMenuTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the window-size theory puts another world in its place. xUnit makes a
    /// new instance of the class for each test case, so no save carries over between cases.
    /// </summary>
    private SnapshotWorld _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Single makes the lookup strict: no match, or two, throws. The active filter lets a name such
    /// as "Close Button" mean the one in the open panel.
    /// </summary>
    private static Button ButtonNamed(string name) =>
        Objects.FindObjectsOfType<Button>().Single(b => b.Name == name && b.GameObject.ActiveInHierarchy);

    private void Press(string buttonName) => Press(ButtonNamed(buttonName));

    private void Press(Button b)
    {
        // Headless, nothing paints: lay out as a painted frame would before reading where the button is.
        Canvas.ForceUpdateCanvases();
        Tap(b.Rect().ScreenRect.Center);
    }

    /// <summary>The pointer comes to the point, goes down and comes up again, a frame apart.</summary>
    private void Tap(Vector2 at)
    {
        // A touch brings its position with it, while the mouse must first move and get a frame
        // there before the button goes down. Down and up fall in separate frames, and two more
        // frames run after the release before the caller checks the result.
        if (Host.World.Platform == RuntimePlatform.Android)
        {
            Host.Input.TouchDown(0, at);
            Host.Step();
            Host.Input.TouchUp(0, at);
            Host.Step(2);
            return;
        }
        Host.Input.MoveMouse(at);
        Host.Step();
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step(2);
    }

    /// <summary>
    /// Includes inactive objects because a closed panel is an inactive object, and the tests must
    /// find it to assert that it is closed.
    /// </summary>
    private static GameObject Panel(string name) =>
        Objects.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.Name == name + " Panel").GameObject;

    /// <summary>
    /// The sizes cover landscape and portrait on both platforms; the platform also decides whether
    /// Tap clicks or touches.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, RuntimePlatform.Desktop)]
    [InlineData(720, 1280, RuntimePlatform.Desktop)]
    [InlineData(800, 600, RuntimePlatform.Android)]
    [InlineData(2560, 1440, RuntimePlatform.Desktop)]
    [InlineData(600, 800, RuntimePlatform.Android)]
    [InlineData(1440, 2560, RuntimePlatform.Desktop)]
    public void Each_menu_button_opens_its_panel_alone_and_the_close_button_closes_it(int width, int height, RuntimePlatform platform)
    {
        // The field initializer has already built a world with default settings. It is released
        // here because Dispose will see the replacement alone.
        _game.Dispose();
        _game = new SnapshotWorld(platform: platform, width: width, height: height);
        Host.Step(2);

        // The panels come from the scene's own list, so a new one is covered without a change
        // here, provided its objects follow the "name Button" and "name Panel" pattern.
        foreach (EntrancePanel p in EntranceScene.Panels())
        {
            Press(p.Name + " Button");
            Assert.True(Panel(p.Name).ActiveSelf, p.Name + " did not open");
            // Exactly one panel may be active; with the line above, that one is the panel just
            // opened.
            Assert.Single(Objects.FindObjectOfType<EntranceUI>().panels, g => g.ActiveSelf);
            // The card has only just become active, so its rectangle is laid out before it is
            // measured.
            Canvas.ForceUpdateCanvases();
            Rect card = Panel(p.Name).GetComponent<RectTransform>().ScreenRect;
            Assert.True(card.XMin >= 0 && card.YMin >= 0 && card.XMax <= width && card.YMax <= height, $"{p.Name} panel {card} leaves the {width}x{height} window");
            Press("Close Button");
            Assert.False(Panel(p.Name).ActiveSelf);
        }

        // Every button of the menu card lies inside the window and leads somewhere.
        Canvas.ForceUpdateCanvases();
        // The loop above has closed its panels again, so these are the buttons of the menu itself.
        // Touching the window's edge still counts as inside.
        foreach (Button b in Objects.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy))
        {
            Rect r = b.Rect().ScreenRect;
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, $"{b.Name} {r} leaves the {width}x{height} window");
            Assert.True(b.OnClick.ListenerCount > 0, b.Name + " does nothing");
        }
    }

    /// <summary>
    /// Saves a free-build layout of the given number of pieces, 6 units apart: for 3 they lie at x
    /// = -20, -14 and -8. Taking the screenshot is what adds the slot, and the frame after it runs
    /// before anyone reads the list. The game is left in free build, so the caller reopens the
    /// entrance to see the card.
    /// </summary>
    private void SaveLayoutWithRails(int rails)
    {
        _game.OpenFreeBuild();
        for (int i = 0; i < rails; i++) SnapshotWorld.Lay(RailType.A, new Vector3(-20f + 6f * i, 0f, 0f));
        Host.Step();
        Objects.FindObjectOfType<ScreenshotHandler>().TakeScreenshot();
        Host.Step();
    }

    /// <summary>
    /// The tests pick cards by position, so the order counts: oldest save first, with index 1 the
    /// middle one of three.
    /// </summary>
    private static List<SceneLoadCard> Cards() =>
        Objects.FindObjectsOfType<SceneLoadCard>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void Four_saves_in_three_slots_keep_the_last_three_a_middle_delete_asks_once_and_a_restart_keeps_the_rest()
    {
        // With room for three, the fourth save pushes out the oldest. Save n has n pieces, so the
        // count on a card tells which save it is: 1 is gone, and 2, 3 and 4 remain.
        _game.Saved.maxCalmSceneSaveCount = 3;
        for (int n = 1; n <= 4; n++)
        {
            _game.OpenEntrance();
            SaveLayoutWithRails(n);
        }
        _game.OpenEntrance();
        Press(SaveSlotsPanel.Name + " Button");
        List<SceneLoadCard> cards = Cards();
        Assert.Equal(new[] { "2 pieces · 0 trains", "3 pieces · 0 trains", "4 pieces · 0 trains" }, cards.Select(c => c.contents.Content));
        Assert.All(cards, c => Assert.NotNull(c.image.Texture));
        // The slashes in the format stand for the culture's date separator, so the expected text
        // is formatted with the current culture too.
        Assert.All(cards, c => Assert.Equal(DateTime.Today.ToString("yyyy/MM/dd", CultureInfo.CurrentCulture), c.date.Content));
        // Copied out before the delete, so that the paths can still be compared with the disk and
        // with the list after the restart.
        string[] pictures = _game.Saved.calmSceneDatas.Select(s => s.imagePath).ToArray();
        Assert.Equal(3, pictures.Distinct().Count());

        // The middle card's delete button asks; "Keep it" keeps it, "Delete" takes it.
        Press(cards[1].delete);
        ConfirmDialog ask = Objects.FindObjectOfType<ConfirmDialog>();
        Assert.Equal(new[] { "Delete", "Keep it" }, ask.Answers);
        Press(ButtonNamed("Keep it Answer"));
        Assert.Equal(3, _game.Saved.calmSceneDatas.Count);
        // Escape backs out of the question first, and only then out of the panel.
        Press(Cards()[1].delete);
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Step();
        Host.Input.KeyUp(KeyCode.Escape);
        Host.Step();
        Assert.False(ask.IsOpen);
        Assert.True(Panel(SaveSlotsPanel.Name).ActiveSelf);
        Assert.Equal(3, _game.Saved.calmSceneDatas.Count);
        Press(Cards()[1].delete);
        // The log already holds earlier saves, so the count is compared with its value just before
        // the answer: one confirmed delete writes one save.
        int saves = _game.Log.Count("Game saved");
        Press(ButtonNamed("Delete Answer"));
        Assert.Equal(saves + 1, _game.Log.Count("Game saved"));
        Assert.Equal(new[] { "2 pieces · 0 trains", "4 pieces · 0 trains" }, Cards().Select(c => c.contents.Content));
        Assert.All(pictures, p => Assert.True(File.Exists(p), "the picture stays on disk"));

        // Reading the data back from disk shows that the delete was written and not just made in
        // memory. Pictures 0 and 2 belong to the saves with 2 and 4 pieces.
        _game.Restart();
        Assert.Equal(new[] { pictures[0], pictures[2] }, _game.Saved.calmSceneDatas.Select(s => s.imagePath));
        Press(SaveSlotsPanel.Name + " Button");
        Assert.Equal(2, Cards().Count);
    }

    [Fact]
    public void Loading_a_card_opens_free_build_with_its_layout_and_a_card_without_a_picture_still_loads()
    {
        SaveLayoutWithRails(2);
        // The slot keeps its path while the file is gone, so the card must cope with a picture it
        // cannot find.
        File.Delete(_game.Saved.calmSceneDatas[0].imagePath);
        _game.OpenEntrance();
        Press(SaveSlotsPanel.Name + " Button");
        SceneLoadCard card = Assert.Single(Cards());
        Assert.Null(card.image.Texture);
        Assert.True(card.noPicture.ActiveSelf);
        Assert.Equal(1, _game.Log.Count(SceneLoadCard.NoImageMessage));

        // A level being edited leaves its mark on the pending state; a slot load sets only the snapshot and the flag.
        CalmSceneDataManager pending = _game.Snapshots;
        pending.isLevel = true;
        pending.levelIndex = 4;
        CalmSceneData slot = _game.Saved.calmSceneDatas[0];
        Press(card.load);
        Assert.Equal((slot, true, true, 4), (pending.LoadingScene, pending.isLoad, pending.isLevel, pending.levelIndex));
        Host.Step(2);
        // Checked a second time after the scene has had its frames, because opening free build
        // must not clear or change the pending state either.
        Assert.Equal((slot, true, true, 4), (pending.LoadingScene, pending.isLoad, pending.isLevel, pending.levelIndex));
        Assert.Equal(CalmScene.BuildIndex, SceneManager.GetActiveScene().BuildIndex);
        Assert.Equal(2, SnapshotWorld.Rails.GetRails().Count);
    }

    [Fact]
    public void Opening_the_list_again_shows_the_same_pictures_and_a_changed_picture_file_is_read_again()
    {
        SaveLayoutWithRails(1);
        _game.OpenEntrance();
        Press(SaveSlotsPanel.Name + " Button");
        Texture2D first = Assert.Single(Cards()).image.Texture;
        Press("Close Button");
        Press(SaveSlotsPanel.Name + " Button");
        // The same texture object, not just an equal picture, shows that reopening the list did
        // not read the file again.
        Assert.Same(first, Assert.Single(Cards()).image.Texture);

        string path = _game.Saved.calmSceneDatas[0].imagePath;
        Png.Write(path, new Texture2D(8, 4));
        // A write time one minute ahead makes the change visible even where file times are coarse
        // or the test runs within one tick. The 8 by 4 size then tells the new picture from the
        // screenshot.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        Press("Close Button");
        Press(SaveSlotsPanel.Name + " Button");
        Texture2D again = Assert.Single(Cards()).image.Texture;
        Assert.NotSame(first, again);
        Assert.Equal((8, 4), (again.Width, again.Height));
    }

    [Fact]
    public void With_no_layout_saved_the_panel_says_how_to_make_one()
    {
        Press(SaveSlotsPanel.Name + " Button");
        Assert.Empty(Cards());
        Text hint = Objects.FindObjectsOfType<Text>().Single(t => t.Name == "Empty Hint");
        Assert.True(hint.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_3D_detail_chosen_in_the_settings_sizes_the_picture_at_once_and_holds_after_a_restart()
    {
        Host.Step(5);
        Assert.True(Host.World.Graphics.Automatic);
        Press(SettingsPanel.Name + " Button");
        Dropdown detail = Objects.FindObjectsOfType<Dropdown>().Single(d => d.Name == "3D Detail Dropdown");
        Assert.Equal("Automatic", detail.SelectedText);
        Tap(detail.Rect().ScreenRect.Center);
        Assert.True(detail.IsExpanded);
        // The entries are told apart by their label, and they can be found only once the first tap
        // has expanded the list.
        Button fast = detail.ListObject.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>().Content == "Fast");
        Canvas.ForceUpdateCanvases();
        Tap(fast.Rect().ScreenRect.Center);
        Assert.Equal("Fast", detail.SelectedText);
        Assert.Equal(GraphicsSettings.MinScale, Host.World.Graphics.RenderScale);

        _game.Restart();
        Host.Step(5);
        Assert.Equal(GraphicsSettings.MinScale, Host.World.Graphics.RenderScale);
        Press(SettingsPanel.Name + " Button");
        Assert.Equal("Fast", Objects.FindObjectsOfType<Dropdown>().Single(d => d.Name == "3D Detail Dropdown").SelectedText);

        // A damaged setting file means automatic, never a failure.
        File.WriteAllText(GraphicsPreference.PathIn(Host.World), "render-scale lots");
        // Reads the file again without a restart. The Fast choice was in force until now, so
        // Automatic shows that the unreadable text replaced it.
        GraphicsPreference.Apply(Host.World);
        Assert.True(Host.World.Graphics.Automatic);
    }

    [Fact]
    public void Turning_post_processing_off_and_decoration_to_nothing_writes_at_once_acts_at_once_and_holds_after_a_restart()
    {
        // Gives clouds time to appear; without some to begin with, the empty sky asserted later
        // would prove nothing.
        Host.Step(30);
        Assert.NotEmpty(Objects.FindObjectsOfType<CarpetRails.Scenery.Cloud>());
        Press(SettingsPanel.Name + " Button");
        var volume = Objects.FindObjectOfType<PostProcessVolume>();
        Assert.True(volume.Enabled);
        Toggle toggle = Objects.FindObjectsOfType<Toggle>().Single(t => t.Name == "Post Processing Toggle");
        int saves = _game.Log.Count("Game saved");
        Tap(toggle.Rect().ScreenRect.Center);
        Assert.False(_game.Saved.postProccessing);
        Assert.False(volume.Enabled);
        Assert.Equal(saves + 1, _game.Log.Count("Game saved"));

        Slider slider = Objects.FindObjectsOfType<Slider>().Single(s => s.Name == "Decoration Slider");
        Rect r = slider.Rect().ScreenRect;
        // Two pixels in from the left edge is still on the slider but at its lowest end, which
        // gives 0.
        Tap(new Vector2(r.XMin + 2f, r.Center.Y));
        Assert.Equal(0, _game.Saved.interactibleContentValue);
        Assert.Equal("None", Objects.FindObjectsOfType<Text>().Single(t => t.Name == "Decoration Amount").Content);
        // The sky behind the menu empties at once.
        Host.Step();
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Scenery.Cloud>());
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Scenery.Ballon>());

        _game.Restart();
        // The same 30 frames that brought clouds at the start of the test, so an empty sky now
        // comes from the stored setting.
        Host.Step(30);
        Assert.False(Objects.FindObjectOfType<PostProcessVolume>().Enabled);
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Scenery.Cloud>());
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Scenery.Ballon>());
        _game.OpenFreeBuild();
        Host.Step(30);
        Assert.False(Objects.FindObjectOfType<PostProcessVolume>().Enabled);
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Scenery.Cloud>());
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Scenery.Ballon>());
    }

    [Fact]
    public void The_diorama_is_a_closed_loop_on_the_chosen_carpet_with_a_train_running_round_by_itself()
    {
        // The carpet is chosen before the entrance is opened again, because the scene already on
        // screen was built with the earlier choice.
        _game.Saved.choosenPlayground = PlaygroundType.Panda;
        _game.OpenEntrance();
        Assert.Equal(PlaygroundType.Panda, Objects.FindObjectOfType<CarpetRails.Scenery.PlaygroundManager>().playground.playgroundType);
        List<Rail> loop = Objects.FindObjectOfType<EntranceDiorama>().Track;
        // Laying the track never leaves the room dimmed as a pick of points does.
        Assert.All(Objects.FindObjectsOfType<Light>(), l => Assert.True(l.Intensity > 0.5f, "the sun is down"));
        Assert.Equal(12, loop.Count);
        // No connection point is left open, which is what makes the twelve pieces a closed track.
        Assert.All(loop, r => Assert.All(r.GetConnectionPoints(), p => Assert.NotNull(p.connectedPoint)));
        Train train = Assert.Single(Objects.FindObjectOfType<TrainManager>().trains);
        var visited = new HashSet<Rail>();
        // Runs for at most 1800 frames and stops early once the set holds all twelve pieces.
        // Nothing here starts the train.
        for (int i = 0; i < 60 * 30 && visited.Count < loop.Count; i++)
        {
            Host.Step();
            // Frames in which the train reports no rail are skipped.
            if (train.rail != null) visited.Add(train.rail);
        }
        Assert.Equal(loop.Count, visited.Count);
        Assert.True(train.started);
    }
}
