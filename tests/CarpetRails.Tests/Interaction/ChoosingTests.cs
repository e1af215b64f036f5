/*
 * Plays clicks and taps into a PlayScene and checks that the chooser, the game screen and the
 * rails agree on what is chosen. A first click picks one object; a second click on the same rail
 * gathers its joined network under the rail mover, and a click on a member of that group breaks it
 * up again. Most tests lay their pieces, step a frame, click, then compare the chooser's state
 * with each rail's glow and isSelected. The last test calls the chooser directly to reach a
 * failing glow.
 */
using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Track;

namespace CarpetRails.Tests.Interaction;

/// <summary>Choosing by clicks and touches on the scene: single objects, groups of joined rails, flyers, the screen's panel.</summary>
public class ChoosingTests
{
    [Theory]
    [InlineData(RuntimePlatform.Desktop, "rail", "a")]
    [InlineData(RuntimePlatform.Desktop, "empty carpet", null)]
    [InlineData(RuntimePlatform.Desktop, "beside the carpet", null)]
    [InlineData(RuntimePlatform.Desktop, "rail under the panel", "b")]
    [InlineData(RuntimePlatform.Android, "rail", "a")]
    [InlineData(RuntimePlatform.Android, "empty carpet", null)]
    [InlineData(RuntimePlatform.Android, "rail under the panel", "b")]
    public void A_click_chooses_what_it_hits_clears_the_choice_on_nothing_and_never_passes_through_the_panel(RuntimePlatform platform, string target, string chosen)
    {
        using var scene = new PlayScene(platform);
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        Rail underPanel = scene.Lay(RailType.A, -25f, 0f);
        Rail b = scene.Lay(RailType.A, 10f, -10f);
        // Guards the set-up: the piece has to appear left of the panel's edge, or the panel rows
        // would click it in the open and prove nothing.
        Assert.True(scene.Screen(PlayScene.Centre(underPanel)).X < PlayScene.PanelRight);
        scene.Step();
        // Starting with b chosen keeps the outcomes apart: a hit moves the choice to a, a click on
        // nothing clears it, and a click on the panel leaves b.
        scene.Click(b);
        Assert.Same(b, scene.Chooser.choosenObject);

        switch (target)
        {
            case "rail": scene.Click(a); break;
            case "empty carpet": scene.Click(new Vector3(12f, 0f, 12f)); break;
            case "beside the carpet": scene.Click(PlayScene.OffCarpet); break;
            case "rail under the panel": scene.Click(underPanel); break;
        }

        Rail expected = chosen == "a" ? a : chosen == "b" ? b : null;
        Assert.Same(expected, scene.Chooser.choosenObject);
        Assert.Same(expected, scene.UI.interactible);
        foreach (Rail r in new[] { a, underPanel, b })
        {
            Assert.Equal(r == expected, scene.Glows(r));
            Assert.Equal(r == expected, r.isSelected);
        }
        Assert.Equal(expected != null, scene.DeleteButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows pin the smallest network. One other rail (two joined pieces) stays a single choice,
    /// two others (three pieces) become a group, and a fixed piece at index 2 of four refuses the
    /// whole group.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(1, -1, false)]
    [InlineData(2, -1, true)]
    [InlineData(4, -1, true)]
    [InlineData(3, 2, false)]
    public void A_chosen_rail_clicked_again_becomes_its_network_only_with_two_or_more_others_and_none_of_them_static(int others, int staticAt, bool group)
    {
        using var scene = new PlayScene();
        var types = Enumerable.Repeat(RailType.A, others + 1).ToArray();
        List<Rail> run = scene.Run(new Vector3(-8f, 0f, 0f), 0f, types);
        Rail loose = scene.Lay(RailType.A, 0f, 10f);
        if (staticAt >= 0) run[staticAt].isStatic = true;
        // World positions are noted before any click, because grouping changes the rails' parent
        // and must not shift them.
        var placed = run.Select(r => r.Transform.Position).ToArray();
        scene.Step();

        scene.Click(run[0]);
        scene.Click(run[0]);

        Assert.Same(run[0], scene.Chooser.choosenObject);
        Assert.Equal(group, scene.Chooser.isMulitipleSelected);
        Assert.Equal(group, scene.UI.isMultiple);
        Assert.Equal(group, scene.MoveButton.GameObject.ActiveSelf);
        Assert.False(loose.isSelected || scene.Glows(loose));
        if (group)
        {
            // The clicked rail comes last in the group: with two others the order is run[1],
            // run[2], run[0].
            Assert.Equal(run.Skip(1).Append(run[0]), scene.Chooser.choosenObjects);
            Assert.Same(scene.Chooser.choosenObjects, scene.UI.interactibles);
            Assert.All(run, r => Assert.Same(scene.Mover.Transform, r.Transform.Parent));
            Assert.All(run, r => Assert.True(scene.Glows(r)));
            // The mover is set on the clicked rail, so that piece is the group's origin when it is
            // moved later.
            Assert.Equal(scene.Mover.Transform.Position, run[0].Transform.Position);
        }
        else
        {
            Assert.Null(scene.Chooser.choosenObjects);
            Assert.All(run, r => Assert.Null(r.Transform.Parent));
            Assert.All(run.Skip(1), r => Assert.False(scene.Glows(r) || r.isSelected, r.Name + " is still marked"));
        }
        Assert.Equal(placed, run.Select(r => r.Transform.Position).ToArray());

        if (staticAt < 0) return;
        // The refused search left no marks behind: once the rail is no longer fixed, the network is the group.
        run[staticAt].isStatic = false;
        // One click is enough here, since run[0] is still the chosen object and this counts as
        // clicking it again.
        scene.Click(run[0]);
        Assert.True(scene.Chooser.isMulitipleSelected);
        Assert.Equal(run.Count, scene.Chooser.choosenObjects.Count);
    }

    [Fact]
    public void Clicking_a_rail_of_the_chosen_group_chooses_it_alone_and_lets_the_others_go_in_place()
    {
        using var scene = new PlayScene();
        List<Rail> run = scene.Run(new Vector3(-6f, 0f, 2f), 30f, RailType.A, RailType.EL, RailType.A, RailType.ER);
        var placed = run.Select(r => (r.Transform.Position, r.Transform.Rotation)).ToArray();
        scene.Step();
        scene.Click(run[1]);
        scene.Click(run[1]);
        Assert.True(scene.Chooser.isMulitipleSelected);

        // The fourth piece is clicked while the second is the chosen one, so the choice has to
        // change piece as well as shrink from group to single.
        scene.Click(run[3]);

        Assert.Same(run[3], scene.Chooser.choosenObject);
        Assert.False(scene.Chooser.isMulitipleSelected);
        Assert.Null(scene.Chooser.choosenObjects);
        Assert.Empty(scene.Mover.Transform.Children);
        for (int i = 0; i < run.Count; i++)
        {
            Assert.Null(run[i].Transform.Parent);
            Assert.Equal(i == 3, scene.Glows(run[i]));
            Assert.Equal(i == 3, run[i].isSelected);
            Assert.True(Vector3.Distance(placed[i].Position, run[i].Transform.Position) < 1e-4f);
        }
        Assert.False(scene.UI.isMultiple);
    }

    /// <summary>
    /// Six frames of 1/60 s last as long as five physics steps of 0.02 s, so one frame in six runs
    /// no step. Starting 0 to 5 frames later moves the clicks through that whole pattern.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void At_sixty_frames_a_second_a_click_is_taken_even_in_a_frame_that_runs_no_physics_step(int framesBefore)
    {
        using var scene = new PlayScene();
        scene.Host.FrameTime = 1f / 60f;
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        Rail b = scene.Lay(RailType.A, 8f, 8f);
        scene.Step(framesBefore);

        scene.Click(a);
        Assert.Same(a, scene.Chooser.choosenObject);
        scene.Click(b);
        Assert.Same(b, scene.Chooser.choosenObject);
        scene.Click(b);
        Assert.False(scene.Chooser.isMulitipleSelected, "each click is taken once");
        scene.Click(new Vector3(-12f, 0f, 12f));
        Assert.Null(scene.Chooser.choosenObject);
    }

    [Fact]
    public void A_cloud_reacts_to_a_click_and_the_choice_stays()
    {
        using var scene = new PlayScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        // The cloud hangs above the carpet, and the line from the camera through it reaches the
        // ground near (13.2, 0, 7.9), where no rail lies. If the click went on past the cloud, it
        // would count as a click on nothing and clear the choice.
        GameObject cloud = Objects.Instantiate(FlyerTemplates.Cloud, new Vector3(10f, 12f, 6f), Quaternion.Identity);
        scene.Step();
        scene.Click(a);

        scene.Click(cloud.Transform.Position);

        Assert.Contains("Baloon overrided interraction", scene.Log.Messages(LogLevel.Info));
        Assert.Same(a, scene.Chooser.choosenObject);
        Assert.True(scene.Glows(a));
    }

    [Theory]
    [InlineData("choosing off")]
    [InlineData("placing")]
    [InlineData("not selectable")]
    public void Nothing_is_chosen_while_choosing_is_off_or_a_placement_runs_and_an_unselectable_object_is_only_held(string situation)
    {
        using var scene = new PlayScene();
        Rail a = scene.Lay(RailType.A, 0f, 0f);
        Rail b = scene.Lay(RailType.A, 8f, 8f);
        scene.Step();
        scene.Click(b);
        switch (situation)
        {
            case "choosing off": scene.Chooser.CantChoose(); break;
            case "placing": scene.Placement.isPlacing = true; break;
            // Unlike the other two situations, this one does not stop the chooser: a is still
            // taken as the chosen object, but without glow, selection mark or a place on the game
            // screen.
            case "not selectable": a.isSelectable = false; break;
        }

        scene.Click(a);

        if (situation == "not selectable")
        {
            Assert.Same(a, scene.Chooser.choosenObject);
            Assert.False(scene.Glows(a) || a.isSelected);
            // The earlier choice was let go all the same.
            Assert.False(scene.Glows(b) || b.isSelected);
            Assert.NotEqual(a, scene.UI.interactible);
            return;
        }
        Assert.Same(b, scene.Chooser.choosenObject);
        Assert.True(scene.Glows(b));
        Assert.False(scene.Glows(a));
    }

    [Fact]
    public void On_Android_a_held_finger_chooses_the_rail_once_when_it_lifts_and_a_second_tap_chooses_its_network()
    {
        using var scene = new PlayScene(RuntimePlatform.Android);
        List<Rail> run = scene.Run(new Vector3(-6f, 0f, 0f), 0f, RailType.A, RailType.A, RailType.A);
        scene.Step();
        Vector2 at = scene.Screen(PlayScene.Centre(run[1]));
        scene.Input.TouchDown(0, at);
        scene.Step(4);
        // A finger that is merely down chooses nothing, however many frames it rests there; the
        // choice waits for the lift.
        Assert.Null(scene.Chooser.choosenObject);
        scene.Input.TouchUp(0, at);
        // Extra frames after the lift would expose a tap taken twice. The rail has two joined
        // neighbours, so a second taking would already turn the choice into a group.
        scene.Step(3);
        Assert.Same(run[1], scene.Chooser.choosenObject);
        Assert.False(scene.Chooser.isMulitipleSelected);

        scene.Click(at);
        Assert.True(scene.Chooser.isMulitipleSelected);
        Assert.Same(run[1], scene.Chooser.choosenObject);
    }

    [Fact]
    public void A_glow_that_fails_to_go_out_is_logged_as_a_warning_and_the_object_is_let_go()
    {
        using var scene = new PlayScene();
        var go = new GameObject("Brittle");
        Brittle brittle = go.AddComponent<Brittle>();
        scene.Chooser.Choose(go);
        Assert.True(brittle.isSelected);

        // Letting go calls Glow(false), which throws here. The chooser has to catch that and still
        // finish, or the exception would end the test at this line.
        scene.Chooser.Choose(null);

        Assert.Contains(Brittle.Failure, scene.Log.Messages(LogLevel.Warning));
        Assert.Null(scene.Chooser.choosenObject);
        Assert.False(brittle.isSelected);
    }

    private sealed class Brittle : InteractibleBase
    {
        public const string Failure = "the glow material is gone";

        /// <summary>
        /// Switching the glow on succeeds, so the object can be chosen normally and the failure
        /// comes only when it is let go.
        /// </summary>
        public override void Glow(bool b)
        {
            if (!b) throw new InvalidOperationException(Failure);
        }
    }
}
