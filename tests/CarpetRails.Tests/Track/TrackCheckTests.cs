/*
 * Drives the track check through a free-build game, laying, moving, choosing and deleting pieces
 * as a player would and reading the result from the scene: marker objects, the count badge,
 * material alpha and the notice. Changes are followed by game steps before anything is read,
 * because the check responds while the game runs. The helpers look everything up afresh on each
 * call, so they show the state at that moment. Oval supplies closed track without open ends,
 * against which loose pieces stand out.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.Trains;
using CarpetRails.UI;

namespace CarpetRails.Tests.Track;

/// <summary>The track check while building: open ends marked and counted, pieces no train reaches shown faintly.</summary>
public class TrackCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// world, opened in the constructor and disposed of afterwards.
    /// </summary>
    private readonly SnapshotWorld _game = new();

    public TrackCheckTests() => _game.OpenFreeBuild();

    public void Dispose() => _game.Dispose();

    private static TrackCheck Check => Objects.FindObjectOfType<TrackCheck>();
    private static GameUIManager Screen => Objects.FindObjectOfType<GameUIManager>();

    /// <summary>
    /// Markers are recognised by their object name alone; renaming them in the game would make this
    /// list empty.
    /// </summary>
    private static List<Vector3> Markers() =>
        Objects.FindObjectsOfType<MeshRenderer>().Where(m => m.GameObject.Name == "Open End Marker").Select(m => m.Transform.Position).ToList();

    /// <summary>
    /// A hidden badge counts as empty text, whatever its text object still holds.
    /// </summary>
    private static string Badge() => Check.countBadge.ActiveInHierarchy ? Check.countText.Content : "";

    /// <summary>An oval of two straights and two half circles, starting with a straight at <paramref name="at"/>.</summary>
    private List<Rail> Oval(Vector3 at)
    {
        var rails = new List<Rail> { SnapshotWorld.Lay(RailType.A, at) };
        // Four 45° curves make each half circle, so with the two straights the oval has ten pieces
        // and ends where it began.
        foreach (RailType t in new[] { RailType.ER, RailType.ER, RailType.ER, RailType.ER, RailType.A, RailType.ER, RailType.ER, RailType.ER, RailType.ER })
            rails.Add(_game.JoinAfter(rails[^1], t));
        return rails;
    }

    private static float Alpha(Rail r) => r.mesh.Materials[0].Color.A;

    [Fact]
    public void OpenEndsAreMarkedAndCountedAfterLayingJoiningDeletingAndMoving()
    {
        Rail loose = SnapshotWorld.Lay(RailType.A, new Vector3(-14f, 0f, 10f));
        _game.Step(2);
        Assert.Equal("2 open ends", Badge());
        List<Vector3> marks = Markers();
        Assert.Equal(2, marks.Count);
        foreach (RailConnectionPoint p in loose.connectionPoints)
            Assert.Contains(marks, m => Vector3.Distance(m, p.point + Vector3.UnitY * TrackCheck.MarkerHeight) < 1e-3f);

        List<Rail> oval = Oval(Vector3.Zero);
        _game.Step(2);
        // The closed oval adds nothing to the count: the two ends are still those of the loose
        // piece.
        Assert.Equal("2 open ends", Badge());

        // The loose piece goes elsewhere: its markers go with it.
        loose.Transform.Position = new Vector3(-14f, 0f, -10f);
        _game.Step(2);
        // The piece went from z = 10 to z = -10, so a marker left at the old place would fail
        // here.
        Assert.All(Markers(), m => Assert.True(m.Z < -5f));

        Objects.FindObjectOfType<ObjectChooser>().Choose(loose.GameObject);
        Screen.DeleteButtonClick();
        _game.Step(2);
        Assert.Equal("", Badge());
        Assert.Empty(Markers());

        // Taking one piece out of a closed ring opens exactly two ends, one on each neighbour.
        Objects.FindObjectOfType<ObjectChooser>().Choose(oval[3].GameObject);
        Screen.DeleteButtonClick();
        _game.Step(2);
        Assert.Equal("2 open ends", Badge());

        // Nothing changes, nothing is checked again: the check does not run as a matter of course.
        int checks = Check.Checks;
        // The count of checks must stand still over 120 steps without a change, which a check run
        // on every step would fail.
        _game.Step(120);
        Assert.Equal(checks, Check.Checks);
    }

    [Fact]
    public void PiecesNoTrainReachesAreFaintAndPlayWithOpenEndsWarnsOnce()
    {
        // The ovals lie 14 units apart in z and the spur stands by itself, so a train on the first
        // oval can reach neither.
        List<Rail> main = Oval(new Vector3(-8f, 0f, 4f));
        List<Rail> detached = Oval(new Vector3(-8f, 0f, -10f));
        Rail spur = SnapshotWorld.Lay(RailType.A, new Vector3(10f, 0f, 12f));
        _game.Step(2);
        // Without a train nothing is faint: there is nothing to reach from yet.
        Assert.All(main.Concat(detached), r => Assert.Equal(1f, Alpha(r)));

        _game.Put(main[0], TrainType.A);
        _game.Step(2);
        // Compared as sets, since the order in which unreachable pieces are found does not matter.
        Assert.Equal(detached.Append(spur).ToHashSet(), Check.Unreachable.ToHashSet());
        Assert.All(detached, r => Assert.Equal(TrackCheck.FaintAlpha, Alpha(r)));
        Assert.All(main, r => Assert.Equal(1f, Alpha(r)));

        Screen.PlayStopButtonClick();
        _game.Step(2);
        // The two open ends are those of the spur; both ovals are closed.
        Assert.Equal(TrackCheck.PlayWarning(2), Screen.notice.Current);
        Assert.All(detached, r => Assert.Equal(1f, Alpha(r)));
        Assert.Empty(Markers());

        Screen.SetTrainsBackButton();
        _game.Step(30);
        // Another message replaces the warning first, so that a second warning on the next play
        // would show up as the current notice.
        Screen.TellPlayer("something else");
        Screen.PlayStopButtonClick();
        _game.Step(2);
        Assert.NotEqual(TrackCheck.PlayWarning(2), Screen.notice.Current);
    }
}
