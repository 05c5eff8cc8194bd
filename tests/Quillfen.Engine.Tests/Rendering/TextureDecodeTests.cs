using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

public class TextureDecodeTests
{
    // A 2×2 RGBA PNG, each row a red and a green pixel.
    private const string SmallPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEElEQVR4nGP4z8DwHwohFABFzAf5Zsv/OQAAAABJRU5ErkJggg==";

    public static TheoryData<string, string> BrokenImages => new()
    {
        // A JPEG whose first segment claims more bytes than follow: the decoder used to seek past
        // the end and then wait for the end forever.
        { "jpeg segment longer than the file", "/9j/7EVYFjTf05huCmvfk/4sBtFiaaaQUJvs3N9Js3xCp2c1GfLMe8Y4OXErSbbLmJJBVm7Q" },
        { "truncated jpeg segment", "/9j/4QEAAAAA" },

        // Damaged PNG chunks whose lengths make the decoder seek before the start.
        { "png chunk seeking back", "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0k3QAAFvhEQVR4nGP8z8DwnwEIGBkZgBgYAAA1BQIBnQ0xaAAAAABJRU5ErkJggg==" },
        { "png end chunk broken", "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFklEQVR4nGP8z8DwnwEIGBkZGRgYAAA1BQIBrQ0xaJoAAAByRU5ErkJggg==" },
        { "not an image", "aGVsbG8gd29ybGQ=" },
    };

    [Fact]
    public void A_png_decodes_to_its_size_in_rgba()
    {
        var texture = Texture.Decode(Convert.FromBase64String(SmallPng), "small");

        Assert.NotNull(texture);
        Assert.Equal((2, 2, 16, "small"), (texture.Width, texture.Height, texture.Pixels.Length, texture.Name));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 }, texture.Pixels[..8]);
    }

    [Theory]
    [MemberData(nameof(BrokenImages))]
    public void Broken_bytes_give_no_texture(string what, string base64)
    {
        Assert.True(Texture.Decode(Convert.FromBase64String(base64)) is null, what);
    }
}
