using CarpetRails.Engine;

namespace CarpetRails.Levels;

// Narrow stand-in: only the members the track code calls. The level screen and its budget rule come with level play.
public class LevelUI : Component
{
    /// <summary>The finish-line marker an end rail carries.</summary>
    public Template finishLine;

    /// <summary>Budget changes seen so far, newest last.</summary>
    public readonly List<int> budgetChanges = new();

    public bool SetBudget(int c)
    {
        budgetChanges.Add(c);
        return true;
    }

    /// <summary>Plays the level again from the start; replaying its snapshot comes with level play.</summary>
    public void RestartLevelButtonClick() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
}
