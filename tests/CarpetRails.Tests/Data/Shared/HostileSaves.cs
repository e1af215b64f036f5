using CarpetRails.Data;

namespace CarpetRails.Tests.Data;

/// <summary>
/// Save files that are hard on a reader while staying within its size limit: what a hostile or badly
/// damaged file can ask of it. Each is written by the game's own writer, so the format is exact.
/// </summary>
public static class HostileSaves
{
    /// <summary>The cases by name, each at the largest size the reader accepts.</summary>
    public static IReadOnlyDictionary<string, Func<byte[]>> AtTheLimit { get; } = new Dictionary<string, Func<byte[]>>
    {
        ["many short strings"] = () => Fill(n => ManyLevels(n, nameLength: 8)),
        ["few long strings"] = () => Fill(n => ManyLevels(Math.Max(1, n / 50_000), nameLength: n)),
        ["many rails"] = () => Fill(OneSceneOfRails),
        ["copies of one owned kind"] = () => Fill(CopiesOfOneOwnedKind),
        ["spare list slots"] = () => GameDataWriter.ToBytes(SpareSlots(GameDataReader.MaxTotalListEntries)),
    };

    public static GameData ManyLevels(int count, int nameLength)
    {
        GameData g = SampleSaves.Small();
        for (int i = 0; i < count; i++)
        {
            string name = i.ToString("x").PadLeft(Math.Max(nameLength, 8), 'n');
            g.playerCreatedLevels.Add(new LevelData { levelName = name, levelIndex = i + 1, levelSceneIndex = -1 });
        }
        return g;
    }

    public static GameData OneSceneOfRails(int rails)
    {
        GameData g = SampleSaves.Small();
        var scene = new CalmSceneData { imagePath = "", dateTime = new DateTime(2024, 1, 1) };
        for (int i = 0; i < rails; i++)
        {
            scene.railsData.Add(new RailSaveData
            {
                id = (uint)i, railType = (RailType)(i % 18),
                position = new Vector3Ser(i, 0, i), rotation = new Vector3Ser(0, i % 360, 0), scale = new Vector3Ser(1, 1, 1),
            });
        }
        g.calmSceneDatas.Add(scene);
        return g;
    }

    public static GameData CopiesOfOneOwnedKind(int copies)
    {
        GameData g = SampleSaves.Small();
        g.playerRails = new List<RailType>(copies);
        for (int i = 0; i < copies; i++) g.playerRails.Add(RailType.A);
        return g;
    }

    /// <summary>A list that declares many empty slots: a few bytes of the file for any number.</summary>
    public static GameData SpareSlots(int slots)
    {
        GameData g = SampleSaves.Small();
        g.calmSceneDatas = new List<CalmSceneData>(slots);
        return g;
    }

    /// <summary>The largest file of the family that stays within the reader's size limit.</summary>
    private static byte[] Fill(Func<int, GameData> family)
    {
        int limit = GameDataReader.MaxFileBytes;
        int small = GameDataWriter.ToBytes(family(1000)).Length, large = GameDataWriter.ToBytes(family(2000)).Length;
        double perItem = (large - small) / 1000.0;
        int n = (int)((limit - small) / perItem) + 1000;
        byte[] bytes;
        while ((bytes = GameDataWriter.ToBytes(family(n))).Length > limit) n = (int)(n * 0.98);
        return bytes;
    }
}
