using CarpetRails.Showcases;
using System.Numerics;
using CarpetRails.Content;
using CarpetRails.Content.Rails;
using CarpetRails.Content.Scenery;
using CarpetRails.Data;
using CarpetRails.Engine;
using CarpetRails.Platform;
using CarpetRails.Scenes;
using CarpetRails.Scenery;

namespace CarpetRails.Tests.Scenery;

/// <summary>Every kind of scenery in the catalog comes with a template that the contact rule hears, and a picture.</summary>
public class EnvironmentTemplateTests
{
    public static TheoryData<EnvType> Kinds() => new(Enum.GetValues<EnvType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_one_catalog_entry_whose_template_makes_that_kind_with_trigger_boxes_on_the_object(EnvType type)
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        EnvironmentData entry = Assert.Single(Catalogs.Scenery(), e => e.envType == type);
        GameObject go = Objects.Instantiate(entry.envPrefab);
        EnvironmentObject env = go.GetComponent<EnvironmentObject>();

        Assert.Equal(type, env.envType);
        Assert.Equal(GameLayers.Scenery, go.Layer);
        Assert.True(env.isSelectable);
        Assert.InRange(env.height, 0f, RailUnits.HeightLimit - 0.01f);
        // The contact rule runs on the object's own component, so the boxes it lists sit on that object.
        Assert.NotEmpty(env.colliders);
        Assert.Equal(go.GetComponentsInChildren<Collider>(), env.colliders);
        Assert.All(env.colliders, c => Assert.True(c.IsTrigger && c.GameObject == go));

        // Boxes stay inside the model, so that what stands beside it is not touched.
        Bounds model = env.mesh.WorldBounds;
        foreach (Collider c in env.colliders)
        {
            Bounds box = c.WorldBounds;
            Assert.True(box.Min.X >= model.Min.X - 1e-3f && box.Max.X <= model.Max.X + 1e-3f && box.Min.Z >= model.Min.Z - 1e-3f
                && box.Max.Z <= model.Max.Z + 1e-3f, $"{c} {box.Min}..{box.Max} sticks out of {model.Min}..{model.Max}");
            Assert.True(box.Min.Y >= 0f);
        }
        // Something reaches low enough to meet a rail's volumes, which stand 0.4 high on the carpet.
        Assert.Contains(env.colliders, c => c.WorldBounds.Min.Y < 0.4f);
        // It stands on the carpet, not floating above it.
        Assert.InRange(model.Min.Y, -0.5f, 0.01f);
        Assert.True(env.mesh.SharedMaterial.HasProperty(EnvironmentObject.GlowProperty));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_its_own_picture_for_the_item_bar(EnvType type)
    {
        Texture2D picture = Assert.Single(Catalogs.Scenery(), e => e.envType == type).envImage;

        Assert.Equal((SceneryIcons.Size, SceneryIcons.Size), (picture.Width, picture.Height));
        // Clear round the edge so the button shows through; a solid piece in the middle.
        foreach (var (x, y) in new[] { (0, 0), (SceneryIcons.Size - 1, 0), (0, SceneryIcons.Size - 1), (SceneryIcons.Size - 1, SceneryIcons.Size - 1) })
            Assert.Equal(0, picture.GetPixel(x, y).A);
        int solid = picture.Pixels.Count(p => p.A == 255);
        Assert.InRange(solid, SceneryIcons.Size * SceneryIcons.Size / 8, SceneryIcons.Size * SceneryIcons.Size * 3 / 4);
        foreach (EnvType other in Enum.GetValues<EnvType>().Where(t => t != type))
            Assert.NotEqual(picture.Pixels, SceneryIcons.For(other).Pixels);
    }

    [Fact]
    public void The_scenery_showcase_opens_with_every_kind_listed_and_nothing_giving_way()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        GameLayers.Apply(host.World);
        GameScenes.Register(host.World);
        ShowcaseScenes.Register(host.World);
        SceneManager.LoadScene(SceneryGallery.Name);
        host.Step(10);

        List<EnvironmentObject> listed = Objects.FindObjectOfType<EnvironmentManager>().GetEnvironments();
        Assert.Equal(Objects.FindObjectsOfType<EnvironmentObject>(), listed);
        Assert.Equal(Enum.GetValues<EnvType>().Order(), listed.Select(e => e.envType).Distinct().Order());
        Assert.All(listed, e => Assert.Null(e.lastCollided));
    }
}
