/*
 * Drives the placement manager through the scripted mouse and fingers and checks where objects
 * ride, what ends a placement and what is left afterwards. New rails start from the rail button,
 * groups from the Move button, and scenery and collectables from PlaceMe directly. While an object
 * rides, its colliders are off and isPlacing is true; a drop ends the placement, and an object
 * that stays becomes the choice. A dragged object normally drops on release, but a moved group
 * drops on a press, and that way of ending carries over to a height placement begun right after
 * it.
 */
using System.Numerics;
using CarpetRails.Content.Rails;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Track;

namespace CarpetRails.Tests.Interaction;

/// <summary>New and moved objects riding on the carpet under the pointer, and where and how they are dropped.</summary>
public class PlacementTests
{
    /// <summary>
    /// The point lies left of PlayScene.PanelRight (120 against 400), so the press that starts a
    /// drag lands on the panel and not on the carpet.
    /// </summary>
    private static readonly Vector2 BarItem = new(120f, 60f);

    /// <summary>
    /// The loose default allows for the trip from world to screen and back through the ray; checks
    /// on joints and on a group's shape pass 1e-3 instead.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float tolerance = 0.05f) => Vector3.Distance(a, b) < tolerance;

    [Fact]
    public void A_rail_dragged_out_of_the_bar_follows_the_mouse_and_drops_on_the_release_even_off_the_carpet()
    {
        using var scene = new PlayScene();
        // The button goes down and a frame passes before the placement begins, as in a real drag.
        // With the button held from the start, the later release is what drops the rail.
        scene.Input.MoveMouse(BarItem).MouseDown();
        scene.Step();
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);
        Rail r = scene.Placement.placingObject.GetComponent<Rail>();

        var at = new Vector3(5f, 0f, 3f);
        scene.Input.MoveMouse(scene.Screen(at));
        scene.Step();
        // A riding rail floats railHeight above the carpet and comes down to the carpet's own
        // height only at the drop, so the check after the release expects no lift.
        Assert.True(Near(at + new Vector3(0f, scene.Rails.railHeight, 0f), r.Transform.Position), r.Transform.Position.ToString());
        Assert.All(r.colliders, c => Assert.False(c.Enabled));
        Assert.True(scene.UI.buttonLock);

        // The last ray of the release frame finds no carpet: the rail drops where the step before left it.
        scene.Input.MoveMouse(PlayScene.OffCarpet).MouseUp();
        scene.Step();

        Assert.False(scene.Placement.isPlacing);
        Assert.True(Near(at, r.Transform.Position));
        Assert.All(r.colliders, c => Assert.True(c.Enabled));
        Assert.Same(r, scene.Chooser.choosenObject);
        Assert.True(scene.Glows(r));
        Assert.Contains("ObjectPlacing", scene.Audio.played);
        Assert.False(scene.UI.buttonLock);
        Assert.Null(scene.Placement.placingObject);
    }

    [Fact]
    public void While_a_loose_rail_moves_at_most_the_point_it_would_join_is_lit_and_dropped_there_it_joins_it()
    {
        using var scene = new PlayScene();
        Rail standing = scene.Lay(RailType.A, 0f, 0f);
        Rail other = scene.Lay(RailType.EL, -10f, 10f);
        scene.Step();
        scene.Input.MoveMouse(BarItem).MouseDown();
        scene.Step();
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);
        Rail r = scene.Placement.placingObject.GetComponent<Rail>();
        // The moving rail's own points are left out, so the checks below see only points it could
        // join.
        RailConnectionPoint[] others = standing.connectionPoints.Concat(other.connectionPoints).ToArray();

        scene.Input.MoveMouse(scene.Screen(new Vector3(6f, 0f, 1f)));
        scene.Step();
        // Comparing the whole filtered sequence proves both that the right point is lit and that
        // no other one is.
        Assert.Equal(new[] { standing.connectionPoints[1] }, others.Where(p => p.isHighlighted));
        Assert.True(standing.connectionPoints[1].highlightObj.ActiveSelf);

        scene.Input.MoveMouse(scene.Screen(new Vector3(15f, 0f, -12f)));
        scene.Step();
        Assert.DoesNotContain(others, p => p.isHighlighted);

        // Coming back to the first place shows that a highlight that was put out can return, and
        // that the drop uses the point found last.
        scene.Input.MoveMouse(scene.Screen(new Vector3(6f, 0f, 1f)));
        scene.Step();
        scene.Input.MouseUp();
        scene.Step();

        // Joining records the standing point on the new rail and also moves the rail until the two
        // points meet, hence the tighter tolerance below.
        Assert.Same(standing.connectionPoints[1], r.connectionPoints[0].connectedPoint);
        Assert.True(Near(standing.connectionPoints[1].point, r.connectionPoints[0].point, 1e-3f));
        Assert.DoesNotContain(others, p => p.isHighlighted);
        Assert.Same(r, scene.Chooser.choosenObject);
    }

    [Fact]
    public void On_Android_a_finger_lifted_where_the_ray_finds_no_carpet_does_not_drop_the_rail_and_the_next_lift_over_the_carpet_does()
    {
        using var scene = new PlayScene(RuntimePlatform.Android);
        scene.UI.RailButtonClick(RailTemplates.For(RailType.A), 0);
        Rail r = scene.Placement.placingObject.GetComponent<Rail>();
        var first = new Vector3(-4f, 0f, 6f);
        var second = new Vector3(3f, 0f, -5f);

        scene.Input.TouchDown(0, scene.Screen(first));
        scene.Step();
        Assert.True(Near(first, r.Transform.Position));
        // The move off the carpet gets a frame of its own before the lift, so the rail keeps the
        // last place the ray found.
        scene.Input.TouchMove(0, PlayScene.OffCarpet);
        scene.Step();
        scene.Input.TouchUp(0, PlayScene.OffCarpet);
        // Where a mouse release off the carpet drops the rail, a lifted finger leaves the
        // placement running, with the rail waiting for another touch.
        scene.Step(2);
        Assert.True(scene.Placement.isPlacing);
        Assert.True(Near(first, r.Transform.Position));
        Assert.Null(scene.Chooser.choosenObject);

        scene.Input.TouchDown(0, scene.Screen(second));
        scene.Step();
        // The second touch moves the rail but does not drop it; only the lift over the carpet
        // does.
        Assert.True(scene.Placement.isPlacing);
        scene.Input.TouchUp(0, scene.Screen(second));
        scene.Step();

        Assert.False(scene.Placement.isPlacing);
        Assert.True(Near(second, r.Transform.Position));
        Assert.Same(r, scene.Chooser.choosenObject);
        Assert.All(r.colliders, c => Assert.True(c.Enabled));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 2f, -3f)]
    [InlineData(RuntimePlatform.Desktop, 27.5f, 19.5f)]
    [InlineData(RuntimePlatform.Desktop, -27.5f, -19.5f)]
    [InlineData(RuntimePlatform.Android, 27.5f, -19.5f)]
    [InlineData(RuntimePlatform.Android, -27.5f, 19.5f)]
    public void A_moved_group_follows_without_the_button_held_drops_on_the_next_press_and_stays_whole_on_the_carpet(RuntimePlatform platform, float x, float z)
    {
        using var scene = new PlayScene(platform);
        List<Rail> run = scene.Run(new Vector3(-6f, 0f, -2f), 0f, RailType.A, RailType.ER, RailType.A, RailType.EL);
        // Offsets from the first piece, taken before the move. Comparing them again at the end
        // shows that the group travelled as one and that no piece was held at the edge by itself.
        var shape = run.Select(r => r.Transform.Position - run[0].Transform.Position).ToArray();
        scene.Step();
        scene.Click(run[0]);
        scene.Click(run[0]);
        scene.Press(scene.MoveButton);
        Assert.True(scene.Placement.isPlacing);
        Assert.All(run, r => Assert.All(r.colliders, c => Assert.False(c.Enabled)));

        Vector2 target = scene.Screen(new Vector3(x, 0f, z));
        // A press on the button panel is the panel's: the drop is then made right of it, where the group is.
        bool underPanel = target.X < PlayScene.PanelRight;
        Vector2 drop = underPanel ? new Vector2(PlayScene.PanelRight + 40f, target.Y) : target;
        PlayGround c = scene.Carpet;
        // Tests each piece's own position, not its outline, against the carpet's limits, with 1e-3
        // of slack for rounding. It runs both while the group rides and after the drop.
        void AssertWholeOnCarpet()
        {
            foreach (Rail r in run)
            {
                Vector3 p = r.Transform.Position;
                Assert.InRange(p.X, c.minX - 1e-3f, c.maxX + 1e-3f);
                Assert.InRange(p.Z, c.minZ - 1e-3f, c.maxZ + 1e-3f);
                Assert.Equal(0f, p.Y, 3);
            }
        }
        if (scene.Android)
        {
            scene.Input.TouchDown(0, target);
            scene.Step();
            AssertWholeOnCarpet();
            scene.Input.TouchUp(0, target);
            scene.Step();
            // A finger lifted over the panel does not end the placement, so that row needs a
            // second tap to the right of the panel.
            Assert.Equal(underPanel, scene.Placement.isPlacing);
            if (underPanel) scene.Click(drop);
        }
        else
        {
            scene.Input.MoveMouse(target);
            // Two frames without any button show that the group follows a free pointer, unlike a
            // dragged rail.
            scene.Step(2);
            Assert.True(scene.Placement.isPlacing, "the group drops on a press, not without one");
            AssertWholeOnCarpet();
            scene.Input.MoveMouse(drop).MouseDown();
            scene.Step();
            scene.Input.MouseUp();
            scene.Step();
        }

        Assert.False(scene.Placement.isPlacing);
        AssertWholeOnCarpet();
        Assert.All(run, r => Assert.All(r.colliders, col => Assert.True(col.Enabled)));
        for (int i = 0; i < run.Count; i++) Assert.True(Near(shape[i], run[i].Transform.Position - run[0].Transform.Position, 1e-3f));
        // Only the row at x = 2 can land exactly under the pointer. At 27.5 either way the group
        // is held back to stay whole on the carpet, so its place differs from the target.
        if (MathF.Abs(x) < 10f) Assert.True(Near(new Vector3(x, 0f, z), scene.Mover.Transform.Position));
        // Dropped on the carpet, wherever the ray's rounding puts it, the group is kept and stays chosen.
        Assert.All(run, r => Assert.True(Objects.Exists(r)));
        Assert.Equal(run.Count, scene.Rails.rails.Count);
        Assert.True(scene.Chooser.isMulitipleSelected);
        Assert.Contains("ObjectPlacing", scene.Audio.played);
        Assert.False(scene.UI.buttonLock);
    }

    /// <summary>
    /// The range includes its lower end and leaves out its upper one: 0 and 10.49 stay, while -0.25
    /// and 10.5 are deleted.
    /// </summary>
    [Theory]
    [InlineData(PlacementType.Env, -0.25f, false)]
    [InlineData(PlacementType.Env, 0f, true)]
    [InlineData(PlacementType.Env, 10.49f, true)]
    [InlineData(PlacementType.Env, 10.5f, false)]
    [InlineData(PlacementType.Collectable, -0.25f, false)]
    [InlineData(PlacementType.Collectable, 0f, true)]
    [InlineData(PlacementType.Collectable, 10.5f, false)]
    public void A_scenery_object_or_collectable_dropped_outside_the_height_range_is_deleted_with_out_and_inside_it_is_chosen(PlacementType type, float height, bool stays)
    {
        using var scene = new PlayScene();
        Assert.Equal(RailUnits.HeightLimit, scene.Rails.heightLimit);
        InteractibleBase placed = type == PlacementType.Env ? PlayScene.Scenery("Tree") : Collectable("Coin");
        // Both types start with their colliders off, so the last check can tell which of them the
        // drop switches back on: scenery's, but not the collectable's.
        placed.DisableColliders();
        scene.Input.MoveMouse(BarItem).MouseDown();
        scene.Step();
        scene.Placement.PlaceMe(placed.GameObject, type, height);
        var at = new Vector3(4f, 0f, 4f);
        scene.Input.MoveMouse(scene.Screen(at));
        scene.Step();
        scene.Input.MouseUp();
        scene.Step();

        Assert.False(scene.Placement.isPlacing);
        Assert.Equal(stays, Objects.Exists(placed));
        Assert.Equal(!stays, scene.Log.Messages(LogLevel.Info).Contains("out"));
        Assert.Equal(stays ? placed : null, scene.Chooser.choosenObject);
        // Scenery comes with its colliders off and gets them at the drop; a collectable keeps its own.
        if (stays) Assert.Equal(type == PlacementType.Env, placed.colliders[0].Enabled);
    }

    [Theory]
    [InlineData(10.4f, true)]
    [InlineData(10.5f, false)]
    public void A_group_dropped_at_or_above_the_height_limit_is_deleted_with_out(float y, bool stays)
    {
        using var scene = new PlayScene();
        // The whole run is laid at the tested height, because moving a group changes its place
        // over the carpet but keeps its height.
        List<Rail> run = scene.Run(new Vector3(-6f, y, 0f), 0f, RailType.A, RailType.A, RailType.A);
        scene.Step();
        scene.Click(run[1]);
        scene.Click(run[1]);
        scene.Press(scene.MoveButton);
        // Click presses in one frame and releases in the next, and the press already drops the
        // group.
        scene.Click(new Vector3(4f, 0f, 6f));

        Assert.False(scene.Placement.isPlacing);
        Assert.All(run, r => Assert.Equal(stays, Objects.Exists(r)));
        Assert.Equal(!stays, scene.Log.Messages(LogLevel.Info).Contains("out"));
        // Deleting the group must also take its rails off the manager's list, so 0 is expected
        // there, not three dead entries.
        Assert.Equal(stays ? 3 : 0, scene.Rails.rails.Count);
        Assert.False(scene.UI.buttonLock);
        if (stays) Assert.Equal(y, scene.Mover.Transform.Position.Y, 3);
        else Assert.Null(scene.UI.interactible);
    }

    [Fact]
    public void A_placement_at_a_height_right_after_a_group_move_still_ends_on_a_press_and_a_fixed_object_is_refused()
    {
        using var scene = new PlayScene();
        List<Rail> run = scene.Run(new Vector3(-6f, 0f, 0f), 0f, RailType.A, RailType.A, RailType.A);
        scene.Step();
        scene.Click(run[0]);
        scene.Click(run[0]);
        scene.Press(scene.MoveButton);
        // This finished group move is the set-up: it leaves the placement in the state where a
        // press ends it, which the tree's placement below then meets.
        scene.Click(new Vector3(0f, 0f, 8f));
        Assert.False(scene.Placement.isPlacing);

        EnvironmentObject tree = PlayScene.Scenery("Tree");
        tree.isStatic = true;
        // A fixed object is turned away before anything starts, so isPlacing stays false and no
        // later press has anything to drop.
        scene.Placement.PlaceMe(tree.GameObject, PlacementType.Rail, false);
        Assert.False(scene.Placement.isPlacing);

        tree.isStatic = false;
        scene.Input.MoveMouse(BarItem).MouseDown();
        scene.Step();
        // The same call in a fresh scene drops on the release. After the group move it waits for a
        // new press, although the button is held down here as well.
        scene.Placement.PlaceMe(tree.GameObject, PlacementType.Env, 0f);
        scene.Input.MoveMouse(scene.Screen(new Vector3(8f, 0f, -8f))).MouseUp();
        scene.Step(2);
        Assert.True(scene.Placement.isPlacing, "a release does not drop it");
        // The tree still follows the pointer in the frame of the release; only the drop is held
        // back.
        Assert.True(Near(new Vector3(8f, 0f, -8f), tree.Transform.Position));

        scene.Input.MoveMouse(scene.Screen(new Vector3(-8f, 0f, -8f))).MouseDown();
        scene.Step();
        Assert.False(scene.Placement.isPlacing, "the press dropped it");
        Assert.True(Near(new Vector3(-8f, 0f, -8f), tree.Transform.Position));
        Assert.Same(tree, scene.Chooser.choosenObject);
    }

    private static InteractibleBase Collectable(string name)
    {
        var go = new GameObject(name) { Layer = GameLayers.Collectable };
        Coin coin = go.AddComponent<Coin>();
        SphereCollider ball = go.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        // The array has to be filled by hand, since the tests switch the colliders off through it
        // and read its first entry after the drop.
        coin.colliders = new Collider[] { ball };
        return coin;
    }

    /// <summary>A collectable as the placement sees it: a placed object that removes itself when destroyed.</summary>
    private sealed class Coin : InteractibleBase
    {
        /// <summary>
        /// Removes the whole game object, which is what the rows outside the height range look for
        /// through Objects.Exists.
        /// </summary>
        public override void Destroy() => Objects.Destroy(GameObject);
    }
}
