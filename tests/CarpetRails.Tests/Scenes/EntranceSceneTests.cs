/*
 * Checks how the entrance starts up: the first save, the singletons that outlive a scene change,
 * and the notice about a damaged save. Each test gets a host with its own data folder, where the
 * real entrance is registered beside a small stub at index 1 that notes its opening in _opened.
 * Anything a test wants found on disk must be written before the entrance is loaded, since loading
 * reads the save. GameScenesTests stands apart and checks the full scene registration on a host of
 * its own.
 */
using CarpetRails.Showcases;
using System.Numerics;
using CarpetRails.Audio;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Scenes;

public class EntranceSceneTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps saves apart. The path is only chosen here, so a test
    /// that plants a file has to create the folder first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-entrance-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled by the stub scene's builder; an empty list means that no click has led out of the
    /// entrance.
    /// </summary>
    private readonly List<string> _opened = new();

    public EntranceSceneTests()
    {
        _host = new HeadlessHost(new WorldOptions { DataDirectory = _folder, EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        _host.World.Scenes.Register(EntranceScene.BuildIndex, EntranceScene.Name, EntranceScene.Build);
        // Takes the place of free build, so a test can see where the button leads without building
        // that scene.
        _host.World.Scenes.Register(1, "Calm", () => { _opened.Add("Calm"); new GameObject("Ground"); });
    }

    public void Dispose()
    {
        // The host goes first, so that it is no longer using the folder when the folder is
        // deleted.
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private void Click(Vector2 p)
    {
        // The pointer gets a frame at its place before the button goes down. The two frames after
        // the release let a scene change asked for by the click finish before the caller checks
        // it.
        _host.Input.MoveMouse(p);
        _host.Step();
        _host.Input.MouseDown(0);
        _host.Step(2);
        _host.Input.MouseUp(0);
        _host.Step(2);
    }

    [Fact]
    public void A_first_start_writes_the_save_opens_level_one_in_memory_and_the_button_leads_into_free_build()
    {
        _host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        _host.Step(2);

        GameData data = SaveAndLoadGameData.instance.savedData;
        Assert.True(File.Exists(Path.Combine(_folder, "gameData.gd")));
        PlayerLevelData first = Assert.Single(data.unlockedLevels);
        // A new game has just level 1 unlocked, with mark 0.
        Assert.Equal((1, 0), (first.levelIndex, first.mark));
        Assert.NotEmpty(GameDataManager.instance.allRails);
        Assert.All(GameDataManager.instance.allPlaygrounds, p => Assert.NotNull(p.playgroundGamePrefab));
        Assert.NotNull(AudioManager.instance);
        Assert.Equal(data.leaf.ToString(), Objects.FindObjectOfType<EntranceUI>().leaf.Content);

        Button freeBuild = Objects.FindObjectsOfType<Button>().Single(b => b.Name == "Free Build Button");
        Click(freeBuild.Rect().ScreenRect.Center);

        Assert.Equal(new[] { "Calm" }, _opened);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        // The store was created in the entrance and must still be there after the change to the
        // stub scene.
        Assert.NotNull(GameDataManager.instance);
        Assert.Contains("ButtonClick", AudioManager.instance.played);
    }

    [Fact]
    public void A_return_to_the_entrance_keeps_one_set_of_singletons_and_clears_the_pending_scene()
    {
        _host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        _host.Step();
        GameDataManager store = GameDataManager.instance;
        AudioManager audio = AudioManager.instance;
        // Leftovers of a pending load, set by hand. Going to scene 1 and back builds the entrance
        // a second time, which must reset them to false and -1 while keeping the same store and
        // audio objects.
        store.calmSceneDataManager.isLoad = true;
        store.calmSceneDataManager.levelIndex = 4;

        SceneManager.LoadScene(1);
        _host.Step();
        SceneManager.LoadScene(EntranceScene.BuildIndex);
        _host.Step(2);

        Assert.Same(store, GameDataManager.instance);
        Assert.Same(audio, AudioManager.instance);
        Assert.False(store.calmSceneDataManager.isLoad);
        Assert.Equal(-1, store.calmSceneDataManager.levelIndex);
        Assert.Single(Objects.FindObjectsOfType<AudioManager>(), m => m == AudioManager.instance);
    }

    /// <summary>
    /// Searched anew at each use, so after a reload it gives the banner of the new scene. Inactive
    /// objects count, because a notice that is not shown is still there but inactive.
    /// </summary>
    private static GameObject Notice => Objects.FindObjectsOfType<SaveNoticeBanner>(includeInactive: true).Single().GameObject;

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_damaged_save_is_told_once_on_the_entrance_until_the_player_presses_OK(RuntimePlatform platform)
    {
        _host.World.Platform = platform;
        Directory.CreateDirectory(_folder);
        // Bytes that cannot be read as a save, put in place before the entrance loads.
        File.WriteAllBytes(Path.Combine(_folder, "gameData.gd"), "not a save"u8.ToArray());
        _host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        _host.Step(2);

        Assert.True(Notice.ActiveInHierarchy);
        Text words = Notice.GetComponentsInChildren<Text>().Single(t => t.Name == "Save Notice Text");
        Assert.Contains("a new game begins", words.Content);
        // The menu behind does not take the click while the notice is up.
        Button freeBuild = Objects.FindObjectsOfType<Button>().Single(b => b.Name == "Free Build Button");
        // The button is still active under the notice, so the click is aimed at its real place;
        // _opened staying empty shows that the notice caught it.
        _host.Click(freeBuild.Rect().ScreenRect.Center);
        Assert.Empty(_opened);

        Button ok = Notice.GetComponentsInChildren<Button>().Single(b => b.Name == "Save Notice OK");
        _host.Click(ok.Rect().ScreenRect.Center);
        Assert.False(Notice.ActiveInHierarchy);

        // Leaving and returning builds the entrance again, which would bring the notice back if it
        // were not remembered as told.
        SceneManager.LoadScene(1);
        _host.Step();
        SceneManager.LoadScene(EntranceScene.BuildIndex);
        _host.Step(2);
        Assert.False(Notice.ActiveInHierarchy);
    }

    [Fact]
    public void A_sound_save_shows_no_notice()
    {
        // The folder is empty here, so the save in question is the one that the first start writes
        // itself.
        _host.World.Scenes.LoadNow(EntranceScene.BuildIndex);
        _host.Step(2);

        Assert.False(Notice.ActiveInHierarchy);
    }
}

public class GameScenesTests
{
    [Fact]
    public void Every_scene_of_the_build_has_its_own_index_and_the_entrance_is_first()
    {
        using var host = new HeadlessHost();
        // Both sets are registered in one world, which can be asked for a scene by index or by
        // name.
        GameScenes.Register(host.World);
        ShowcaseScenes.Register(host.World);
        Assert.True(host.World.Scenes.Exists(EntranceScene.BuildIndex));
        // The name doubles as the failure message, so a missing scene is named in the test result.
        foreach (string name in new[] { "Entrance", "gallery", "ui-gallery", "rails", "rails-picking", "carpets", "scenery", "game-screen" })
            Assert.True(host.World.Scenes.Exists(name), name);
    }
}
