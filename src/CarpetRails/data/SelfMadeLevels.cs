using CarpetRails.Engine;

namespace CarpetRails.Data;

/// <summary>
/// Deleting and moving levels in a list of levels that follows <c>offset</c> others in the level list,
/// keeping level numbers and progress records in step. Shared by the game data store and the asset of
/// shipped levels, whose list starts the level list itself.
/// </summary>
internal static class SelfMadeLevels
{
    public const string MasterDelete = "One of the levels you wnat to edit is master!";
    public const string MasterLeft = "One of the levels you want to edit is master!";
    public const string MasterRight = "One of the levels you wnat to edit is master or out of bound!";

    /// <summary>Whether the level-list position names a level of <paramref name="list"/>; logs when it does not.</summary>
    public static bool Holds(List<LevelData> list, int offset, int position)
    {
        int k = position - offset;
        if (list != null && k >= 0 && k < list.Count && list[k] != null)
        {
            return true;
        }
        Log.Warning($"There is no self-made level at level-list position {position}");
        return false;
    }

    public static void Delete(List<LevelData> list, int offset, int position, List<PlayerLevelData> progress)
    {
        int k = position - offset;
        if (list[k].isMaster)
        {
            Log.Info(MasterDelete);
            return;
        }
        list.RemoveAt(k);
        // Everything numbered after the deleted level moves down one, its own progress record included.
        foreach (var level in list)
        {
            if (level != null && level.levelIndex >= position + 1)
            {
                level.levelIndex--;
            }
        }
        foreach (var record in progress ?? [])
        {
            if (record != null && record.levelIndex >= position + 1)
            {
                record.levelIndex--;
            }
        }
    }

    public static void MoveLeft(List<LevelData> list, int offset, int position, List<PlayerLevelData> progress)
    {
        int k = position - offset;
        if (IsMaster(list[k]) || k == 0 || IsMaster(list[k - 1]))
        {
            Log.Info(MasterLeft);
            return;
        }
        (list[k - 1], list[k]) = (list[k], list[k - 1]);
        Renumber(list[k], position + 1);
        Renumber(list[k - 1], position);
        // Progress records stay with their positions in the unlocking order.
        if (progress != null && progress.Count > position)
        {
            Renumber(progress[position], position + 1);
            Renumber(progress[position - 1], position);
        }
    }

    public static void MoveRight(List<LevelData> list, int offset, int position, List<PlayerLevelData> progress)
    {
        int k = position - offset;
        if (IsMaster(list[k]) || k + 1 >= list.Count)
        {
            Log.Info(MasterRight);
            return;
        }
        (list[k], list[k + 1]) = (list[k + 1], list[k]);
        Renumber(list[k], position + 1);
        Renumber(list[k + 1], position + 2);
        if (progress != null && progress.Count > position)
        {
            Renumber(progress[position], position + 1);
        }
        if (progress != null && progress.Count > position + 1)
        {
            Renumber(progress[position + 1], position + 2);
        }
    }

    public static void Replace(LevelData level, CalmSceneData scene, LevelContentData content)
    {
        level.levelContent = content;
        level.levelName = content?.levelName;
        level.levelData = scene;
    }

    private static bool IsMaster(LevelData level) => level != null && level.isMaster;

    private static void Renumber(LevelData level, int number)
    {
        if (level != null)
        {
            level.levelIndex = number;
        }
    }

    private static void Renumber(PlayerLevelData record, int number)
    {
        if (record != null)
        {
            record.levelIndex = number;
        }
    }
}
