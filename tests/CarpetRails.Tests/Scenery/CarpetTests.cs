/*
 * Tests how the building scene gets its carpet, how the carpet's bounds accept and clamp
 * positions, and whether camera and placement ray cover it; the light manager and the list swap
 * are checked as well. Most carpet tests run in a BuildingSceneWorld, whose settings callback
 * changes the saved data before any scene part is built, so the chosen carpet has to be set there.
 * Carpet() then builds the manager, and the following frames let it lay its carpet or keep the one
 * it was given. The expected numbers rest on bounds of 26.5 to each side in X and 18.5 in Z.
 */
using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenery;
using CarpetRails.Tests.Data;

namespace CarpetRails.Tests.Scenery;

public class CarpetTests
{
    [Theory]
    [InlineData(PlaygroundType.PuzzleCarpet)]
    [InlineData(PlaygroundType.CarpetDull)]
    [InlineData(PlaygroundType.Lion)]
    [InlineData(PlaygroundType.Panda)]
    public void A_fresh_scene_lays_the_chosen_carpet_in_place_of_whatever_lay_under_the_manager(PlaygroundType chosen)
    {
        using var w = new BuildingSceneWorld(settings: d => d.choosenPlayground = chosen);
        PlaygroundManager manager = w.Carpet().Carpet;
        var leftover = new GameObject("Old rug");
        leftover.Transform.SetParent(manager.Transform);
        // The leftover is already under the manager when the first frame runs, so it is there to
        // be cleared away when the carpet is laid.
        w.Frames(2);

        Assert.Equal(chosen, manager.playground.playgroundType);
        Assert.Same(manager.Transform, manager.playground.Transform.Parent);
        Assert.True(leftover.IsDestroyed);
        // The leftover carries no PlayGround, so a second one could only come from laying the
        // carpet twice.
        Assert.Single(Objects.FindObjectsOfType<PlayGround>());
    }

    /// <summary>
    /// Covers a pending load, a carpet already laid, and both together; each alone must be enough
    /// to hold back the saved choice.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_scene_opened_from_a_slot_or_a_level_keeps_the_carpet_the_loader_placed(bool snapshotPending, bool loaderLaidCarpet)
    {
        // The saved choice is Panda and the loader's carpet is Lion, so any Panda in the scene
        // shows that the manager laid its own choice after all.
        using var w = new BuildingSceneWorld(settings: d => d.choosenPlayground = PlaygroundType.Panda);
        w.Store.calmSceneDataManager.isLoad = snapshotPending;
        PlaygroundManager manager = w.Carpet(loaderLaidCarpet ? CarpetTemplates.For(PlaygroundType.Lion) : null).Carpet;
        PlayGround before = manager.playground;
        w.Frames(2);

        // Compares the reference taken before the first frame, so swapping in a new carpet of the
        // same type would fail too.
        Assert.Same(before, manager.playground);
        Assert.DoesNotContain(Objects.FindObjectsOfType<PlayGround>(), p => p.playgroundType == PlaygroundType.Panda);
    }

    /// <summary>
    /// The edge itself counts as outside: -26.4 is on the carpet, -26.5 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-26.4f, 18.4f, true)]
    [InlineData(-26.5f, 0f, false)] // on the left edge
    [InlineData(26.5f, 0f, false)] // on the right edge
    [InlineData(0f, -18.5f, false)] // on the near edge
    [InlineData(0f, 18.5f, false)] // on the far edge
    [InlineData(40f, 0f, false)]
    public void Only_an_object_strictly_inside_the_bounds_is_on_the_carpet_and_the_others_are_named_in_the_log(float x, float z, bool inside)
    {
        using var host = new HeadlessHost();
        PlayGround carpet = Objects.Instantiate(CarpetTemplates.For(PlaygroundType.Lion)).GetComponent<PlayGround>();
        var piece = new GameObject("Straight 7");
        // The piece hangs at height 3 in every case, the accepted ones included, so height plays
        // no part in the check.
        piece.Transform.Position = new Vector3(x, 3f, z);

        Assert.Equal(inside, carpet.CheckInPlayground(piece.Transform));
        Assert.Equal(inside ? 0 : 1, host.World.Log.Count("Not in limit: Straight 7"));
    }

    /// <summary>
    /// The anchor is clamped so that the outermost members stay within the bounds. With a member 6
    /// to the right and one 4 further back, the point 90, 90 ends at 26.5 - 6 = 20.5 and 18.5 - 4 =
    /// 14.5. At the other corner, -2 and -1 give -26.5 + 2 = -24.5 and -18.5 + 1 = -17.5. Y passes
    /// through unchanged.
    /// </summary>
    public static TheoryData<Vector3, Vector4, Vector3> Clamps => new()
    {
        // point, group extents (minX, maxX, minZ, maxZ) relative to its anchor, expected anchor
        { new Vector3(3f, 2f, -4f), Vector4.Zero, new Vector3(3f, 2f, -4f) },
        { new Vector3(90f, 2f, -90f), Vector4.Zero, new Vector3(26.5f, 2f, -18.5f) },
        { new Vector3(-90f, 0f, 90f), Vector4.Zero, new Vector3(-26.5f, 0f, 18.5f) },
        { new Vector3(90f, 1f, 90f), new Vector4(-2f, 6f, -1f, 4f), new Vector3(20.5f, 1f, 14.5f) },
        { new Vector3(-90f, 1f, -90f), new Vector4(-2f, 6f, -1f, 4f), new Vector3(-24.5f, 1f, -17.5f) },
        { new Vector3(0f, 1f, 0f), new Vector4(-2f, 6f, -1f, 4f), new Vector3(0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_moved_group_keeps_every_member_on_the_carpet_and_a_point_group_clamps_like_a_single_object(Vector3 point, Vector4 extents, Vector3 expected)
    {
        using var w = new BuildingSceneWorld();
        PlaygroundManager manager = w.Carpet(CarpetTemplates.For(PlaygroundType.PuzzleCarpet)).Carpet;
        PlayGround carpet = manager.playground;

        // The Vector4 only packs four numbers; they must be handed over as minX, maxX, minZ, maxZ.
        Vector3 anchor = manager.ClampField(point, extents.X, extents.Y, extents.Z, extents.W);

        Assert.Equal(expected, anchor);
        if (extents == Vector4.Zero) Assert.Equal(manager.ClampPoisiton(point), anchor);
        // Checks the same result against the carpet's own limits. A clamped group may touch the
        // edge, as 20.5 + 6 = 26.5 does, and InRange includes both ends.
        Assert.InRange(anchor.X + extents.X, carpet.minX, carpet.maxX);
        Assert.InRange(anchor.X + extents.Y, carpet.minX, carpet.maxX);
        Assert.InRange(anchor.Z + extents.Z, carpet.minZ, carpet.maxZ);
        Assert.InRange(anchor.Z + extents.W, carpet.minZ, carpet.maxZ);
    }

    [Theory]
    [InlineData(PlaygroundType.PuzzleCarpet)]
    [InlineData(PlaygroundType.CarpetDull)]
    [InlineData(PlaygroundType.Lion)]
    [InlineData(PlaygroundType.Panda)]
    public void Each_carpet_fills_the_opening_view_and_catches_the_placement_ray_everywhere_inside_its_bounds(PlaygroundType type)
    {
        using var w = new BuildingSceneWorld();
        GameLayers.Apply(w.Host.World);
        PlayGround carpet = w.Carpet(CarpetTemplates.For(type)).Carpet.playground;
        Camera view = w.Cameras().rtsCamera;
        // Gives the camera a frame to take up its opening view before points are projected through
        // it.
        w.Frames(1);

        // The field is a flat rectangle and the projection keeps straight edges straight, so with
        // all four corners on screen everything between them is on screen too.
        var corners = new[]
        {
            new Vector3(carpet.minX, 0f, carpet.minZ), new Vector3(carpet.maxX, 0f, carpet.minZ),
            new Vector3(carpet.minX, 0f, carpet.maxZ), new Vector3(carpet.maxX, 0f, carpet.maxZ),
        };
        foreach (Vector3 corner in corners)
        {
            // The whole playing field is on screen when the scene opens ...
            Vector3 screen = view.WorldToScreenPoint(corner);
            Assert.InRange(screen.X, 0f, Screen.width);
            Assert.InRange(screen.Y, 0f, Screen.height);
            // ... and the pointer finds the carpet there.
            Assert.True(Physics.Raycast(view.ScreenPointToRay(screen), out RaycastHit hit, 500f, GameLayers.PlacementMask));
            // The mask may admit other layers, so the hit itself has to be the carpet; the height
            // check below then places it at ground level to three decimals.
            Assert.Equal(GameLayers.Carpet, hit.Collider.GameObject.Layer);
            Assert.Equal(0f, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void The_light_manager_dims_the_light_of_its_first_child_unless_it_was_given_one()
    {
        using var host = new HeadlessHost();
        LightManager found = new GameObject("Lights").AddComponent<LightManager>();
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(found.Transform);
        Light sunLight = sun.AddComponent<Light>();
        LightManager given = new GameObject("Lamp").AddComponent<LightManager>();
        Light lamp = new GameObject("Lamp light").AddComponent<Light>();
        var other = new GameObject("Other");
        other.Transform.SetParent(given.Transform);
        Light otherLight = other.AddComponent<Light>();
        // Assigned before the first step, so the manager already has a light when it would
        // otherwise look to its first child.
        given.light = lamp;
        host.Step();

        found.CloseLights();
        given.CloseLights();
        Assert.Equal(0f, sunLight.Intensity);
        Assert.Equal(0f, lamp.Intensity);
        // Still at full intensity: the child's light is left alone when another was given.
        Assert.Equal(1f, otherLight.Intensity);
        found.OpenLights();
        Assert.Equal(1f, sunLight.Intensity);
    }

    /// <summary>
    /// The order of the two indexes does not matter, and equal indexes leave the list as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { 3, 2, 1 })]
    [InlineData(2, 0, new[] { 3, 2, 1 })]
    [InlineData(1, 1, new[] { 1, 2, 3 })]
    public void Swap_exchanges_two_entries_of_any_indexable_list_in_place(int a, int b, int[] expected)
    {
        var list = new List<int> { 1, 2, 3 };
        int[] array = { 1, 2, 3 };

        // Swap returns the very list it was given, which proves that it works in place and not on
        // a copy.
        Assert.Same(list, list.Swap(a, b));
        array.Swap(a, b);

        Assert.Equal(expected, list);
        Assert.Equal(expected, array);
    }
}
