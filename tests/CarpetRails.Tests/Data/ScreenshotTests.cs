/*
 * Plays the free build scene the way a player would and checks what a save leaves behind: the
 * picture on disk, the slot in the saved data, the log and the notice on the screen. A
 * SnapshotWorld supplies the folder, saved data, log and simulated input; the constructor opens
 * free build in it and Dispose ends it. Tests press buttons through Press or call the handler
 * directly, then step the game before they look at the outcome. Later tests cover leaving with
 * unsaved changes, reopening a slot and the card that shows one.
 */
using System.Globalization;
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Interaction;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.Data;

/// <summary>The save button of free build: the picture file, the slot, what the player is told, and leaving.</summary>
public class ScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so slots and log counts start
    /// afresh and exact counts such as one log line hold.
    /// </summary>
    private readonly SnapshotWorld _game = new();

    public ScreenshotTests()
    {
        _game.Saved.interactibleContentValue = 0;
        _game.OpenFreeBuild();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again at each use instead of being kept, because some tests load another scene and
    /// must then get the handler of that scene.
    /// </summary>
    private static ScreenshotHandler Handler => Objects.FindObjectOfType<ScreenshotHandler>();
    private static GameUIManager UI => Objects.FindObjectOfType<GameUIManager>();
    private string Snapshots => Path.Combine(_game.Folder, "Snapshots");

    /// <summary>
    /// Clicks through simulated input at the button's centre on the screen, not by calling its
    /// handler, so a button that is hidden or covered would make the test fail. Move, press and
    /// release each get their own step so that the game sees them as separate changes.
    /// </summary>
    private void Press(Button b)
    {
        // The layout must be up to date before the centre is read, or the click could land where
        // the button no longer is.
        Canvas.ForceUpdateCanvases();
        Vector2 at = b.Rect().ScreenRect.Center;
        _game.Host.Input.MoveMouse(at);
        _game.Step();
        _game.Host.Input.MouseDown();
        _game.Step();
        _game.Host.Input.MouseUp();
        _game.Step(2);
    }

    /// <summary>
    /// Single throws unless exactly one visible button matches, so a missing or doubled dialog
    /// fails here. "Stay" looks for the button named "Stay Answer".
    /// </summary>
    private static Button Answer(string label) =>
        Objects.FindObjectsOfType<Button>().Single(b => b.Name == label + " Answer" && b.GameObject.ActiveInHierarchy);

    [Fact]
    public void The_save_button_writes_a_256_square_rgb_png_named_by_the_pattern_and_stores_a_slot_naming_it()
    {
        var at = new DateTime(2026, 3, 5, 14, 7, 9);
        // A fixed clock makes the file name predictable: 14:07:09 on 5 March 2026 becomes
        // 2026-03-05_14-07-09, with single digits padded to two.
        Handler.clock = () => at;
        Assert.False(Handler.snapCam.GameObject.ActiveSelf);
        Press(UI.saveButton);

        // The path is compared character by character, so its forward slash counts; Path.Combine
        // would give a backslash on Windows.
        string expected = _game.Folder + "/Snapshots/snap_256x256_2026-03-05_14-07-09.png";
        Assert.Equal(expected, Handler.fileName);
        CalmSceneData slot = Assert.Single(_game.Saved.calmSceneDatas);
        Assert.Equal(expected, slot.imagePath);
        Assert.Equal(1, _game.Log.Count(ScreenshotHandler.SavedMessage));
        // The camera was off before the save and must be off again after it.
        Assert.False(Handler.snapCam.GameObject.ActiveSelf);

        // The header is read raw because the decoded size says nothing about the colour type. In a
        // PNG, 8 signature bytes, 4 length bytes and the 4 letters IHDR come first, which puts the
        // width at 16, the height at 20, the bit depth at 24 and the colour type at 25.
        byte[] png = File.ReadAllBytes(expected);
        // IHDR: width, height, 8 bits, colour type 2 (RGB, no alpha).
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal((8, 2), (png[24], png[25]));
        Assert.Equal((256, 256), (Png.Decode(png).Width, Png.Decode(png).Height));
        // A finished save must leave no temporary file beside the picture.
        Assert.Empty(Directory.GetFiles(Snapshots, "*.tmp"));

        Assert.Equal(SaveFeedback.SavedText, Objects.FindObjectOfType<SaveFeedback>().lastMessage);
        Assert.Equal(SaveFeedback.SavedText, UI.notice.Current);
        Assert.True(UI.notice.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Two_saves_in_one_second_keep_two_pictures_so_the_first_slot_keeps_its_own()
    {
        // With the clock held still both saves ask for the same name, so the second has to add
        // "_2" or it would overwrite the picture the first slot points to.
        var at = new DateTime(2026, 3, 5, 14, 7, 9);
        Handler.clock = () => at;
        Handler.TakeScreenshot();
        _game.Step();
        Handler.TakeScreenshot();
        _game.Step();
        string[] paths = _game.Saved.calmSceneDatas.Select(s => s.imagePath).ToArray();
        Assert.Equal(new[]
        {
            _game.Folder + "/Snapshots/snap_256x256_2026-03-05_14-07-09.png",
            _game.Folder + "/Snapshots/snap_256x256_2026-03-05_14-07-09_2.png",
        }, paths);
        Assert.All(paths, p => Assert.True(File.Exists(p)));
    }

    [Fact]
    public void An_authored_render_target_sets_the_picture_size_and_an_orthographic_view_gives_an_orthographic_picture()
    {
        _game.OpenEntrance();
        // Builds the usual free build scene under another index, but gives the snap camera a 320
        // by 180 target before the scene runs, so the handler can take its size from it.
        _game.Host.World.Scenes.Register(77, "calm-with-target", () =>
        {
            BuildingScene scene = CalmScene.BuildScene();
            Objects.FindObjectOfType<ScreenshotHandler>().snapCam.TargetTexture = new RenderTexture(320, 180);
        });
        _game.Host.World.Scenes.LoadNow(77);
        _game.Step(2);
        CameraManager cams = Objects.FindObjectOfType<CameraManager>();
        Assert.Equal((320, 180), (Handler.resWidth, Handler.resHeight));
        // The picture has to follow the camera the player is looking through, so the orthographic
        // one is switched on and made current before the shot.
        cams.izoCamera.GameObject.SetActive(true);
        cams.activeCamera = cams.izoCamera;
        Handler.TakeScreenshot();
        Assert.True(Handler.snapCam.Orthographic);
        Assert.Equal(cams.izoCamera.OrthographicSize, Handler.snapCam.OrthographicSize);
        Assert.Equal(cams.izoCamera.Transform.Position, Handler.snapCam.Transform.Position);
        // The snap camera is set up as soon as the call returns, while the file name is checked
        // only after a step.
        _game.Step();
        Assert.Contains("snap_320x180_", Handler.fileName);
        Texture2D picture = Png.Read(Handler.fileName);
        Assert.Equal((320, 180), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_still_saves_the_slot_tells_the_player_and_logs_why()
    {
        // A file where the folder should be: nothing can be written into "Snapshots".
        Directory.Delete(Snapshots, true);
        File.WriteAllText(Snapshots, "in the way");
        Press(UI.saveButton);

        CalmSceneData slot = Assert.Single(_game.Saved.calmSceneDatas);
        // The slot keeps an empty path, not the name of a file that was never written.
        Assert.Equal("", slot.imagePath);
        Assert.Equal(SaveFeedback.NoPictureText, Objects.FindObjectOfType<SaveFeedback>().lastMessage);
        Assert.Contains(_game.Log.Entries, e => e.Message.StartsWith("Picture not saved: "));
        Assert.Equal(0, _game.Log.Count(ScreenshotHandler.SavedMessage));
        // The slot must also survive a restart, not just sit in memory.
        _game.Restart();
        Assert.Single(_game.Saved.calmSceneDatas);
    }

    [Fact]
    public void Saving_while_the_trains_run_says_so_on_the_screen()
    {
        Rail r = SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        _game.Step();
        _game.Put(r, TrainType.A);
        _game.Step();
        // Starts the trains and lets ten steps pass, so the save happens in the middle of a run.
        Press(UI.playStopButton);
        _game.Step(10);
        Press(UI.saveButton);
        Assert.Single(_game.Saved.calmSceneDatas);
        Assert.Equal(SaveFeedback.SavedText, UI.notice.Current);
    }

    [Fact]
    public void A_full_queue_says_the_oldest_layout_gave_way()
    {
        // With room for one slot, the first save fills the queue and reports as usual; the second
        // has to push the first one out and say so.
        _game.Saved.maxCalmSceneSaveCount = 1;
        Press(UI.saveButton);
        Assert.Equal(SaveFeedback.SavedText, Objects.FindObjectOfType<SaveFeedback>().lastMessage);
        Press(UI.saveButton);
        Assert.Equal(SaveFeedback.OldestGaveWayText, Objects.FindObjectOfType<SaveFeedback>().lastMessage);
    }

    private void PressQuit()
    {
        GameControllUI controls = Objects.FindObjectOfType<GameControllUI>();
        // Pause is pressed only while the quit button is hidden, since Press needs a button that
        // is on the screen.
        if (!controls.quit.ActiveSelf) Press(UI.pauseButton);
        Press(controls.quit.GetComponent<Button>());
    }

    public static TheoryData<string, bool, int> LeaveCases => new()
    {
        // The answer, whether the menu opens, how many slots there are afterwards.
        { "Save and leave", true, 1 },
        { "Leave without saving", true, 0 },
        { "Stay", false, 0 },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void Leaving_with_unsaved_changes_asks_and_each_answer_does_what_it_says(string answer, bool leaves, int slots)
    {
        SnapshotWorld.Lay(RailType.A, new Vector3(0f, 0f, 0f));
        _game.Step();
        PressQuit();
        ConfirmDialog ask = Objects.FindObjectOfType<ConfirmDialog>();
        Assert.Equal(new[] { "Save and leave", "Leave without saving", "Stay" }, ask.Answers);
        // The question holds the player in free build until it is answered.
        Assert.Equal(CalmScene.BuildIndex, SceneManager.GetActiveScene().BuildIndex);

        Press(Answer(answer));
        _game.Step(2);
        Assert.Equal(leaves ? EntranceScene.BuildIndex : CalmScene.BuildIndex, SceneManager.GetActiveScene().BuildIndex);
        Assert.Equal(slots, _game.Saved.calmSceneDatas.Count);
        // The saved slot holds the one rail laid above, so the layout was stored before the scene
        // was left.
        if (slots == 1) Assert.Single(_game.Saved.calmSceneDatas[0].railsData);
    }

    [Fact]
    public void Leaving_without_changes_or_right_after_a_save_does_not_ask()
    {
        // An open question would keep free build active, so arriving at the entrance proves that
        // none was asked.
        PressQuit();
        Assert.Equal(EntranceScene.BuildIndex, SceneManager.GetActiveScene().BuildIndex);

        _game.OpenFreeBuild();
        SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        _game.Step();
        Press(UI.saveButton);
        PressQuit();
        Assert.Equal(EntranceScene.BuildIndex, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void A_loaded_slot_opens_without_changes_and_asks_once_a_piece_is_moved()
    {
        SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        _game.Step();
        Handler.TakeScreenshot();
        _game.Step();
        _game.OpenEntrance();
        // The slot and the load flag must be in place before free build opens, because the scene
        // picks them up while opening.
        _game.Snapshots.LoadingScene = _game.Saved.calmSceneDatas[0];
        _game.Snapshots.isLoad = true;
        _game.OpenFreeBuild();
        LeaveGuard guard = Objects.FindObjectOfType<LeaveGuard>();
        Assert.False(guard.HasUnsavedChanges);
        // The piece is moved through its transform, with no click and no step in between, and the
        // guard must still notice.
        SnapshotWorld.Rails.GetRails()[0].Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.True(guard.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("missing.png")]
    [InlineData("folder")]
    [InlineData("not-a-picture.png")]
    [InlineData("/dev/zero")]
    public void A_card_whose_picture_cannot_be_read_shows_none_says_why_in_the_log_and_still_has_its_buttons(string path)
    {
        Directory.CreateDirectory(Path.Combine(_game.Folder, "folder"));
        File.WriteAllText(Path.Combine(_game.Folder, "not-a-picture.png"), "hello");
        // This device delivers zeros without end, so reading it to the end would never finish. On
        // systems without it the case returns early and counts as passed.
        if (path == "/dev/zero" && !File.Exists(path)) return;
        // Null, empty and absolute paths go to the card unchanged; the others are placed in the
        // game's folder.
        string full = string.IsNullOrEmpty(path) || path.StartsWith('/') ? path : Path.Combine(_game.Folder, path);
        SceneLoadCard card = Objects.Instantiate(SaveSlotsPanel.CardTemplate(UiStyle.Default)).GetComponent<SceneLoadCard>();
        card.Set(new CalmSceneData { dateTime = DateTime.Today, imagePath = full });
        Assert.Null(card.image.Texture);
        Assert.True(card.noPicture.ActiveSelf);
        Assert.Equal(1, _game.Log.Count(SceneLoadCard.NoImageMessage));
        Assert.NotNull(card.load);
        Assert.NotNull(card.delete);
    }

    /// <summary>
    /// The slash in a .NET date pattern stands for the culture's own separator, so only the
    /// separator varies while the order stays year, month, day.
    /// </summary>
    [Theory]
    [InlineData("en-US", "2021/03/05")]
    [InlineData("de-DE", "2021.03.05")]
    [InlineData("sv-SE", "2021-03-05")]
    public void A_card_shows_its_date_with_the_cultures_date_separator(string culture, string shown)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var go = Objects.Instantiate(SaveSlotsPanel.CardTemplate(UiStyle.Default));
            SceneLoadCard card = go.GetComponent<SceneLoadCard>();
            card.Set(new CalmSceneData { dateTime = new DateTime(2021, 3, 5), imagePath = "" });
            Assert.Equal(shown, card.date.Content);
            Assert.Equal("0 pieces · 0 trains", card.contents.Content);
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread don't inherit
            // the culture.
            CultureInfo.CurrentCulture = before;
        }
    }
}
