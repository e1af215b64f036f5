/*
 * Checks how clouds and balloons are released over the carpet, how they move and how they answer a
 * tap. The release test runs the whole building scene; the others start from Sky, a bare headless
 * host with one carpet, and add flyers through the Cloud and Balloon helpers. Those set equal
 * minimum and maximum values, so a path can be worked out by hand from speed and time. The helpers
 * set their fields straight after instantiation, before the host takes its next step, and each
 * test disposes the host it got from Sky.
 */
using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;
using CarpetRails.Scenes;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Scenery;

public class FlyerTests
{
    /// <summary>
    /// The settings build on each other: 0 releases nothing, 1 clouds, 2 adds fire balloons and 3
    /// adds balloons.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, FlyerTemplates.CloudCount, 0, 0)]
    [InlineData(2, FlyerTemplates.CloudCount, FlyerTemplates.FireBalloonCount, 0)]
    [InlineData(3, FlyerTemplates.CloudCount, FlyerTemplates.FireBalloonCount, FlyerTemplates.BalloonCount)]
    public void The_decoration_setting_picks_the_kinds_of_flyers_released_over_the_carpet_after_three_tenths_of_a_second(
        int amount, int clouds, int fireBalloons, int balloons)
    {
        using var w = new BuildingSceneWorld(settings: d => d.interactibleContentValue = amount);
        CarpetSetup.Parts scene = w.Carpet();
        // The two waits lie on either side of the 0.3 second delay: nothing may be out at 0.25,
        // and all must be out at 0.35.
        w.Seconds(0.25f);
        Assert.Empty(Objects.FindObjectsOfType<InteractiveContent>());
        Assert.True(scene.Flyers.Enabled);

        w.Seconds(0.1f);

        Assert.Equal(clouds, Objects.FindObjectsOfType<Cloud>().Count);
        Assert.Equal(fireBalloons, Objects.FindObjectsOfType<FireBallon>().Count);
        Assert.Equal(balloons, Objects.FindObjectsOfType<Ballon>().Count);
        // At 0 the releasing component ends up switched off once the delay is over; at higher
        // settings it stays on.
        Assert.Equal(amount > 0, scene.Flyers.Enabled);
        PlayGround carpet = scene.Carpet.playground;
        Assert.Same(carpet, scene.Flyers.p);
        foreach (InteractiveContent flyer in Objects.FindObjectsOfType<InteractiveContent>())
        {
            Assert.Same(scene.Flyers.Transform, flyer.Transform.Parent);
            // A flyer that is no Cloud has to be a RisingFlyer, or the cast throws and the test
            // fails.
            Assert.Same(carpet, flyer is Cloud c ? c.playGround : ((RisingFlyer)flyer).playGround);
            // The half unit of slack leaves room for drift in the few frames since the release.
            Assert.InRange(flyer.Transform.Position.X, carpet.minX - 0.5f, carpet.maxX + 0.5f);
            Assert.InRange(flyer.Transform.Position.Z, carpet.minZ - 0.5f, carpet.maxZ + 0.5f);
        }
        // One wind for the whole sky.
        if (clouds > 0) Assert.Single(Objects.FindObjectsOfType<Cloud>().Select(c => (c.X, c.Z)).Distinct());
    }

    /// <summary>
    /// The fixed seed makes runs repeatable, and rethrown component exceptions fail the test
    /// instead of passing unnoticed. The host comes back still running, so the caller has to
    /// dispose it.
    /// </summary>
    private static (HeadlessHost host, PlayGround carpet) Sky()
    {
        var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RandomSeed = 3, RethrowComponentExceptions = true });
        PlayGround carpet = Objects.Instantiate(CarpetTemplates.For(PlaygroundType.CarpetDull)).GetComponent<PlayGround>();
        return (host, carpet);
    }

    private static Cloud Cloud(PlayGround carpet, Vector3 at, float x, float z, float speed)
    {
        Cloud c = Objects.Instantiate(FlyerTemplates.Cloud, at, Quaternion.Identity).GetComponent<Cloud>();
        c.playGround = carpet;
        c.X = x;
        c.Z = z;
        c.minHorizontalVelocity = c.maxHorizontalVelocity = speed;
        return c;
    }

    /// <summary>
    /// At speed 2 and 60 frames a second a full step is 0.0333, so 26.49 becomes 26.5233, past the
    /// edge at 26.5. The cloud comes back at exactly -26.5: the overshoot is dropped, not carried
    /// over. Only the crossed axis jumps; in the last row x still makes its ordinary step, 3 + 0.5
    /// * 2 / 60 = 3.0167.
    /// </summary>
    [Theory]
    [InlineData(26.49f, 0f, 1f, 0f, -26.5f, 0f)] // drifts onto the right edge: back in at the left
    [InlineData(-26.49f, 5f, -1f, 0f, 26.5f, 5f)]
    [InlineData(3f, 18.49f, 0f, 1f, 3f, -18.5f)] // far edge: back in at the near edge
    [InlineData(3f, -18.49f, 0.5f, -1f, 3.0167f, 18.5f)]
    public void A_cloud_that_drifts_to_an_edge_reappears_at_the_opposite_edge_in_the_same_frame(float x, float z, float dx, float dz, float ex, float ez)
    {
        (HeadlessHost host, PlayGround carpet) = Sky();
        using (host)
        {
            Cloud c = Cloud(carpet, new Vector3(x, 13f, z), dx, dz, 2f);
            host.Step();
            Assert.Equal(ex, c.Transform.Position.X, 3);
            Assert.Equal(ez, c.Transform.Position.Z, 3);
            Assert.Equal(13f, c.Transform.Position.Y);
        }
    }

    [Fact]
    public void A_cloud_without_a_sideways_wind_never_moves_sideways()
    {
        (HeadlessHost host, PlayGround carpet) = Sky();
        using (host)
        {
            Cloud c = Cloud(carpet, new Vector3(4f, 13f, 0f), 0f, 0.7f, 1.4f);
            // A minute at 0.7 * 1.4 = 0.98 a second is 58.8 units, longer than the 37 unit depth
            // of the carpet, so the cloud wraps in z on the way, and x must still be exactly 4.
            host.Run(60f);
            Assert.Equal(4f, c.Transform.Position.X);
            Assert.InRange(c.Transform.Position.Z, carpet.minZ, carpet.maxZ);
        }
    }

    /// <summary>
    /// With each range closed to one value, a balloon climbs at 2 a second, drifts at up to 3 and
    /// has its height limit at 10. One placed above 10 therefore counts as having arrived from the
    /// start.
    /// </summary>
    private static T Balloon<T>(Template template, PlayGround carpet, Vector3 at, float interval) where T : RisingFlyer
    {
        T b = Objects.Instantiate(template, at, Quaternion.Identity).GetComponent<T>();
        b.playGround = carpet;
        b.directionChangeInterval = interval;
        b.minMaxHeight = b.maxMaxHeight = 10f;
        b.minVerticalVelocity = b.maxVerticalVelocity = 2f;
        b.minHorizontalVelocity = b.maxHorizontalVelocity = 3f;
        return b;
    }

    [Fact]
    public void A_balloon_rises_straight_up_until_its_first_change_of_direction_and_then_drifts_freely_past_the_edge()
    {
        (HeadlessHost host, PlayGround carpet) = Sky();
        using (host)
        {
            // Starts half a unit inside the corner at 26.5, 18.5, so a short drift is enough to
            // leave the carpet. The 1.9 second run stops just before the first change at 2
            // seconds.
            Ballon b = Balloon<Ballon>(FlyerTemplates.Balloon, carpet, new Vector3(26f, 0.5f, 18f), 2f);
            host.Run(1.9f);
            Assert.Equal(26f, b.Transform.Position.X);
            Assert.Equal(18f, b.Transform.Position.Z);
            Assert.Equal(0.5f + 2f * 1.9f, b.Transform.Position.Y, 1);

            // It has turned; while climbing nothing holds it over the carpet.
            b.X = 1f;
            b.Z = 1f;
            // A last change set ahead of the clock keeps the interval from running out, so no new
            // direction replaces the one just given.
            b.lastDirectionChangeTime = 100f;
            // In 0.3 seconds it drifts about 0.9, more than the half unit to the edge, and climbs
            // from 4.3 to about 4.9, still well under 10.
            host.Run(0.3f);
            Assert.True(b.Transform.Position.Y < b.maxHeight);
            Assert.True(b.Transform.Position.X > carpet.maxX);
            Assert.True(b.Transform.Position.Z > carpet.maxZ);
        }
    }

    [Theory]
    [InlineData(40f, 0f, 1f, 0f)]
    [InlineData(-40f, -30f, -1f, -1f)]
    [InlineData(0f, 30f, 0f, 1f)]
    public void A_balloon_at_its_height_is_pulled_back_onto_the_carpet_at_the_start_of_every_frame(float x, float z, float dx, float dz)
    {
        (HeadlessHost host, PlayGround carpet) = Sky();
        using (host)
        {
            // Height 12 is over the limit of 10, and the 1000 second interval rules out a change
            // of direction during the test.
            FireBallon b = Balloon<FireBallon>(FlyerTemplates.FireBalloon, carpet, new Vector3(x, 12f, z), 1000f);
            host.Step();
            b.X = dx * 0.5f;
            b.Z = dz * 0.5f;
            // The first frame may already have pulled it in, so it is put outside again before the
            // loop.
            b.pos = new Vector3(x, 12f, z);
            for (int i = 0; i < 30; i++)
            {
                host.Step();
                // At most one frame's wander past an edge.
                float reach = 0.5f * 3f * host.FrameTime + 1e-4f;
                // At 60 frames a second the reach is 0.025 plus rounding, so even the first pass
                // needs the balloon back from as far as 40.
                Vector3 p = b.Transform.Position;
                Assert.InRange(p.X, carpet.minX - reach, carpet.maxX + reach);
                Assert.InRange(p.Z, carpet.minZ - reach, carpet.maxZ + reach);
                Assert.Equal(12f, p.Y);
            }
        }
    }

    [Fact]
    public void Each_flyer_reacts_to_a_tap_in_its_own_way()
    {
        (HeadlessHost host, PlayGround carpet) = Sky();
        using (host)
        {
            Cloud cloud = Cloud(carpet, new Vector3(0f, 13f, 0f), 0f, 0f, 1f);
            Ballon balloon = Balloon<Ballon>(FlyerTemplates.Balloon, carpet, Vector3.Zero, 5f);
            FireBallon fire = Balloon<FireBallon>(FlyerTemplates.FireBalloon, carpet, Vector3.Zero, 5f);
            // A plain InteractiveContent shows the reaction of the base class, which logs the
            // object's name.
            InteractiveContent kite = new GameObject("Kite").AddComponent<InteractiveContent>();
            host.Step();

            cloud.Interact();
            balloon.Interact();
            fire.Interact();
            kite.Interact();
            host.Step();

            Assert.True(host.World.Log.Contains("Baloon overrided interraction"));
            Assert.True(host.World.Log.Contains("Kite interacted."));
            Assert.Equal(Ballon.InteractState, balloon.animator.CurrentState);
            Assert.True(fire.fireParticle.IsPlaying);
            // The burst has to end by itself; the extra 0.1 second takes the run safely past its
            // last frame.
            host.Run(fire.fireBurstSeconds + 0.1f);
            Assert.False(fire.fireParticle.IsPlaying);
        }
    }
}
