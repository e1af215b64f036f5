/*
 * Checks the rules for taking and replaying snapshots, using the real scenes of a SnapshotWorld.
 * Free-build slots are saved through SaveSlot, levels through SaveLevelSceneData, and two tests
 * replay a CalmSceneData built by hand to reach cases that a normal layout does not give. A replay
 * needs LoadingScene and isLoad set on the snapshot manager before OpenFreeBuild, and after any
 * OpenEntrance, which resets them. LevelLayout supplies the three-rail layout shared by the level
 * tests.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Trains;

namespace CarpetRails.Tests.Data;

/// <summary>The slot queue, the fixed flags of the two snapshot forms and the pending state, in the real scenes.</summary>
public class SnapshotRulesTests : IDisposable
{
    private readonly SnapshotWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Saves the current layout as a free-build slot; the step lets the save finish before the
    /// caller looks at the result.
    /// </summary>
    private void SaveSlot()
    {
        Objects.FindObjectOfType<ScreenshotHandler>().TakeScreenshot();
        _game.Step();
    }

    /// <summary>
    /// The kept numbers are rail counts. Each save adds one rail, so save i holds i rails: with 3
    /// slots and 4 saves the slot with one rail is dropped and 2, 3, 4 remain, oldest first.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 1, 2 })]
    [InlineData(3, 3, new[] { 1, 2, 3 })]
    [InlineData(3, 4, new[] { 2, 3, 4 })]
    [InlineData(3, 6, new[] { 4, 5, 6 })]
    [InlineData(1, 2, new[] { 2 })]
    // No slot at all would leave nowhere to keep a layout: the newest is still kept.
    [InlineData(0, 2, new[] { 2 })]
    public void The_slots_are_a_queue_that_drops_exactly_the_oldest_when_full(int slots, int saves, int[] kept)
    {
        _game.Saved.maxCalmSceneSaveCount = slots;
        _game.OpenFreeBuild();
        for (int i = 1; i <= saves; i++)
        {
            // The number of rails tells the saves apart.
            SnapshotWorld.Lay(RailType.A, new Vector3(-20f + i * 5f, 0f, 0f));
            SaveSlot();
            // Filling the last free slot drops nothing: with 3 slots the flag is false for saves 1
            // to 3 and true from the fourth. A limit of 0 counts as 1, so there the second save is
            // the first to drop one.
            bool full = i > Math.Max(1, slots);
            Assert.Equal(full, _game.Snapshots.lastSaveDroppedOldest);
        }
        Assert.Equal(kept, _game.Saved.calmSceneDatas.Select(s => s.railsData.Count));
        // Reads the save again, to show that the dropped slot is gone from the file as well as
        // from memory.
        _game.Restart();
        Assert.Equal(kept, _game.Saved.calmSceneDatas.Select(s => s.railsData.Count));
    }

    /// <summary>
    /// Lays start, middle and end in that order, and the tests rely on it when they index the rails
    /// 0, 1, 2. Each rail carries exactly one of the three flags, so a mix-up between flags or
    /// rails shows at once. The returned tuple has a different order, with the middle rail first.
    /// </summary>
    private (Rail fixedRail, Rail start, Rail end) LevelLayout()
    {
        _game.OpenFreeBuild();
        Rail start = SnapshotWorld.Lay(RailType.A, new Vector3(-10f, 0f, 0f));
        _game.Step();
        Rail fixedRail = _game.JoinAfter(start, RailType.A2);
        Rail end = _game.JoinAfter(fixedRail, RailType.L);
        start.isStart = true;
        end.isEnd = true;
        fixedRail.isStatic = true;
        _game.Put(start, TrainType.AA);
        SnapshotWorld.Plant(EnvType.Beech, new Vector3(5f, 0f, 8f), 0f);
        _game.Step(2);
        return (fixedRail, start, end);
    }

    [Fact]
    public void A_level_snapshot_keeps_the_rails_flags_fixes_scenery_and_carpet_and_leaves_trains_movable()
    {
        LevelLayout();
        // The new level is added at the end of playerCreatedLevels, which is why the tests pick it
        // up with [^1].
        _game.Snapshots.SaveLevelSceneData(new LevelContentData { levelName = "Mine", budget = 50 }, -1);

        LevelData level = _game.Saved.playerCreatedLevels[^1];
        CalmSceneData s = level.levelData;
        Assert.Equal("", s.imagePath);
        Assert.Equal(DateTime.Today, s.dateTime);
        // One row for each rail in laying order, with the columns start, fixed, end.
        Assert.Equal(new[] { (true, false, false), (false, true, false), (false, false, true) },
            s.railsData.Select(r => (r.isStart, r.isStatic, r.isEnd)));
        // LevelLayout never marks the scenery as fixed, so this flag comes from the level form of
        // the snapshot. Rails, by contrast, keep the flag they had.
        Assert.True(Assert.Single(s.envsData).isStatic);
        Assert.True(s.playgroundData.isStatic);
        Assert.False(Assert.Single(s.trainsData).isStatic);
        Assert.Empty(s.collectableData);
        // Both lists hold the same object, not a copy, so a change made through one is seen
        // through the other.
        Assert.Same(level, GameDataManager.instance.levels[^1]);
    }

    /// <summary>
    /// The four expected flags are the three rails in laying order, then the single scenery object.
    /// </summary>
    public static TheoryData<bool, bool[]> FixedFlagCases => new()
    {
        // Opened for editing: nothing fixed, whatever was saved.
        { true, new[] { false, false, false, false } },
        // Played: the saved flags (the middle rail and the scenery fixed, the train not).
        { false, new[] { false, true, false, true } },
    };

    [Theory]
    [MemberData(nameof(FixedFlagCases))]
    public void A_replayed_level_is_fixed_exactly_where_it_was_saved_fixed_unless_opened_for_editing(bool editing, bool[] expected)
    {
        LevelLayout();
        _game.Snapshots.SaveLevelSceneData(new LevelContentData { levelName = "Mine" }, -1);
        CalmSceneData s = _game.Saved.playerCreatedLevels[^1].levelData;

        _game.OpenEntrance();
        _game.Snapshots.LoadingScene = s;
        _game.Snapshots.isLoad = true;
        // The only difference between the two cases: with it set, the replay ignores the saved
        // fixed flags.
        _game.Snapshots.isLevel = editing;
        _game.OpenFreeBuild();

        List<Rail> rails = SnapshotWorld.Rails.GetRails();
        bool[] seen = rails.Select(r => r.isStatic).Append(SnapshotWorld.Scenery.environments.Single().isStatic).ToArray();
        Assert.Equal(expected, seen);
        Assert.False(SnapshotWorld.Trains.trains.Single().isStatic);
        // Start and end marks are expected in both cases, so opening a level for editing clears
        // only the fixed flags.
        Assert.Equal((true, false, false), (rails[0].isStart, rails[1].isStart, rails[2].isStart));
        Assert.Equal((false, false, true), (rails[0].isEnd, rails[1].isEnd, rails[2].isEnd));
    }

    [Fact]
    public void A_train_saved_on_rail_seven_stands_on_the_replayed_rail_seven_and_one_on_a_missing_rail_gets_none()
    {
        var s = new CalmSceneData { playgroundData = new PlaygroundSaveData { playgroundType = PlaygroundType.Panda } };
        // The ids have gaps on purpose. Rail 7 is second in the list, so a loader that took the id
        // for a list position would fail. Its x is 7 * 5 - 20 = 15, where the first train is
        // placed.
        foreach (uint id in new uint[] { 3, 7, 9 })
            s.railsData.Add(new RailSaveData { id = id, railType = RailType.A, position = new Vector3(id * 5f - 20f, 0f, 0f), rotation = Vector3.Zero, scale = Vector3.One });
        s.trainsData.Add(new TrainSaveData { trainType = TrainType.A, startingRailId = 7, position = new Vector3(15f, 0.2f, 0f), rotation = Vector3.Zero });
        // No rail has id 42. The train must still be created, only without a rail.
        s.trainsData.Add(new TrainSaveData { trainType = TrainType.A, startingRailId = 42, position = new Vector3(-15f, 0.2f, 10f), rotation = Vector3.Zero });
        _game.Snapshots.LoadingScene = s;
        _game.Snapshots.isLoad = true;
        _game.OpenFreeBuild();

        Assert.Equal(new uint[] { 3, 7, 9 }, SnapshotWorld.Rails.GetRails().Select(r => r.index));
        // Holds the last id replayed, not the next free one; a new rail would get 10.
        Assert.Equal(9u, SnapshotWorld.Rails.nextIndex);
        List<Train> trains = SnapshotWorld.Trains.trains;
        Assert.Equal(7u, trains[0].rail.index);
        Assert.Null(trains[1].rail);
        Assert.Equal(PlaygroundType.Panda, Objects.FindObjectOfType<PlaygroundManager>().playground.playgroundType);
    }

    [Fact]
    public void A_slot_of_kinds_the_player_no_longer_owns_still_rebuilds_and_a_kind_without_a_catalog_entry_is_skipped()
    {
        // Leaves the player with a single rail kind and no trains, so the rebuild can succeed only
        // if it does not consult what the player owns.
        _game.Saved.playerRails.Clear();
        _game.Saved.playerRails.Add(RailType.A);
        _game.Saved.playerTrains.Clear();
        var s = new CalmSceneData { playgroundData = new PlaygroundSaveData { playgroundType = PlaygroundType.Lion } };
        s.railsData.Add(new RailSaveData { id = 1, railType = RailType.T, position = Vector3.Zero, rotation = Vector3.Zero, scale = Vector3.One });
        // 99 has no catalog entry. The loader should log it once and go on, so the train and
        // scenery that follow are still built.
        s.railsData.Add(new RailSaveData { id = 2, railType = (RailType)99, position = new Vector3(10f, 0f, 0f), rotation = Vector3.Zero, scale = Vector3.One });
        s.trainsData.Add(new TrainSaveData { trainType = TrainType.Wooden, startingRailId = 1, position = Vector3.Zero, rotation = Vector3.Zero });
        s.envsData.Add(new EnvSaveData { envType = EnvType.PassangerPlatform, position = new Vector3(0f, 0f, 8f), rotation = Vector3.Zero });
        _game.Snapshots.LoadingScene = s;
        _game.Snapshots.isLoad = true;
        _game.OpenFreeBuild();

        Assert.Equal(RailType.T, Assert.Single(SnapshotWorld.Rails.GetRails()).railType);
        Assert.Equal(TrainType.Wooden, Assert.Single(SnapshotWorld.Trains.trains).trainType);
        Assert.Equal(EnvType.PassangerPlatform, Assert.Single(SnapshotWorld.Scenery.environments).envType);
        Assert.Equal(1, _game.Log.Count("No rail in the catalog for 99"));
    }

    [Fact]
    public void A_piece_still_following_the_pointer_is_not_saved_and_one_being_removed_neither()
    {
        _game.OpenFreeBuild();
        Rail kept = SnapshotWorld.Lay(RailType.A, new Vector3(-10f, 0f, 0f));
        Rail going = SnapshotWorld.Lay(RailType.A2, new Vector3(10f, 0f, 0f));
        _game.Step();
        // There is no step between this and the snapshot, so the rail is still on its way out when
        // the scene is recorded.
        going.Destroy();
        SnapshotWorld.Rails.CreateFloatingRail(Content.Rails.RailTemplates.For(RailType.EL), 0);
        // Builds the snapshot directly, without a screenshot or a step, so the state of this very
        // moment is recorded.
        CalmSceneData s = CalmSceneDataManager.MakeSnapshot(level: false);
        Assert.Equal(RailType.A, Assert.Single(s.railsData).railType);

        // Ends the placing of the rail before a scenery object is made to follow the pointer in
        // its place.
        Objects.FindObjectOfType<CarpetRails.Interaction.ObjectPlacementManager>().isPlacing = false;
        _game.Step(2);
        SnapshotWorld.Scenery.CreateEnvironmentObject(Content.Scenery.SceneryTemplates.For(EnvType.Beech), 0);
        s = CalmSceneDataManager.MakeSnapshot(level: false);
        Assert.Empty(s.envsData);
    }

    [Fact]
    public void The_pending_state_is_set_by_a_slot_load_kept_by_the_calm_scene_and_cleared_by_the_entrance()
    {
        _game.OpenFreeBuild();
        SnapshotWorld.Lay(RailType.A, Vector3.Zero);
        SaveSlot();
        _game.OpenEntrance();
        CalmSceneDataManager p = _game.Snapshots;
        // Saving a slot and returning to the entrance leaves nothing pending: no snapshot, both
        // flags off and level index -1.
        Assert.Equal((null, false, false, -1), (p.LoadingScene, p.isLoad, p.isLevel, p.levelIndex));

        // A level being edited leaves its mark; a slot load changes only the snapshot and the load flag.
        p.isLevel = true;
        p.levelIndex = 4;
        CalmSceneData slot = _game.Saved.calmSceneDatas[0];
        p.LoadingScene = slot;
        p.isLoad = true;
        _game.OpenFreeBuild();

        // The free-build scene replays it and changes nothing of the pending state.
        Assert.Single(SnapshotWorld.Rails.GetRails());
        // The snapshot stays set after the replay, so opening the free-build scene again without
        // passing the entrance would find it still pending.
        Assert.Equal((slot, true, true, 4), (p.LoadingScene, p.isLoad, p.isLevel, p.levelIndex));

        _game.OpenEntrance();
        Assert.Equal((null, false, false, -1), (p.LoadingScene, p.isLoad, p.isLevel, p.levelIndex));
    }
}
