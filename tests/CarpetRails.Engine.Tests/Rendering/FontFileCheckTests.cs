using CarpetRails.Engine.Raylib;

namespace CarpetRails.Engine.Tests.Rendering;

public class FontFileCheckTests
{
    [Fact]
    public void A_real_face_passes_and_text_a_cut_face_or_tables_beyond_the_end_do_not()
    {
        string system = FontLocator.Find();
        if (system == null) return; // No face on this computer: the built-in font is all there is.
        byte[] face = File.ReadAllBytes(system);
        Assert.True(FontFileCheck.LooksLikeFont(face));

        Assert.False(FontFileCheck.LooksLikeFont("this is not a TrueType font"u8));
        Assert.False(FontFileCheck.LooksLikeFont(face.AsSpan(0, 100)));
        Assert.False(FontFileCheck.LooksLikeFont(face.AsSpan(0, face.Length / 2)));
        // A header that claims more tables than the file holds.
        byte[] lying = (byte[])face.Clone();
        lying[4] = 0xFF;
        Assert.False(FontFileCheck.LooksLikeFont(lying));
        Assert.False(FontFileCheck.LooksLikeFont(Array.Empty<byte>()));
    }
}
