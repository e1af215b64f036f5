/*
 * Plays scenery through a headless building scene as a player would: pieces are dragged from the
 * bar, clicked, and turned or deleted with the buttons, and the outcome is read from the chooser,
 * the manager's list and the material. Drop leaves the new piece chosen, whereas Stand only places
 * and lists one, which then has to be clicked.
 */
using System.Numerics;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Scenery;

namespace CarpetRails.Tests.Scenery;

/// <summary>The scenery list of the scene, new scenery from the bar, and turning it with the rotate button.</summary>
public class EnvironmentManagerTests
{
    /// <summary>
    /// Quarters add up and wrap at a full turn: three presses give 270, and the fourth gives 360,
    /// which counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 180f)]
    [InlineData(3, 270f)]
    [InlineData(4, 0f)]
    public void Each_press_of_rotate_turns_the_chosen_tree_a_quarter_about_itself(int presses, float heading)
    {
        using var scene = new EnvironmentScene();
        var at = new Vector3(6f, 0f, -3f);
        EnvironmentObject tree = scene.Drop(EnvType.Sycamore, at);
        Assert.Same(tree, scene.Play.Chooser.choosenObject);

        for (int i = 0; i < presses; i++) scene.Play.Press(scene.Play.RotateButton);

        Assert.True(PlayNear(heading, tree.Transform.EulerAngles.Y), tree.Transform.EulerAngles.ToString());
        // Drop aims through a screen point, so the tree lands only near the asked spot; the 0.05
        // allows for that.
        Assert.Equal(at, tree.Transform.Position, new Vector3Near(0.05f));
        // Turning stays upright: only the heading changes.
        Assert.Equal(Vector3.UnitY, tree.Transform.Up, new Vector3Near(1e-4f));
        Assert.True(Objects.Exists(tree));
    }

    private static bool PlayNear(float expected, float actual) => Interaction.PlayScene.TurnBetween(expected, actual) < 0.01f;

    [Fact]
    public void Scenery_present_when_the_manager_starts_is_listed_once_in_scene_order()
    {
        using var scene = new EnvironmentScene();
        EnvironmentObject known = scene.Stand(EnvType.Beech, new Vector3(-10f, 0f, 0f));
        // Made without AddEnv, so the late manager can only learn of these two by finding them in
        // the scene.
        GameObject a = Objects.Instantiate(SceneryTemplates.For(EnvType.R0), new Vector3(0f, 0f, 8f), Quaternion.Identity);
        GameObject b = Objects.Instantiate(SceneryTemplates.For(EnvType.TrainStation), new Vector3(8f, 0f, 8f), Quaternion.Identity);
        var late = new GameObject("Late manager").AddComponent<EnvironmentManager>();
        // Added by hand before the step that starts the manager, and also standing in the scene,
        // so a start that ignored its own list would hold it twice.
        late.AddEnv(known);
        scene.Play.Step();

        Assert.Equal(new[] { known, a.GetComponent<EnvironmentObject>(), b.GetComponent<EnvironmentObject>() }, late.GetEnvironments());
    }

    [Fact]
    public void The_list_is_the_live_one_new_scenery_joins_its_end_and_deleted_scenery_leaves()
    {
        using var scene = new EnvironmentScene();
        // Taken while still empty, so the drops and the delete below must show up in this same
        // instance.
        List<EnvironmentObject> list = scene.Envs.GetEnvironments();
        EnvironmentObject first = scene.Drop(EnvType.Juniper, new Vector3(-6f, 0f, 0f), cost: 3);
        EnvironmentObject second = scene.Drop(EnvType.PassangerPlatform, new Vector3(6f, 0f, 0f), cost: 4);

        Assert.Equal(new[] { first, second }, list);
        Assert.Equal(3, first.cost);
        // Each drag steps the engine first, so the second time is strictly later.
        Assert.True(second.creationTime > first.creationTime && first.creationTime > 0f);

        // The second drop took the choice, so the first must be clicked before Delete or the wrong
        // piece would go.
        scene.Play.Click(first.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.Same(first, scene.Play.Chooser.choosenObject);
        scene.Play.Press(scene.Play.DeleteButton);

        Assert.Same(list, scene.Envs.GetEnvironments());
        Assert.Equal(new[] { second }, list);
        Assert.False(Objects.Exists(first));
        Assert.Null(scene.Play.Chooser.choosenObject);
    }

    [Fact]
    public void A_chosen_tree_glows_until_the_choice_moves_to_empty_carpet()
    {
        using var scene = new EnvironmentScene();
        EnvironmentObject tree = scene.Stand(EnvType.OT, new Vector3(4f, 0f, 4f));
        EnvironmentObject other = scene.Stand(EnvType.R1, new Vector3(-6f, 0f, 4f));
        scene.Play.Step();

        scene.Play.Click(tree.Transform.Position + new Vector3(0f, 2f, 0f));
        Assert.True(EnvironmentScene.Glows(tree));
        Assert.False(EnvironmentScene.Glows(other));
        // The glow is the tree's own: the shared look of the scenery stays as it is.
        Assert.Equal(0, SceneryTemplates.SceneryMaterial.GetInt(EnvironmentObject.GlowProperty));

        scene.Play.Click(new Vector3(-15f, 0f, -12f));
        Assert.False(EnvironmentScene.Glows(tree));
        Assert.Null(scene.Play.Chooser.choosenObject);
    }
}
