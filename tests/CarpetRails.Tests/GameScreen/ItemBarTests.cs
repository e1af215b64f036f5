/*
 * Works the item bar with clicks and drags and checks what lands in the rail list, what it is
 * joined to and how many click sounds it took. The outcome depends on the choice: with nothing
 * chosen a drag lays a loose piece and a click does nothing, while with a rail chosen the new
 * piece is joined to it. If that rail has more than one free end, the click first waits for the
 * player to pick a lit point. The last theory lays a rail underneath the screen's own controls to
 * show that a press on them stays there.
 */
using System.Numerics;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Tests.Data;
using CarpetRails.Track;
using CarpetRails.UI;

namespace CarpetRails.Tests.GameScreen;

/// <summary>The item bar: what it holds, dragging items out, clicking them onto a chosen rail, and clicks that the screen keeps from the scene.</summary>
public class ItemBarTests
{
    /// <summary>
    /// The check is on the card's own switch, not its parents', so the cards of a closed tab are
    /// counted too.
    /// </summary>
    private static string[] Names(RectTransform content) =>
        content.Transform.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => ItemCard.Of(c.GameObject).ItemName).ToArray();

    [Fact]
    public void The_bar_holds_one_card_per_owned_item_in_saved_order_and_an_empty_list_leaves_its_tab_empty()
    {
        // The lists are changed before the building scene opens, so the bar is built from them.
        using var w = new GameScreenWorld(items: saved =>
        {
            // The curve is owned twice and must get two cards, with the straight between them:
            // nothing is merged or sorted.
            saved.playerRails = new List<RailType> { RailType.EL, RailType.A, RailType.EL };
            saved.playerEnvs = new List<EnvType>();
        });
        w.Step();
        Assert.Equal(new[] { "Curve left", "Straight", "Curve left" }, Names(w.Bar.railsContent));
        Assert.Empty(Names(w.Bar.envsContent));
        Assert.Equal(new[] { "Steam train" }, Names(w.Bar.trainsContent));

        w.Press(w.Bar.envsContentButton);
        // The three tabs share one scroll area, so opening a tab swaps its content and must switch
        // the other two off.
        Assert.Same(w.Bar.envsContent, w.Bar.contentScrollRect.Content);
        Assert.True(w.Bar.envsContent.GameObject.ActiveSelf);
        Assert.False(w.Bar.railsContent.GameObject.ActiveSelf || w.Bar.trainsContent.GameObject.ActiveSelf);
        Assert.Same(w.Bar.envBar, w.Bar.barImage.Sprite);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_drag_out_of_the_bar_makes_one_rail_that_follows_the_pointer_and_is_chosen_where_it_drops(RuntimePlatform platform)
    {
        using var w = new GameScreenWorld(platform: platform);
        Vector3 target = new(4f, 0f, 6f);

        w.Drag(w.CardCentre("Straight"), w.ScreenOf(target), steps: 12);

        Rail dropped = Assert.Single(w.Rails.rails);
        Assert.Equal(1, w.Clicks);
        Assert.False(w.Scene.Placement.isPlacing);
        Assert.False(w.UI.buttonLock);
        // Only X and Z are compared, so the height of the piece does not matter, and it may lie up
        // to 1.5 units from the aim.
        Assert.True(Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(dropped.Transform.Position.X, dropped.Transform.Position.Z)) < 1.5f,
            $"dropped at {dropped.Transform.Position}");
        Assert.Same(dropped, w.UI.interactible);
        Assert.Contains("ObjectPlacing", w.Sounds);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_drag_out_of_the_bar_while_a_rail_is_chosen_makes_exactly_one_item(RuntimePlatform platform)
    {
        using var w = new GameScreenWorld(platform: platform);
        Rail first = w.Lay(RailType.A3, -10f, 0f);
        // The chosen rail's input is taken by the first one, which leaves its output as the only
        // free end.
        Rail chosen = w.Chain(first, RailType.A3);
        w.Step();
        w.Click(chosen);
        w.Sounds.Clear();

        // Every step of the drag reaches the card; only the first may make a piece.
        w.Drag(w.CardCentre("Straight"), w.ScreenOf(new Vector3(4f, 0f, 6f)), steps: 12);
        w.Step(2);

        // Two standing rails and one new one; a piece for each of the twelve drag steps would give
        // far more.
        Assert.Equal(3, w.Rails.rails.Count);
        // New rails are added at the end of the list. This one must hang on the chosen rail's
        // output, not lie loose.
        Assert.Same(w.Rails.rails[^1], chosen.GetOutputConnectionPoints()[0].connectedPoint?.rail);
        Assert.Equal(1, w.Clicks);
        Assert.False(w.UI.buttonLock);
    }

    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("rail", 2)]
    public void A_click_on_a_rail_item_joins_a_new_piece_to_the_chosen_rail_and_does_nothing_without_a_choice(string chosen, int rails)
    {
        using var w = new GameScreenWorld();
        Rail standing = null;
        if (chosen == "rail")
        {
            standing = w.Lay(RailType.A3, -6f, 0f);
            w.Step();
            w.Click(standing);
        }
        w.Sounds.Clear();
        w.Click(w.CardCentre("Curve left"));
        // The flag tells whether the click left the screen waiting for an end; if the piece was
        // laid at once, there is nothing to pick.
        if (standing != null && w.Rails.startChoosePointForConnection)
        {
            // A loose piece has two free ends: the player picks its output among the lit points.
            RailConnectionPoint output = standing.GetOutputConnectionPoints()[0];
            w.Click(w.ScreenOf(output.point));
        }
        w.Step(2);

        Assert.Equal(rails, w.Rails.rails.Count);
        // Laying the piece may take two presses, the card and the lit point, but only the card
        // makes a click sound.
        Assert.Equal(rails == 0 ? 0 : 1, w.Clicks);
        Assert.False(w.UI.buttonLock);
        Assert.False(w.Scene.Placement.isPlacing);
        // Without a choice no piece was made, so there is none to look at.
        if (standing == null) return;
        Rail added = w.Rails.rails[^1];
        Assert.Equal(RailType.EL, added.railType);
        Assert.Contains(standing.GetConnectionPoints(), p => p.connectedPoint?.rail == added);
    }

    [Fact]
    public void A_click_on_a_rail_item_with_a_joined_rail_chosen_lays_the_piece_at_its_only_free_end()
    {
        using var w = new GameScreenWorld();
        Rail first = w.Lay(RailType.A3, -10f, 0f);
        Rail second = w.Chain(first, RailType.A3);
        w.Step();
        // The second rail has a single free end, so no pick is needed and one click on the card
        // lays the piece.
        w.Click(second);
        w.Click(w.CardCentre("Curve right"));
        w.Step();

        Assert.Equal(3, w.Rails.rails.Count);
        Rail added = w.Rails.rails[^1];
        Assert.Same(added, second.GetOutputConnectionPoints()[0].connectedPoint?.rail);
        Assert.Equal(1, w.Clicks);
        Assert.False(w.UI.buttonLock);
    }

    [Theory]
    [InlineData("item card")]
    [InlineData("delete button")]
    [InlineData("rails tab")]
    public void A_click_over_the_screen_never_reaches_the_rail_beneath(string over)
    {
        using var w = new GameScreenWorld();
        Rail chosen = w.Lay(RailType.A, 10f, 8f);
        w.Step();
        w.Click(chosen);
        // Card returns a GameObject, so its Transform stands in where a Component is wanted.
        Component cover = over switch
        {
            "item card" => w.Card("Straight").Transform,
            "delete button" => w.UI.deleteButton,
            _ => w.Bar.railsContentButton,
        };
        Vector2 at = GameScreenWorld.CentreOf(cover);
        // A piece lies right under the button, where the carpet would be hit.
        Vector3 ground = GroundUnder(w, at);
        // The piece is laid only after the cover's point is known, and the camera decides where on
        // the carpet that point falls.
        Rail beneath = w.Lay(RailType.A, ground.X, ground.Z);
        w.Step();
        // Makes sure the point really is covered; over open carpet the checks below would say
        // nothing about the screen.
        Assert.True(EventSystem.IsPointOverUI(w.Host.World, at));

        int rails = w.Rails.rails.Count;
        if (over == "delete button")
        {
            // Delete acts on the chosen rail; the one beneath stays unchosen and whole.
            w.Click(at);
            // Either sign of deletion will do, the destroyed object or its absence from the list.
            Assert.True(chosen.IsDestroyed || !w.Rails.rails.Contains(chosen));
        }
        else
        {
            w.Click(at);
            // The card row adds no rail yet either: the chosen straight is loose, so the click
            // only starts the pick of an end.
            Assert.Equal(rails, w.Rails.rails.Count);
        }
        Assert.NotSame(beneath, w.UI.interactible);
        Assert.NotSame(beneath, w.Scene.Chooser.choosenObject);
        Assert.False(beneath.IsDestroyed);
    }

    /// <summary>The carpet point seen through a screen point.</summary>
    private static Vector3 GroundUnder(GameScreenWorld w, Vector2 at)
    {
        // The carpet lies at height 0, so the ray meets it where Origin.Y + t * Direction.Y = 0.
        // From a height of 10 with a Direction.Y of -0.5, t is 20. The camera has to look down at
        // the point, as a level ray has no such t.
        Ray ray = w.Scene.Cameras.activeCamera.ScreenPointToRay(at);
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }
}
