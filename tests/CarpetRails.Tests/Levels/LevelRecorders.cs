using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Track;

namespace CarpetRails.Tests.Levels;

/// <summary>
/// A level screen for tests of the track, scenery and train code: it notes every budget change it is asked for.
/// With a level manager in the scene the real budget rule applies; without one every change is accepted, so
/// those tests see exactly what their callers ask.
/// </summary>
internal sealed class RecordingLevelUI : LevelUI
{
    public readonly List<int> budgetChanges = new();

    public override bool SetBudget(int c)
    {
        budgetChanges.Add(c);
        return Objects.FindObjectOfType<LevelManager>() == null || base.SetBudget(c);
    }
}

/// <summary>A level manager that notes every rail the trains report and every collision, and then plays by the rules.</summary>
internal sealed class RecordingLevelManager : LevelManager
{
    public readonly List<Rail> reportedRails = new();
    public int collisions;

    public override bool TrainReachedTarget(Rail r)
    {
        reportedRails.Add(r);
        return base.TrainReachedTarget(r);
    }

    public override void TrainCollided()
    {
        collisions++;
        base.TrainCollided();
    }
}
