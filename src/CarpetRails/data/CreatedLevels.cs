/*
 * Adds, replaces, deletes and reorders the built-in levels in memory. Every operation that takes
 * an index first asks SelfMadeLevels.Holds about it and does nothing if refused; SelfMadeLevels
 * then makes the change. Deleting and moving also hand over the player's unlocked-level entries,
 * since those operations shift positions.
 */
using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// The asset of the levels that come with the game. Its operations edit the asset's own list, whose
/// positions are level-list positions; they neither write the save file nor rebuild the level list.
/// </summary>
public class CreatedLevels
{
    public List<LevelData> createdLevels = new List<LevelData>();

    /// <summary>
    /// Looked up afresh on each use, so it follows the save now loaded; null when there is none.
    /// </summary>
    private static List<PlayerLevelData> Progress => SaveAndLoadGameData.instance?.savedData?.unlockedLevels;

    public void SaveCreatedLevel(CalmSceneData levelSceneData, LevelContentData LevelContent)
    {
        Log.Info("level data saving... ");
        // The new index is one above the last entry's, not the highest: an empty list gives 1, a
        // last index of 7 gives 8, and a null last entry among three gives 3 + 1 = 4.
        createdLevels.Add(new LevelData
        {
            levelName = LevelContent.levelName,
            levelContent = LevelContent,
            levelIndex = createdLevels.Count == 0 ? 1 : (createdLevels[^1]?.levelIndex ?? createdLevels.Count) + 1,
            levelSceneIndex = -1,
            levelData = levelSceneData,
        });
    }

    public void ReplaceLevel(CalmSceneData levelSceneData, LevelContentData LevelContent, int index)
    {
        Log.Info("level data saving... ");
        if (SelfMadeLevels.Holds(createdLevels, 0, index))
        {
            // The entry keeps its position, so no progress is passed.
            SelfMadeLevels.Replace(createdLevels[index], levelSceneData, LevelContent);
        }
    }

    public void DeleteLevel(int lvlIndex)
    {
        if (SelfMadeLevels.Holds(createdLevels, 0, lvlIndex))
        {
            SelfMadeLevels.Delete(createdLevels, 0, lvlIndex, Progress);
        }
    }

    public void MoveLevelToLeft(int lvlIndex)
    {
        if (SelfMadeLevels.Holds(createdLevels, 0, lvlIndex))
        {
            SelfMadeLevels.MoveLeft(createdLevels, 0, lvlIndex, Progress);
        }
    }

    public void MoveLevelToRight(int lvlIndex)
    {
        if (SelfMadeLevels.Holds(createdLevels, 0, lvlIndex))
        {
            SelfMadeLevels.MoveRight(createdLevels, 0, lvlIndex, Progress);
        }
    }
}
