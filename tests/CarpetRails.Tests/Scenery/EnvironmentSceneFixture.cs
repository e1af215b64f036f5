using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Levels;
using CarpetRails.Scenery;
using CarpetRails.Track;
using CarpetRails.Tests.Interaction;

using CarpetRails.Tests.Levels;

namespace CarpetRails.Tests.Scenery;

/// <summary>
/// The headless building scene of the choosing tests with a scenery manager, and in a level also the level
/// screen, so that scenery can be dragged out of the bar and dropped at screen points as a player does.
/// </summary>
internal sealed class EnvironmentScene : IDisposable
{
    /// <summary>Where the item bar's button is pressed before the drag starts.</summary>
    private static readonly Vector2 BarItem = new(120f, 60f);

    public readonly PlayScene Play;
    public readonly EnvironmentManager Envs;
    public readonly RecordingLevelUI Level;

    public EnvironmentScene(bool level = false)
    {
        Play = new PlayScene();
        Envs = new GameObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        Play.UI.environmentManager = Envs;
        if (level)
        {
            Level = new GameObject("LevelUI").AddComponent<RecordingLevelUI>();
            Play.UI.levelUI = Level;
        }
        Play.Step();
    }

    /// <summary>
    /// Drags a scenery item out of the bar and lets go over <paramref name="at"/>, then gives the contacts a
    /// few steps. Returns the new object (it may have removed itself since).
    /// </summary>
    public EnvironmentObject Drop(EnvType type, Vector3 at, int cost = 0) =>
        Drag<EnvironmentObject>(at, () => Play.UI.EnvironmentCreateButtonClick(SceneryTemplates.For(type), cost));

    /// <summary>A new loose rail dragged out of the bar with nothing chosen and let go over <paramref name="at"/>.</summary>
    public Rail DropRail(RailType type, Vector3 at, int cost = 0)
    {
        Play.Chooser.Choose(null);
        return Drag<Rail>(at, () => Play.UI.RailButtonClick(RailTemplates.For(type), cost));
    }

    private T Drag<T>(Vector3 at, Action pressItem) where T : Component
    {
        // Engine time moves on between drops, so a later drop is a newer object.
        Play.Step();
        Play.Input.MoveMouse(BarItem).MouseDown();
        Play.Step();
        pressItem();
        // Taken while it follows the pointer: once it has given way it no longer answers for its parts.
        T placed = Play.Placement.placingObject.GetComponent<T>();
        Play.Input.MoveMouse(Play.Screen(at));
        Play.Step();
        Play.Input.MouseUp();
        Play.Step(3);
        return placed;
    }

    /// <summary>Scenery that was already there: from a loaded scene or a level, so created at time 0.</summary>
    public EnvironmentObject Stand(EnvType type, Vector3 at, float heading = 0f, bool isStatic = false)
    {
        EnvironmentObject e = Objects.Instantiate(SceneryTemplates.For(type), at, Rotations.Euler(0f, heading, 0f)).GetComponent<EnvironmentObject>();
        e.isStatic = isStatic;
        Envs.AddEnv(e);
        return e;
    }

    public Rail Lay(RailType type, Vector3 at, float heading = 0f) => Play.Lay(type, at, heading);

    public static bool Glows(EnvironmentObject e) => e.mesh.Materials[0].GetInt(EnvironmentObject.GlowProperty) == 3;

    public void Dispose() => Play.Dispose();
}
