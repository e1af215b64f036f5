using System.Globalization;
using CarpetRails.Data;

namespace CarpetRails.Levels;

/// <summary>Opens a level by its number, as its button in the level list would, once it is known to exist and to be unlocked.</summary>
public static class LevelLauncher
{
    /// <summary>Why level <paramref name="number"/> cannot be opened now, or null when it can.</summary>
    public static string Refusal(int number)
    {
        GameDataManager store = GameDataManager.instance;
        if (store == null) return "The game data is not loaded.";
        int count = store.levels.Count;
        LevelData level = store.levels.Find(l => l != null && l.levelIndex == number);
        if (level == null)
            return string.Format(CultureInfo.InvariantCulture, "There is no level {0}: the game has levels 1 to {1}.", number, count);
        if (!IsUnlocked(number))
            return string.Format(CultureInfo.InvariantCulture, "Level {0} is locked: pass level {1} first.", number, number - 1);
        return null;
    }

    public static bool IsUnlocked(int number)
    {
        List<PlayerLevelData> progress = SaveAndLoadGameData.instance?.savedData?.unlockedLevels;
        // The entrance menu opens level 1 for every player, even before the record reaches the file.
        return number == 1 || (progress != null && progress.Exists(r => r != null && r.levelIndex == number));
    }

    /// <summary>Starts level <paramref name="number"/>; false (and nothing changes) when it is refused.</summary>
    public static bool Open(int number, out string refusal, EntranceUI menu = null)
    {
        refusal = Refusal(number);
        if (refusal != null) return false;
        LevelSystem.StartLevel(GameDataManager.instance.levels.Find(l => l != null && l.levelIndex == number), menu);
        return true;
    }
}
