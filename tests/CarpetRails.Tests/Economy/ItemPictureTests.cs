/*
 * Checks how the store's pictures of trains and carpets come about, with no real drawing.
 * PaintingRenderer takes the place of the render backend and fills camera textures with one known
 * colour, so a picture holding that colour must come from a drawn frame. The first test lets the
 * menu run until the pictures are taken and then looks for leftovers of the studio; the second
 * examines the bare model that PreviewStage builds for such a picture.
 */
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine;

namespace CarpetRails.Tests.Economy;

public class ItemPictureTests
{
    /// <summary>Stands for the window: each camera that draws into a texture leaves a known colour there.</summary>
    private sealed class PaintingRenderer : IRenderBackend
    {
        public static readonly Color32 Paint = new(200, 30, 40, 255);
        public int Renders;

        public void Render(World world)
        {
            Renders++;
            foreach (Camera cam in world.FindObjectsOfType<Camera>())
            {
                // A camera without a target texture has nothing to fill, and a disabled one must
                // leave its texture unpainted, or a picture could pass without its camera being
                // on.
                if (!cam.IsActiveAndEnabled || cam.TargetTexture == null) continue;
                cam.TargetTexture.Fill(Paint);
                cam.TargetTexture.NoteRendered();
            }
        }
    }

    [Fact]
    public void The_store_takes_every_train_and_carpet_picture_from_a_drawn_frame_and_clears_its_studio_away()
    {
        using var menu = new EconomyMenu();
        var renderer = new PaintingRenderer();
        // The renderer is in place before Start, so even the first frame the menu draws is
        // painted.
        menu.Host.World.Renderer = renderer;
        menu.Start();
        // One model a frame after the first picture: every train and carpet within a few frames each.
        menu.Host.Step(3 + 2 * (Enum.GetValues<TrainType>().Length + Enum.GetValues<PlaygroundType>().Length));

        // Going through the enum values makes a newly added train type part of this check without
        // a change here.
        foreach (TrainType t in Enum.GetValues<TrainType>())
        {
            ItemPictures.Picture p = ItemPictures.TrainPicture(t);
            Assert.True(p.Taken, t.ToString());
            Assert.Equal(PaintingRenderer.Paint, p.Texture.GetPixel(ItemPictures.Size / 2, ItemPictures.Size / 2));
        }
        Assert.All(Enum.GetValues<PlaygroundType>(), c => Assert.True(ItemPictures.CarpetPicture(c).Taken));
        ItemPictureStudio studio = Assert.Single(Objects.FindObjectsOfType<ItemPictureStudio>());
        // An idle studio has no shots waiting, no models beneath it and no picture camera left in
        // the world.
        Assert.Equal(0, studio.PendingShots);
        Assert.Empty(studio.Transform.Children);
        Assert.DoesNotContain(Objects.FindObjectsOfType<Camera>(), c => c.Name.StartsWith("Picture Camera"));
    }

    [Fact]
    public void A_picture_model_is_the_drawn_parts_alone_on_the_preview_layer()
    {
        using var host = new HeadlessHost(new WorldOptions { EchoLogToConsole = false, WriteLogFile = false, RethrowComponentExceptions = true });
        GameObject model = PreviewStage.ModelOf(CarpetRails.Content.Trains.TrainTemplates.For(TrainType.Voxel), PreviewStage.Origin, "Picture");
        host.Step(2);
        List<GameObject> parts = model.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.Equal(CarpetRails.Platform.GameLayers.Preview, p.Layer));
        // Transform is left out of the comparison because it sits on each part anyway; a script or
        // collider copied along with the mesh would show up as an extra name.
        Assert.All(parts, p => Assert.Equal(["MeshRenderer"], p.Components.Where(c => c is not Transform).Select(c => c.GetType().Name)));
        // The template describes a train, yet its picture must not add a Train that the game could
        // find and run.
        Assert.Empty(Objects.FindObjectsOfType<CarpetRails.Trains.Train>());
        var (min, max) = PreviewStage.WorldBounds(model);
        // A width above one unit shows that the bounds span real geometry and have not collapsed
        // to a point.
        Assert.True(max.X - min.X > 1f);
    }
}
