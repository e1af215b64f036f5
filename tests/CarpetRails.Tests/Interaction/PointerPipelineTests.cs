using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Interaction;
using CarpetRails.Scenery;
using CarpetRails.Tests.Scenes;
using CarpetRails.Track;

namespace CarpetRails.Tests.Interaction;

/// <summary>
/// The pointer on the real free-build scene at 60, 30 and 20 frames a second, on both input paths: each click
/// or tap acts once, in the step that owns it, whichever frame of the frame and physics-step pattern it falls
/// in; and a gesture one part of the scene took reaches no other.
/// </summary>
public class PointerPipelineTests
{
    public static TheoryData<RuntimePlatform, int, int> RatesAndPhases()
    {
        var data = new TheoryData<RuntimePlatform, int, int>();
        foreach (RuntimePlatform platform in new[] { RuntimePlatform.Desktop, RuntimePlatform.Android })
            foreach (int fps in new[] { 60, 30, 20 })
                for (int phase = 0; phase < 6; phase++)
                    data.Add(platform, fps, phase);
        return data;
    }

    private static void NoStrokeReachedTwoConsumers(CalmWorld w)
    {
        foreach ((int stroke, HashSet<PointerOwner> takers) in w.TakersByStroke())
            Assert.True(takers.Count(t => t != PointerOwner.None) <= 1, $"stroke {stroke} went to {string.Join(", ", takers)}");
    }

    [Theory]
    [MemberData(nameof(RatesAndPhases))]
    public void A_click_chooses_a_rail_a_second_its_network_a_third_the_rail_alone_and_one_on_the_carpet_lets_go(RuntimePlatform platform, int fps, int phase)
    {
        using var w = new CalmWorld(platform, fps);
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 4);
        w.Step(phase);

        w.Click(run[1]);
        Assert.Same(run[1], w.Chooser.choosenObject);
        Assert.False(w.Chooser.isMulitipleSelected, "one click chose the rail only");
        w.Click(run[1]);
        Assert.True(w.Chooser.isMulitipleSelected, "the second click chose its network");
        w.Click(run[2]);
        Assert.Same(run[2], w.Chooser.choosenObject);
        Assert.False(w.Chooser.isMulitipleSelected);
        w.Click(new Vector3(10f, 0f, -12f));
        Assert.Null(w.Chooser.choosenObject);
        Assert.Equal(4, w.Delivered.Count(d => d.gesture.Kind == GestureKind.Click && d.taker == PointerOwner.Chooser));
        NoStrokeReachedTwoConsumers(w);
    }

    public static TheoryData<RuntimePlatform, int, int> TapLengths()
    {
        var data = new TheoryData<RuntimePlatform, int, int>();
        foreach (RuntimePlatform platform in new[] { RuntimePlatform.Android, RuntimePlatform.Desktop })
            foreach (int fps in new[] { 60, 30, 20 })
                // 0: down and up within one frame; 12 frames at 60 a second is 200 ms.
                foreach (int hold in new[] { 0, 1, 2, 3, 5, 8, 12 })
                    data.Add(platform, fps, hold);
        return data;
    }

    [Theory]
    [MemberData(nameof(TapLengths))]
    public void A_tap_of_any_length_on_a_rail_chooses_that_rail_and_a_second_one_its_network(RuntimePlatform platform, int fps, int holdFrames)
    {
        using var w = new CalmWorld(platform, fps);
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 6);
        w.Click(run[3], holdFrames);
        Assert.Same(run[3], w.Chooser.choosenObject);
        Assert.False(w.Chooser.isMulitipleSelected);
        w.Click(run[3], holdFrames);
        Assert.True(w.Chooser.isMulitipleSelected);
        NoStrokeReachedTwoConsumers(w);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 60)]
    [InlineData(RuntimePlatform.Desktop, 20)]
    [InlineData(RuntimePlatform.Android, 60)]
    [InlineData(RuntimePlatform.Android, 30)]
    public void The_first_click_right_after_the_screen_changes_acts(RuntimePlatform platform, int fps)
    {
        using var w = new CalmWorld(platform, fps);
        Rail loose = w.Run(new Vector3(-4f, 0f, 2f), 1)[0];
        w.Click(loose);
        Assert.Same(loose, w.Chooser.choosenObject);
        // The piece's buttons came up with that click; the rotate button is pressed in the very next frame.
        float heading = loose.Transform.EulerAngles.Y;
        w.Press(w.UI.rotateButton);
        Assert.NotEqual(heading, loose.Transform.EulerAngles.Y, 1);

        // Another tab and straight back, then at once a click on a card with the rail chosen joins a new piece.
        w.Press(w.Bar.envsContentButton);
        w.Press(w.Bar.railsContentButton);
        w.Click(w.Card("Straight").ScreenRect.Center);
        Assert.True(w.Rails.startChoosePointForConnection, "the card asked which end to join at");
        // The ends lit up; the first click beside one picks it.
        w.Click(loose.GetConnectionPoints()[1].point);
        Assert.Equal(2, w.Rails.rails.Count);
        Assert.NotNull(loose.GetConnectionPoints()[1].connectedPoint);
        NoStrokeReachedTwoConsumers(w);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_wheel_over_the_item_bar_scrolls_the_bar_only_and_over_the_carpet_zooms(int fps)
    {
        using var w = new CalmWorld(RuntimePlatform.Desktop, fps);
        Vector2 overBar = w.Bar.contentScrollRect.Viewport.ScreenRect.Center;
        Vector3 camera = w.ViewCamera.Position;
        float content = w.Bar.contentScrollRect.Content.AnchoredPosition.X;
        for (int i = 0; i < 4; i++) w.Play(PointerScript.Scroll(overBar, -1f));
        w.Step(10);
        Assert.Equal(camera, w.ViewCamera.Position);
        Assert.NotEqual(content, w.Bar.contentScrollRect.Content.AnchoredPosition.X);
        Assert.All(w.Delivered.Where(d => d.gesture.Kind == GestureKind.Scroll), d => Assert.Equal(PointerOwner.UI, d.taker));

        for (int i = 0; i < 4; i++) w.Play(PointerScript.Scroll(new Vector2(640f, 360f), 1f));
        w.Step(10);
        Assert.NotEqual(camera, w.ViewCamera.Position);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_pan_or_a_pinch_that_starts_on_a_rail_moves_the_view_and_chooses_nothing(int fps)
    {
        using var w = new CalmWorld(RuntimePlatform.Android, fps);
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 3);
        Vector2 onRail = w.Screen(CalmWorld.Centre(run[1]));
        Vector3 view = w.ViewCamera.Position;
        w.Play(PointerScript.Drag(onRail, onRail + new Vector2(180f, 60f), touch: true, moves: 10));
        w.Step(3);
        Assert.Null(w.Chooser.choosenObject);
        Assert.NotEqual(view, w.ViewCamera.Position);

        view = w.ViewCamera.Position;
        onRail = w.Screen(CalmWorld.Centre(run[1]));
        w.Play(PointerScript.Pinch(onRail, onRail + new Vector2(120f, 0f), onRail - new Vector2(20f, 0f), onRail + new Vector2(200f, 40f), moves: 6));
        w.Step(3);
        Assert.Null(w.Chooser.choosenObject);
        Assert.NotEqual(view, w.ViewCamera.Position);
        Assert.DoesNotContain(w.Delivered, d => d.gesture.Kind == GestureKind.Click);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 60)]
    [InlineData(RuntimePlatform.Desktop, 30)]
    [InlineData(RuntimePlatform.Android, 60)]
    [InlineData(RuntimePlatform.Android, 20)]
    public void The_click_that_drops_a_moved_group_is_no_choice(RuntimePlatform platform, int fps)
    {
        using var w = new CalmWorld(platform, fps);
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 3);
        w.Click(run[0]);
        w.Click(run[0]);
        Assert.True(w.Chooser.isMulitipleSelected);
        w.Press(w.UI.moveButton);
        Assert.True(w.Placement.isPlacing);
        int from = w.Delivered.Count;

        // The drop lands on the group's own last rail: were it also a choice, that rail would be chosen alone.
        Vector2 target = w.Screen(new Vector3(6f, 0f, -6f));
        if (!w.Touch) w.Play(PointerScript.Hover(target, 3));
        w.Click(target);
        w.Step(2);
        Assert.False(w.Placement.isPlacing);
        Assert.True(w.Chooser.isMulitipleSelected, "the group stays chosen");
        HashSet<PointerOwner> takers = Assert.Single(w.TakersByStroke(from)).Value;
        Assert.Equal(new[] { PointerOwner.Placement }, takers.Where(t => t != PointerOwner.None));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 60)]
    [InlineData(RuntimePlatform.Desktop, 20)]
    [InlineData(RuntimePlatform.Android, 60)]
    [InlineData(RuntimePlatform.Android, 30)]
    public void The_click_that_picks_an_end_to_join_at_is_no_choice(RuntimePlatform platform, int fps)
    {
        using var w = new CalmWorld(platform, fps);
        // A lone straight has two free ends: a card clicked with it chosen asks which end.
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 1);
        w.Click(run[0]);
        w.Click(w.Card("Straight").ScreenRect.Center);
        Assert.True(w.Rails.startChoosePointForConnection);
        int from = w.Delivered.Count;

        RailConnectionPoint end = run[0].GetConnectionPoints()[0];
        w.Click(end.point);
        Assert.False(w.Rails.startChoosePointForConnection);
        Assert.Equal(2, w.Rails.rails.Count);
        Assert.Same(end, w.Rails.rails[1].GetConnectionPoints().Select(p => p.connectedPoint).First(p => p != null));
        HashSet<PointerOwner> takers = Assert.Single(w.TakersByStroke(from)).Value;
        Assert.Equal(new[] { PointerOwner.Picking }, takers.Where(t => t != PointerOwner.None));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_flyer_between_the_eye_and_an_end_does_not_move_the_pick(RuntimePlatform platform)
    {
        using var w = new CalmWorld(platform, 60);
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 1);
        w.Click(run[0]);
        w.Click(w.Card("Straight").ScreenRect.Center);
        Assert.True(w.Rails.startChoosePointForConnection);
        // The far end from the middle of the view, with a balloon close in front of the eye on the way to it: were
        // the balloon's place taken for where the click landed, the other end would be nearer.
        RailConnectionPoint end = run[0].GetConnectionPoints().OrderBy(p => MathF.Abs(p.point.X - w.ViewCamera.Position.X)).Last();
        MakeFlyer(Vector3.Lerp(w.ViewCamera.Position, end.point, 0.1f));
        w.Step();
        w.Click(end.point);
        Assert.NotNull(end.connectedPoint);
    }

    /// <summary>A flyer that does nothing but count the taps it gets.</summary>
    private sealed class Flyer : InteractiveContent
    {
        public int taps;
        public override void Interact() => taps++;
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void A_click_on_a_rail_behind_a_low_flyer_reaches_the_rail_and_one_on_the_flyer_alone_makes_it_react(RuntimePlatform platform)
    {
        using var w = new CalmWorld(platform, 60);
        List<Rail> run = w.Run(new Vector3(-4f, 0f, 2f), 2);
        Vector3 eye = w.ViewCamera.Position, onRail = CalmWorld.Centre(run[1]);
        Flyer flyer = MakeFlyer(Vector3.Lerp(eye, onRail, 0.7f));
        w.Step();

        w.Click(run[1]);
        Assert.Same(run[1], w.Chooser.choosenObject);
        Assert.Equal(0, flyer.taps);

        // Over free carpet the flyer is what the click is for; the choice stays.
        Vector3 free = new(12f, 0f, -12f);
        flyer.Transform.Position = Vector3.Lerp(eye, free, 0.7f);
        w.Step();
        w.Click(free);
        Assert.Equal(1, flyer.taps);
        Assert.Same(run[1], w.Chooser.choosenObject);
    }

    private static Flyer MakeFlyer(Vector3 at)
    {
        var go = new GameObject("Low balloon") { Layer = CarpetRails.Platform.GameLayers.Flyer };
        go.Transform.Position = at;
        SphereCollider ball = go.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = 1.5f;
        return go.AddComponent<Flyer>();
    }
}
