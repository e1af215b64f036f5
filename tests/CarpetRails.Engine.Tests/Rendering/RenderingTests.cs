/*
 * Draws small scenes in the shared real window and judges them by brightness, coverage and single
 * pixels. Each test passes a delegate to window.Run, which runs it on the window's thread with a
 * fresh world and brings the measured values back for the assertions. Scene tests read a camera's
 * target texture after host.Step; tests of the whole window call CaptureNextFrame before the step
 * and read LastCapture after it. The host, its renderer and the window outlive each world, so
 * whatever a test changes on them it must put back in a finally block.
 */
using System.Buffers.Binary;
using System.Numerics;
using CarpetRails.Engine.Raylib;
using CarpetRails.Engine.UI;

namespace CarpetRails.Engine.Tests.Rendering;

/// <summary>What the real window shows, read back as pixels.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class RenderingTests(RealWindow window)
{
    /// <summary>
    /// Shared between tests, which change only the objects showing it, not the mesh.
    /// </summary>
    private static readonly Mesh Cube = MeshPrimitives.Box(1f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lit_cube_is_brighter_on_the_face_the_light_falls_on_also_when_mirrored(bool mirrored)
    {
        var (left, right) = window.Run((host, world) =>
        {
            world.Ambient = new Color(0.2f, 0.2f, 0.2f);
            // Light travelling toward +x falls on the faces that look toward -x.
            Pictures.Sun(0f, 90f);
            // The turn by 45 degrees points an edge at the camera, so a face looking toward -x and
            // one looking toward +x show side by side.
            MeshRenderer cube = Pictures.Object(Cube, new Vector3(0, 0, 3), new Color(0.8f, 0.8f, 0.8f), yaw: 45f);
            // A negative scale on one axis reverses the winding of the triangles. The cube is
            // symmetric, so the picture must come out as in the plain case; wrong culling or
            // normals would change which side is lit.
            if (mirrored) cube.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            Camera cam = Pictures.Camera(new Vector3(0, 0, 0), new Vector3(0, 0, 3));
            host.Step(1);
            Texture2D t = cam.TargetTexture;
            // Two boxes of 14 x 16 pixels, each 6 columns away from the middle at 64, so the edge
            // between the faces is left out.
            return (Pictures.MeanLuma(t, 44, 56, 58, 72), Pictures.MeanLuma(t, 70, 56, 84, 72));
        });
        Assert.True(left > right + 40f, $"lit face {left:0}, shaded face {right:0}");
        Assert.True(right > 15f, $"the shaded face keeps some ambient light ({right:0})");
    }

    [Fact]
    public void The_sun_casts_a_soft_shadow_on_the_ground_that_switches_off_with_shadows()
    {
        var (shadowOn, shadowOff) = window.Run((host, world) =>
        {
            Pictures.Sun(90f, 0f);   // straight down: the shadow of the box lies right under it
            Pictures.Object(MeshPrimitives.Plane(20f, 20f), Vector3.Zero, new Color(0.8f, 0.8f, 0.8f));
            // Layer 3 is masked out of the camera below, so the box does not hide the ground under
            // it but must still cast its shadow.
            Pictures.Object(Cube, new Vector3(0, 1.5f, 0), new Color(0.8f, 0.8f, 0.8f)).GameObject.Layer = 3;
            // Seen from above past the box's side, so both the shadowed and the sunny ground show.
            Camera cam = Pictures.Camera(new Vector3(0, 8, 0), Vector3.Zero, ortho: true, orthoSize: 3f);
            // Looking straight down runs along the vertical axis, where a look-at has no clear
            // roll, so the rotation is set outright.
            cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            cam.CullingMask = ~(1 << 3);
            cam.GameObject.Tag = "MainCamera";
            host.Step(1);
            Texture2D t = cam.TargetTexture;
            // The shadow lies in the middle of the picture and the corner is sunny. Both values
            // are taken now because the next step draws over the same texture.
            float under = Pictures.MeanLuma(t, 56, 56, 72, 72), beside = Pictures.MeanLuma(t, 4, 4, 20, 20);
            // The renderer serves the later tests too, hence the finally that switches shadows on
            // again.
            host.Renderer.Shadows = false;
            try
            {
                host.Step(1);
                return (beside - under, Pictures.MeanLuma(t, 4, 4, 20, 20) - Pictures.MeanLuma(t, 56, 56, 72, 72));
            }
            finally { host.Renderer.Shadows = true; }
        });
        Assert.True(shadowOn > 40f, $"the ground under the box is {shadowOn:0} darker than beside it");
        Assert.InRange(shadowOff, -2f, 2f);
    }

    [Fact]
    public void The_glow_property_at_3_lights_up_the_object_and_0_takes_it_away()
    {
        float[] means = window.Run((host, world) =>
        {
            Pictures.Sun(50f, 0f);
            MeshRenderer r = Pictures.Object(MeshPrimitives.Sphere(0.8f), new Vector3(0, 0, 4), new Color(0.2f, 0.3f, 0.6f));
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 4));
            var result = new List<float>();
            // Going back to 0 on the same object shows that the glow leaves nothing behind: the
            // first and last means may differ by 1 at most.
            foreach (int value in new[] { 0, 3, 0 })
            {
                r.Material.SetInt(RaylibRenderer.GlowProperty, value);
                host.Step(1);
                result.Add(Pictures.MeanLuma(cam.TargetTexture, 44, 44, 84, 84));
            }
            return result.ToArray();
        });
        Assert.True(means[1] > means[0] + 50f, $"plain {means[0]:0}, glowing {means[1]:0}");
        Assert.Equal(means[0], means[2], 1f);
    }

    [Theory]
    [InlineData(true, 0.97, 1.03)]
    [InlineData(false, 0.05, 0.3)]
    public void An_orthographic_camera_keeps_sizes_with_distance(bool ortho, double minRatio, double maxRatio)
    {
        var (near, far) = window.Run((host, world) =>
        {
            Pictures.Sun(30f, 20f);
            MeshRenderer r = Pictures.Object(Cube, new Vector3(0, 0, 4), Color.White);
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1), ortho: ortho, orthoSize: 2f);
            host.Step(1);
            int a = Pictures.Coverage(cam.TargetTexture).count;
            // The same cube moves to four times the distance and is drawn into the same texture,
            // so the first count must be taken before this.
            r.Transform.Position = new Vector3(0, 0, 16);
            host.Step(1);
            return (a, Pictures.Coverage(cam.TargetTexture).count);
        });
        // In perspective the area falls with the square of the distance, (4 / 16)² or about 0.06,
        // inside the range 0.05 to 0.3. An orthographic view must stay near 1.
        double ratio = far / (double)near;
        Assert.InRange(ratio, minRatio, maxRatio);
    }

    [Theory]
    [InlineData(1.5f, 0f, 1, 0)]
    [InlineData(-1.5f, 0f, -1, 0)]
    [InlineData(0f, 1.2f, 0, 1)]
    [InlineData(0f, -1.2f, 0, -1)]
    public void The_world_is_left_handed_on_screen_where_the_camera_math_says(float x, float y, int expectRight, int expectUp)
    {
        var (centre, predicted) = window.Run((host, world) =>
        {
            Pictures.Sun(30f, 20f);
            Pictures.Object(MeshPrimitives.Sphere(0.4f), new Vector3(x, y, 5), Color.White);
            // Looking along +z: +x must land right of centre, +y above it (pixel rows count from the bottom).
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));
            host.Step(1);
            Vector3 p = cam.WorldToScreenPoint(new Vector3(x, y, 5));
            // Coverage averages whole pixel indices, while the projected point is continuous.
            // Pixel centres lie half a pixel further, which is why 0.5 is added before the two are
            // compared.
            return (Pictures.Coverage(cam.TargetTexture).centre, new Vector2(p.X, p.Y));
        });
        // 63.5 is the middle of the indices 0 to 127. Dividing by 10 and rounding turns offsets
        // below 5 pixels into 0, so noise on the other axis does not count; x = 1.5 at distance 5
        // lands about 53 pixels out, which gives sign 1.
        Assert.Equal(expectRight, Math.Sign(MathF.Round((centre.X - 63.5f) / 10f)));
        Assert.Equal(expectUp, Math.Sign(MathF.Round((centre.Y - 63.5f) / 10f)));
        // Clicks are turned into rays with the same math, so the picture must agree with it.
        Assert.True(Vector2.Distance(centre + new Vector2(0.5f), predicted) < 1.5f, $"drawn at {centre}, camera math says {predicted}");
    }

    [Fact]
    public void Textures_stand_upright_on_meshes_and_a_render_texture_shows_what_its_camera_saw()
    {
        var (bottom, top, previewBottom, previewTop) = window.Run((host, world) =>
        {
            // Without smoothing, the red and blue rows meet in a hard edge and the sampled pixels
            // hold pure colours.
            var picture = new Texture2D(2, 2) { Bilinear = false };
            picture.SetPixel(0, 0, new Color32(255, 0, 0)); picture.SetPixel(1, 0, new Color32(255, 0, 0));
            picture.SetPixel(0, 1, new Color32(0, 0, 255)); picture.SetPixel(1, 1, new Color32(0, 0, 255));
            picture.Apply();
            MeshRenderer quad = Pictures.Object(MeshPrimitives.Quad(2f, 2f), new Vector3(0, 0, 3), Color.White);
            quad.SharedMaterial.MainTexture = picture;
            // The scene has no light, so the quads must show their texture colours unlit.
            quad.SharedMaterial.Lit = false;
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));

            // A second camera films the quad; a second quad far off to the side shows that film.
            Camera film = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1), size: 64);
            // Cameras draw in order of depth; the film has to be drawn before the viewer that
            // shows it.
            film.Depth = -1f;
            // Layer 0 only: the film camera must not draw the screen on layer 4, which uses the
            // film's own target as its texture.
            film.CullingMask = 1;
            MeshRenderer screen = Pictures.Object(MeshPrimitives.Quad(2f, 2f), new Vector3(40, 0, 3), Color.White);
            screen.GameObject.Layer = 4;
            screen.SharedMaterial.MainTexture = film.TargetTexture;
            screen.SharedMaterial.Lit = false;
            Camera viewer = Pictures.Camera(new Vector3(40, 0, 0), new Vector3(40, 0, 3));
            viewer.CullingMask = 1 << 4;
            host.Step(2);
            Texture2D t = cam.TargetTexture, v = viewer.TargetTexture;
            // Samples lie at equal distances below and above the middle row 64, 14 rows for the
            // quad and 8 for the film. A picture upside down would swap red and blue, and a flip
            // in the render texture alone would show only in the second pair.
            return (t.GetPixel(64, 50), t.GetPixel(64, 78), v.GetPixel(64, 56), v.GetPixel(64, 72));
        });
        Assert.True(bottom.R > 200 && bottom.B < 50, $"bottom {bottom}");
        Assert.True(top.B > 200 && top.R < 50, $"top {top}");
        Assert.True(previewBottom.R > 150 && previewBottom.B < 80, $"film bottom {previewBottom}");
        Assert.True(previewTop.B > 150 && previewTop.R < 80, $"film top {previewTop}");
    }

    [Fact]
    public void A_big_carpet_whose_middle_is_behind_the_camera_is_still_drawn()
    {
        float seen = window.Run((host, world) =>
        {
            Pictures.Sun(60f, 0f);
            // The plane reaches from z = -190 to z = 10, so only its last 10 units are ahead of
            // the camera. Culling by the centre point would drop it.
            Pictures.Object(MeshPrimitives.Plane(200f, 200f), new Vector3(0, 0, -90f), Color.White);
            Camera cam = Pictures.Camera(new Vector3(0, 1, 0), new Vector3(0, 0, 5));
            host.Step(1);
            // The lowest 20 rows look at the ground just ahead of the camera.
            return Pictures.MeanLuma(cam.TargetTexture, 0, 0, 128, 20);
        });
        Assert.True(seen > 60f, $"the carpet in front of the camera shows with brightness {seen:0}");
    }

    [Fact]
    public void A_mirrored_object_and_a_mesh_beyond_16_bit_indices_are_both_drawn()
    {
        var (mirrored, big) = window.Run((host, world) =>
        {
            Pictures.Sun(30f, 20f);
            MeshRenderer flipped = Pictures.Object(Cube, new Vector3(0, 0, 4), Color.White, yaw: 30f);
            flipped.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));
            host.Step(1);
            int a = Pictures.Coverage(cam.TargetTexture).count;
            // Removed at once, so that the second count holds the sphere alone.
            world.DestroyImmediate(flipped.GameObject);

            Mesh sphere = MeshPrimitives.Sphere(1f, 300, 250);
            // Guards the test's own premise: with fewer vertices, 16-bit indices would suffice and
            // the case would go untested. A failure in here reaches the test wrapped in the
            // AggregateException that Run throws.
            Assert.True(sphere.Vertices.Length > 65535);
            Pictures.Object(sphere, new Vector3(0, 0, 5), Color.White);
            host.Step(1);
            return (a, Pictures.Coverage(cam.TargetTexture).count);
        });
        Assert.True(mirrored > 1500, $"mirrored cube covers {mirrored} pixels");
        Assert.True(big > 1500, $"big sphere covers {big} pixels");
    }

    [Fact]
    public void A_render_texture_read_back_writes_an_rgb_png_of_its_size_that_decodes_to_the_same_pixels()
    {
        Texture2D picture = window.Run((host, world) =>
        {
            Pictures.Sun(40f, 30f);
            Pictures.Object(Cube, new Vector3(-0.8f, 0.3f, 4), new Color(0.9f, 0.3f, 0.2f), 20f);
            Pictures.Object(MeshPrimitives.Sphere(0.6f), new Vector3(0.9f, -0.2f, 4), new Color(0.2f, 0.5f, 0.9f));
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));
            // Replaces the helper's square target; unequal sides reveal a swapped width and
            // height.
            cam.TargetTexture = new RenderTexture(96, 64);
            cam.BackgroundColor = new Color(0.95f, 0.9f, 0.8f);
            host.Step(1);
            return cam.TargetTexture;
        });
        byte[] png = picture.EncodeToPNG();
        // The header fields begin after 8 signature bytes and 8 bytes of chunk length and type:
        // width at 16, height at 20, bit depth at 24.
        Assert.Equal(96, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(64, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(2, png[25]);   // truecolour without alpha
        Texture2D decoded = Png.Decode(png);
        Assert.Equal((96, 64), (decoded.Width, decoded.Height));
        // The comparison includes alpha. The file stores none and decodes as 255, so the picture
        // read back must be fully opaque.
        Assert.Equal(picture.Pixels, decoded.Pixels);
        // The top left corner shows bare background: 0.95 * 255 = 242.25 gives 242, 0.9 * 255 =
        // 229.5 gives 230, and 0.8 * 255 = 204.
        Assert.Equal(new Color32(242, 230, 204), picture.GetPixel(0, 63));
        // The background has a luma of about 231 and so counts as covered at threshold 200; any
        // darker pixel of the objects makes the count fall short of the total.
        Assert.True(Pictures.Coverage(picture, 200f).count < picture.Pixels.Length, "the objects show on the background");
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_switched_off_camera_draws_nothing()
    {
        var (both, afterOff) = window.Run((host, world) =>
        {
            Pictures.Sun(30f, 20f);
            // Both cameras draw into this one texture, each seeing only one of the cubes through
            // its mask.
            var target = new RenderTexture(128, 128);
            Pictures.Object(Cube, new Vector3(-1.2f, 0, 5), Color.White);
            MeshRenderer overlay = Pictures.Object(Cube, new Vector3(1.2f, 0, 5), Color.White);
            overlay.GameObject.Layer = 5;
            Camera back = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));
            back.TargetTexture = target;
            back.CullingMask = ~(1 << 5);
            Camera front = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));
            front.TargetTexture = target;
            front.Depth = 1f;
            // Clears depth but keeps the colours, so the first camera's cube survives under the
            // second camera's picture.
            front.ClearFlags = CameraClearFlags.Depth;
            front.CullingMask = 1 << 5;
            host.Step(1);
            var c1 = (Pictures.MeanLuma(target, 20, 54, 44, 74), Pictures.MeanLuma(target, 84, 54, 108, 74));
            front.Enabled = false;
            host.Step(1);
            return (c1, Pictures.MeanLuma(target, 84, 54, 108, 74));
        });
        Assert.True(both.Item1 > 60f && both.Item2 > 60f, $"left {both.Item1:0}, right {both.Item2:0}: the second camera draws over the first");
        // With the front camera off, the back one still clears the texture to black and leaves
        // layer 5 out, so the right side must be dark.
        Assert.True(afterOff < 5f, $"right side after switching the camera off: {afterOff:0}");
    }

    [Fact]
    public void Particles_show_while_playing_and_go_after_stopping()
    {
        var (playing, stopped) = window.Run((host, world) =>
        {
            var go = new GameObject("Smoke");
            go.Transform.Position = new Vector3(0, -0.5f, 4);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            ps.StartSize = 0.4f;
            ps.Play();
            Camera cam = Pictures.Camera(Vector3.Zero, new Vector3(0, 0, 1));
            host.Step(40);
            int a = Pictures.Coverage(cam.TargetTexture).count;
            // Stopping is judged only after 150 more frames, which leaves particles already in the
            // air time to die out; then not one pixel may remain.
            ps.Stop();
            host.Step(150);
            return (a, Pictures.Coverage(cam.TargetTexture).count);
        });
        Assert.True(playing > 300, $"smoke covers {playing} pixels");
        Assert.Equal(0, stopped);
    }

    [Fact]
    public void The_ui_pass_draws_over_the_scene_with_the_origin_at_the_bottom_left_and_clips_to_scissors()
    {
        Texture2D screen = window.Run((host, world) =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;
            var picture = new Texture2D(2, 2);
            picture.SetPixel(0, 0, new Color32(255, 0, 0)); picture.SetPixel(1, 0, new Color32(255, 0, 0));
            picture.SetPixel(0, 1, new Color32(0, 0, 255)); picture.SetPixel(1, 1, new Color32(0, 0, 255));
            picture.Bilinear = false;
            picture.Apply();
            var list = new UiDrawList();
            list.FillRect(new Rect(0, 0, 40, 30), new Color(0, 1, 0));
            // The third argument is the part of the picture to show in texture coordinates, here
            // all of it.
            list.DrawTexture(new Rect(100, 100, 40, 40), picture, new Rect(0, 0, 1, 1), Color.White);
            list.PushScissor(new Rect(200, 0, 20, 240));
            // The bar spans x = 180 to 280 and the scissor x = 200 to 220. The checks at 190 and
            // 240 therefore lie inside the bar but outside the scissor, and only 210 may be white.
            list.FillRect(new Rect(180, 50, 100, 20), Color.White);
            list.PopScissor();
            host.Renderer.ExtraUi = list;
            try
            {
                host.Renderer.CaptureNextFrame();
                host.Step(1);
                return host.Renderer.LastCapture;
            }
            finally { host.Renderer.ExtraUi = null; }
        });
        Assert.Equal((RealWindow.Width, RealWindow.Height), (screen.Width, screen.Height));
        Assert.True(screen.GetPixel(10, 10).G > 200 && screen.GetPixel(10, 200).G < 30, "the green box sits at the bottom-left");
        Assert.True(screen.GetPixel(120, 105).R > 200, "the picture's row 0 is at its bottom");
        Assert.True(screen.GetPixel(120, 135).B > 200, "and its top row at its top");
        Assert.True(screen.GetPixel(210, 60).R > 200, "inside the scissor");
        Assert.True(screen.GetPixel(190, 60).R < 30 && screen.GetPixel(240, 60).R < 30, "clipped outside it");
    }

    [Fact]
    public void Text_uses_a_system_font_with_turkish_and_western_accents_and_measures_like_it_draws()
    {
        var (font, hasAccents, widthShort, widthLong, inked) = window.Run((host, world) =>
        {
            FontSet f = host.Fonts;
            var list = new UiDrawList();
            list.DrawText(new Rect(10, 100, 300, 40), "Çiğdem ışık İstanbul Œuvre", 30f, Color.White, TextAnchor.UpperLeft);
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
            host.Renderer.ExtraUi = list;
            try
            {
                host.Renderer.CaptureNextFrame();
                host.Step(1);
            }
            finally { host.Renderer.ExtraUi = null; }
            Texture2D s = host.Renderer.LastCapture;
            // Counts bright pixels inside the text's own 300 x 40 rectangle, so text drawn
            // elsewhere would not pass.
            int ink = 0;
            for (int y = 100; y < 140; y++)
                for (int x = 10; x < 310; x++)
                    if (Pictures.Luma(s.GetPixel(x, y)) > 128) ink++;
            return (f, f.HasGlyphs("ÇçĞğİıŞşÖöÜüßéèêàñœ€"), TextMeasurement.For(world).MeasureWidth("Tren", 30f), f.MeasureWidth("Tren Tren", 30f), ink);
        });
        Assert.False(font.IsBuiltIn, "a TrueType font was found (install fonts-dejavu-core)");
        Assert.True(hasAccents, "every accented letter has its own glyph");
        // The longer text is the word twice plus a space: a word 60 wide allows 120 to 156. One
        // width comes from the world's measurement and the other from the font set, so the two
        // must also agree with each other.
        Assert.InRange(widthLong, widthShort * 2f, widthShort * 2.6f);
        Assert.True(inked > 200, $"the text line put {inked} bright pixels on the screen");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_broken_font_file_gives_the_built_in_font_and_a_warning(bool fileExists)
    {
        // The random name makes sure the file is absent unless the test writes it. File.Delete
        // accepts a missing file, so the cleanup serves both cases.
        string path = Path.Combine(Path.GetTempPath(), $"carpetrails-not-a-font-{Guid.NewGuid():N}.ttf");
        if (fileExists) File.WriteAllText(path, "this is not a TrueType font");
        var (builtIn, width, logged) = window.Run((host, world) =>
        {
            try
            {
                using FontSet f = FontSet.Load(path, world.Log);
                // The values are worked out before the using disposes the font set.
                return (f.IsBuiltIn, f.MeasureWidth("Tren", 20f), world.Log.Entries.Any(e => e.Message.Contains("built-in font")));
            }
            finally { File.Delete(path); }
        });
        Assert.True(builtIn);
        // The fallback must be usable, not just present: it still has to measure text.
        Assert.True(width > 10f);
        Assert.True(logged);
    }

    [Fact]
    public void The_post_processing_volume_darkens_the_corners_and_can_be_switched_off()
    {
        var (onCorner, onCentre, offCorner) = window.Run((host, world) =>
        {
            // This camera gets no target texture, so it draws to the window, which is what the
            // capture reads.
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.8f, 0.8f, 0.8f);
            PostProcessVolume post = new GameObject("Post").AddComponent<PostProcessVolume>();
            post.Vignette = 0.5f;
            host.Renderer.CaptureNextFrame();
            host.Step(1);
            Texture2D on = host.Renderer.LastCapture;
            post.Enabled = false;
            host.Renderer.CaptureNextFrame();
            host.Step(1);
            Texture2D off = host.Renderer.LastCapture;
            return (Pictures.Luma(on.GetPixel(2, 2)), Pictures.Luma(on.GetPixel(160, 120)), Pictures.Luma(off.GetPixel(2, 2)));
        });
        Assert.True(onCorner < onCentre - 30f, $"corner {onCorner:0}, centre {onCentre:0}");
        // 0.8 * 255 = 204: without the effect the corner keeps the plain background brightness.
        Assert.Equal(204f, offCorner, 2f);
    }

    [Fact]
    public void A_resized_window_reaches_the_input_layer_and_the_next_picture()
    {
        var (screen, captured) = window.Run((host, world) =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            // Resizes through the library itself, past the host, which has to notice the new size
            // while stepping.
            Raylib_cs.Raylib.SetWindowSize(400, 300);
            try
            {
                // Several frames, since a window system may deliver a resize late.
                host.Step(3);
                host.Renderer.CaptureNextFrame();
                host.Step(1);
                return ((world.Input.ScreenWidth, world.Input.ScreenHeight), (host.Renderer.LastCapture.Width, host.Renderer.LastCapture.Height));
            }
            finally
            {
                // The window is shared, so the old size is restored, and the steps after it let
                // the change arrive before the next test draws.
                Raylib_cs.Raylib.SetWindowSize(RealWindow.Width, RealWindow.Height);
                host.Step(3);
            }
        });
        Assert.Equal((400, 300), screen);
        Assert.Equal((400, 300), captured);
    }
}
