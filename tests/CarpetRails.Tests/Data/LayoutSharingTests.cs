/*
 * Tests the sharing of a railway layout as a file: a slot is saved, exported, brought back into
 * the slot list and opened again. The first class drops files onto the window and reads the notice
 * that answers; the second drives the same path through the slot list's buttons on two platforms.
 * Both build the same ten-rail loop with BuildAndSaveALoopIn, whose recorded rail states are the
 * yardstick for what comes back. Exports go to a temporary folder that Dispose removes.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Data;

/// <summary>A layout sent to a friend: exported from a slot, dropped onto the window, opened and run.</summary>
public class LayoutSharingTests : IDisposable
{
    private readonly SnapshotWorld _game = new();
    /// <summary>
    /// The name is unique for each instance, and xUnit makes a new instance for each test, so
    /// ListLayouts never sees files from another test. The folder is not created here, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string _exports = Path.Combine(Path.GetTempPath(), "cr-layouts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _game.Dispose();
        if (Directory.Exists(_exports)) Directory.Delete(_exports, true);
    }

    /// <summary>
    /// Holds copied values rather than the Rail itself, so a state taken before a scene change can
    /// still be compared after it.
    /// </summary>
    internal record RailState(uint Id, RailType Type, Vector3 Position, Vector3 Angles, Vector3 Scale);

    /// <summary>
    /// Keeps the order of GetRails; the tests compare the saved and reopened lists index by index.
    /// </summary>
    private static List<RailState> RailsNow() =>
        SnapshotWorld.Rails.GetRails().Select(r => new RailState(r.index, r.railType, r.Transform.Position, r.Transform.EulerAngles, r.Transform.LocalScale)).ToList();

    /// <summary>An oval of two straights and two half circles, a tree and a train, saved as a slot.</summary>
    private (CalmSceneData slot, List<RailState> rails) BuildAndSaveALoop() => BuildAndSaveALoopIn(_game);

    /// <summary>
    /// Takes the world as a parameter so that the button tests can pass one made for another
    /// platform. It leaves that world in free build, with the new slot last in calmSceneDatas.
    /// </summary>
    internal static (CalmSceneData slot, List<RailState> rails) BuildAndSaveALoopIn(SnapshotWorld _game)
    {
        _game.OpenFreeBuild();
        Rail first = SnapshotWorld.Lay(RailType.A, new Vector3(0f, 0f, 0f));
        Rail last = first;
        // With the first straight this makes 1 + 9 = 10 rails: A, four ER, A, four ER. Four ER
        // make a half circle, so each turns 45 degrees.
        foreach (RailType type in new[] { RailType.ER, RailType.ER, RailType.ER, RailType.ER, RailType.A, RailType.ER, RailType.ER, RailType.ER, RailType.ER })
            last = _game.JoinAfter(last, type);
        _game.Put(first, TrainType.A);
        SnapshotWorld.Plant(EnvType.Beech, new Vector3(-6f, 0f, 3f), 30f);
        _game.Step(2);
        List<RailState> rails = RailsNow();
        Assert.Equal(10, rails.Count);
        // No rail may have an open end. Only neighbours were joined one after another, so this
        // shows that the tenth rail also met the first and the loop is closed.
        Assert.All(SnapshotWorld.Rails.GetRails(), r => Assert.Empty(r.GetFreeConnectionPoints()));
        _game.Snapshots.SaveCalmSceneData("");
        return (_game.Saved.calmSceneDatas[^1], rails);
    }

    private void Drop(string path)
    {
        // Each entry of DroppedFiles is one drop, which may hold several paths; this one holds a
        // single path. The step that follows gives the game a frame to take it up.
        _game.Host.World.DroppedFiles.Add([path]);
        _game.Step();
    }

    /// <summary>
    /// Single fails the test when no active button has this name, and also when two have it, so a
    /// click can't land on an ambiguous target.
    /// </summary>
    private static Button NoticeButton(string name) =>
        Objects.FindObjectsOfType<Button>().Single(b => b.Name == name && b.GameObject.ActiveInHierarchy);

    [Fact]
    public void AnExportedSlotDroppedOntoTheMenuComesBackAndRunsRoundItsLoop()
    {
        var (slot, rails) = BuildAndSaveALoop();
        string file = LayoutSharing.Export(slot, _exports, new DateTime(2026, 12, 24, 9, 15, 0));
        Assert.Equal(LayoutFile.Extension, Path.GetExtension(file));
        Assert.Equal([file], LayoutSharing.ListLayouts(_exports));

        _game.OpenEntrance();
        // Emptying the list and saving it empty means that a slot seen later, in memory or after
        // Restart, can only have come from the dropped file.
        _game.Saved.calmSceneDatas.Clear();
        SaveAndLoadGameData.instance.Save();

        Drop(file);

        Assert.Contains("Layout added", LayoutDropReceiver.instance.Notice);
        CalmSceneData back = Assert.Single(_game.Saved.calmSceneDatas);
        Assert.Equal(rails.Select(r => (r.Id, r.Type)), back.railsData.Select(r => (r.id, r.railType)));
        // The slot carries today's date at midnight, not the moment that was handed to Export.
        Assert.Equal(DateTime.Today, back.dateTime);

        // The slot reached the file, not only the game in memory.
        _game.Restart();
        Assert.Single(_game.Saved.calmSceneDatas);
        // Clears the list in memory only, so the second drop again adds the single slot that the
        // Open button will load.
        _game.Saved.calmSceneDatas.Clear();
        Drop(file);

        _game.Host.Click(NoticeButton("Open Button").Rect().ScreenRect.Center);
        _game.Step(3);

        Assert.Equal(CalmScene.BuildIndex, SceneManager.GetActiveScene().BuildIndex);
        List<RailState> opened = RailsNow();
        Assert.Equal(rails.Count, opened.Count);
        for (int i = 0; i < rails.Count; i++)
        {
            Assert.Equal((rails[i].Id, rails[i].Type), (opened[i].Id, opened[i].Type));
            Assert.True(Vector3.Distance(rails[i].Position, opened[i].Position) < 1e-3f, $"rail {rails[i].Id} moved");
        }
        // Saved rails must be joined again on loading; matching positions alone would not let a
        // train cross from one to the next.
        Assert.All(SnapshotWorld.Rails.GetRails(), r => Assert.Empty(r.GetFreeConnectionPoints()));

        Train train = Assert.Single(SnapshotWorld.Trains.trains);
        SnapshotWorld.Trains.StartTrains();
        var visited = new HashSet<uint>();
        // 60 * 25 = 1500 steps, run to the end without an early exit, must take the train over all
        // ten rails.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            _game.Step();
            // The train may be on no rail in some frames; those are passed over.
            if (train.rail != null) visited.Add(train.rail.index);
        }
        Assert.Equal(rails.Select(r => r.Id).ToHashSet(), visited);
    }

    [Fact]
    public void ADroppedFileThatIsNoLayoutChangesNothingAndSaysWhy()
    {
        _game.OpenEntrance();
        int slots = _game.Saved.calmSceneDatas.Count;
        byte[] before = File.ReadAllBytes(Path.Combine(_game.Folder, "gameData.gd"));
        // Nothing is exported in this test, so the folder has to be made before the text file can
        // be written.
        Directory.CreateDirectory(_exports);
        string text = Path.Combine(_exports, "notes.txt");
        File.WriteAllText(text, "not a railway");

        Drop(text);

        Assert.Contains("notes.txt: This is not a Carpet Rails layout file.", LayoutDropReceiver.instance.Notice);
        Assert.Equal(slots, _game.Saved.calmSceneDatas.Count);
        // Comparing the whole save file byte for byte catches a change on disk that the slot count
        // in memory would not show.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_game.Folder, "gameData.gd")));
        Assert.DoesNotContain(Objects.FindObjectsOfType<Button>(), b => b.Name == "Open Button" && b.GameObject.ActiveInHierarchy);
        _game.Host.Click(NoticeButton("OK Button").Rect().ScreenRect.Center);
        Assert.Equal("", LayoutDropReceiver.instance.Notice);
    }

    [Fact]
    public void AnOpenedLayoutTakesItsPlaceInTheSlotQueue()
    {
        var (slot, _) = BuildAndSaveALoop();
        string file = LayoutSharing.Export(slot, _exports, DateTime.Now);
        _game.OpenEntrance();
        int limit = _game.Saved.maxCalmSceneSaveCount;
        _game.Saved.calmSceneDatas.Clear();
        // Fills the queue to its limit with slots told apart by imagePath, so the next one added
        // must push one out.
        for (int i = 0; i < limit; i++) _game.Saved.calmSceneDatas.Add(new CalmSceneData { imagePath = "slot" + i });
        // Everything but index 0, the oldest. After the drop these must fill the first limit - 1
        // places in the same order, with the opened layout behind them.
        List<CalmSceneData> kept = _game.Saved.calmSceneDatas.Skip(1).ToList();

        Drop(file);

        Assert.Equal(limit, _game.Saved.calmSceneDatas.Count);
        Assert.Equal(kept, _game.Saved.calmSceneDatas.Take(limit - 1));
        Assert.Equal(slot.railsData.Count, _game.Saved.calmSceneDatas[^1].railsData.Count);
        Assert.Contains("oldest saved layout gave way", LayoutDropReceiver.instance.Notice);
    }
}

/// <summary>The slot list's own buttons: a card's share button writes the file, the list opens it again.</summary>
public class LayoutShareButtonTests : IDisposable
{
    private readonly string _exports = Path.Combine(Path.GetTempPath(), "cr-layouts-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set at the start of the test, once the platform is known; Press can't be used before that.
    /// </summary>
    private HeadlessHost _host;

    public void Dispose()
    {
        if (Directory.Exists(_exports)) Directory.Delete(_exports, true);
    }

    private void Press(Button b)
    {
        // Brings the button rectangles up to date first, since the click goes to a screen position
        // and would miss a button whose layout is still pending.
        Canvas.ForceUpdateCanvases();
        _host.Click(b.Rect().ScreenRect.Center);
        _host.Step();
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void TheShareButtonWritesTheFileAndTheSlotListOpensItAgain(RuntimePlatform platform)
    {
        using var game = new SnapshotWorld(platform: platform);
        _host = game.Host;
        var (slot, rails) = LayoutSharingTests.BuildAndSaveALoopIn(game);
        game.OpenEntrance();
        Press(NoticeOrButton("Saved Layouts Button"));
        var slots = Objects.FindObjectOfType<SceneLoadManager>();
        // Must be set before the share button is pressed, or the export would go to the game's own
        // folder and not the one this test lists and deletes.
        slots.layoutFolder = _exports;
        SceneLoadCard card = Objects.FindObjectsOfType<SceneLoadCard>().Single(c => c.GameObject.ActiveInHierarchy);

        Press(card.export);

        string file = Assert.Single(LayoutSharing.ListLayouts(_exports));
        // The card shows only the last part of the folder path, followed by a slash.
        Assert.Equal("Shared to " + Path.GetFileName(_exports) + "/", card.contents.Content);
        Assert.Contains("Layout written to", LayoutDropReceiver.instance.Notice);

        // Gone from the list, and back from its file through the list's own buttons.
        slots.Delete(game.Saved.calmSceneDatas[0]);
        Assert.Empty(game.Saved.calmSceneDatas);
        Press(NoticeOrButton("Open Shared Button"));
        var list = Objects.FindObjectOfType<SharedLayoutsList>();
        Assert.Equal([file], list.Listed);
        Press(NoticeOrButton("Open Layout Button"));

        CalmSceneData back = Assert.Single(game.Saved.calmSceneDatas);
        Assert.Equal(rails.Select(r => r.Id), back.railsData.Select(r => r.id));
        Assert.False(list.popup.ActiveSelf);
        Assert.Single(Objects.FindObjectsOfType<SceneLoadCard>(), c => c.GameObject.ActiveInHierarchy);
    }

    private static Button NoticeOrButton(string name) =>
        Objects.FindObjectsOfType<Button>().Single(b => b.Name == name && b.GameObject.ActiveInHierarchy);
}
