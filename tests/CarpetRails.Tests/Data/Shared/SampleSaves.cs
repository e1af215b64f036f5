/*
 * Builds GameData graphs in memory for tests that write a save and read it back. Small fills a few
 * lists, while Large combines free-build slots, self-made levels and progress records, taking each
 * scene from the private Scene helper. Values come from loop counters and fixed dates, so two
 * calls with the same arguments give equal content. Slot scenes use their slot number as seed and
 * level scenes use 100 plus the level number, and Scene derives spare capacity, positions, carpet
 * kind and the carpet's fixed flag from that seed.
 */
using CarpetRails.Data;

namespace CarpetRails.Tests.Data;

/// <summary>Saved games to write and read: a small everyday one and a large one with every corner of the format.</summary>
public static class SampleSaves
{
    /// <summary>A first-run sized save: a few owned items, one progress record, nothing built.</summary>
    public static GameData Small()
    {
        // The lists are filled without being assigned, so this relies on the GameData constructor
        // having created them.
        var g = new GameData { maxCalmSceneSaveCount = 6, leaf = 100 };
        g.playerRails.AddRange([RailType.A, RailType.EL, RailType.ER]);
        g.playerEnvs.Add(EnvType.Juniper);
        g.playerPlaygrounds.AddRange([PlaygroundType.PuzzleCarpet, PlaygroundType.CarpetDull]);
        g.playerTrains.Add(TrainType.A);
        g.unlockedLevels.Add(new PlayerLevelData(1, 0));
        return g;
    }

    /// <summary>
    /// Many slots and self-made levels: spare list capacity (long null runs included), shared strings,
    /// numbers that name no kind, dates of every kind, null members and null list entries.
    /// </summary>
    public static GameData Large(int slots = 6, int rails = 500, int envs = 100, int trains = 10, int levels = 20)
    {
        // A list is serialized with its whole backing array. With 6 slots the capacity is 306,
        // which leaves a run of 300 nulls, longer than the 255 that a one-byte run count can hold.
        var g = new GameData
        {
            choosenPlayground = PlaygroundType.Panda,
            maxCalmSceneSaveCount = slots,
            leaf = 12345,
            musicON = false,
            interactibleContentValue = 2,
            playerRails = new List<RailType>(40),
            calmSceneDatas = new List<CalmSceneData>(slots + 300),
        };
        foreach (RailType t in Enum.GetValues<RailType>())
        {
            g.playerRails.Add(t);
        }
        g.playerRails.Add((RailType)99);
        // The negative number checks that the sign survives as well.
        g.playerEnvs.AddRange([EnvType.R0, EnvType.TrainStation, (EnvType)(-7)]);
        g.playerPlaygrounds.AddRange([PlaygroundType.PuzzleCarpet, PlaygroundType.Panda, PlaygroundType.Lion]);
        g.playerTrains.AddRange([TrainType.A, TrainType.Voxel, TrainType.Wooden]);

        for (int s = 0; s < slots; s++)
        {
            // Cycles through Unspecified, Utc and Local, so three slots are needed to cover them;
            // slot 4 is Utc again.
            var kind = (DateTimeKind)(s % 3);
            // The day is 1 + s in May, so more than 31 slots would make the DateTime constructor
            // throw.
            var scene = Scene(s, rails, envs, trains, collectables: 0,
                imagePath: $"/data/Snapshots/snap_256x256_2024-05-0{s % 9 + 1}_10-00-0{s}.png",
                date: new DateTime(2024, 5, 1 + s, 0, 0, 0, kind));
            g.calmSceneDatas.Add(scene);
        }

        string emptyPath = "";
        for (int l = 0; l < levels; l++)
        {
            // The same string instance goes into the level and its rules, so the writer meets a
            // repeated reference. The ü takes two bytes in UTF-8: "My level 1 ü" has 12 characters
            // but 13 bytes, which shows up a length counted in characters.
            string name = $"My level {l + 1} ü";
            var rules = new LevelContentData
            {
                levelName = name,
                budget = 500 + l,
                levelRails = new List<RailType>(8) { RailType.A, RailType.EL, RailType.ER },
                levelEnvs = { EnvType.Beech },
                levelTrains = { TrainType.A },
                rewardRails = { (RailType)(l % 20) },
                rewardEnvs = l % 2 == 0 ? new List<EnvType> { EnvType.ST } : null,
            };
            var scene = Scene(100 + l, rails / 5, envs / 5, 2, collectables: 5, emptyPath,
                new DateTime(2023, 12, 31, 0, 0, 0, DateTimeKind.Local));
            // Needs at least four levels; with fewer, no scene has a null carpet or a null rail
            // entry.
            if (l == 3)
            {
                scene.playgroundData = null;
                scene.railsData.Add(null);
            }
            g.playerCreatedLevels.Add(new LevelData
            {
                levelName = name,
                levelIndex = 4 + l,
                levelSceneIndex = -1,
                levelContent = rules,
                levelData = scene,
            });
        }
        // The list ends up one longer than the levels argument, 21 entries by default.
        g.playerCreatedLevels.Add(null);

        for (int i = 1; i <= levels + 3; i++)
        {
            g.unlockedLevels.Add(new PlayerLevelData(i, i % 4));
        }
        return g;
    }

    private static CalmSceneData Scene(int seed, int rails, int envs, int trains, int collectables, string imagePath, DateTime date)
    {
        var scene = new CalmSceneData { imagePath = imagePath, dateTime = date };
        // Seed 0 leaves no spare room and seed 6 leaves six empty places, so both full and padded
        // arrays occur.
        scene.railsData.Capacity = rails + seed % 7;
        for (int i = 0; i < rails; i++)
        {
            // The first rail is the start and the last is the end; with a single rail it is both.
            scene.railsData.Add(new RailSaveData
            {
                id = (uint)i,
                railType = (RailType)(i % 18),
                isStart = i == 0,
                isEnd = i == rails - 1,
                isStatic = i % 3 == 0,
                position = new Vector3Ser(i * 0.25f, seed, -i * 0.5f),
                rotation = new Vector3Ser(0, (i * 45) % 360, 0),
                scale = new Vector3Ser(i % 2 == 0 ? 1 : -1, 1, 1),
            });
        }
        for (int i = 0; i < envs; i++)
        {
            scene.envsData.Add(new EnvSaveData
            {
                envType = (EnvType)(i % 10),
                position = new Vector3Ser(i, 0, seed),
                rotation = new Vector3Ser(0, i % 360, 0),
            });
        }
        for (int i = 0; i < trains; i++)
        {
            // Ids step by 7, so the default ten trains name rails 0 to 63, which exist among the
            // 500 rails of a slot.
            scene.trainsData.Add(new TrainSaveData
            {
                trainType = (TrainType)(i % 4),
                startingRailId = (uint)(i * 7),
                position = new Vector3Ser(1, 2, 3),
                rotation = new Vector3Ser(0, 90, 0),
            });
        }
        for (int i = 0; i < collectables; i++)
        {
            scene.collectableData.Add(new CollectableSaveData { position = new Vector3Ser(i, 0.5f, i), rotation = new Vector3Ser(0, 0, 0) });
        }
        // Only level scenes, seeded from 100 up, get a fixed carpet, as long as there are no more
        // than 100 slots.
        scene.playgroundData = new PlaygroundSaveData
        {
            playgroundType = (PlaygroundType)(seed % 4),
            isStatic = seed >= 100,
            position = new Vector3Ser(0, 0, 0),
            rotation = new Vector3Ser(0, 0, 0),
        };
        return scene;
    }
}
