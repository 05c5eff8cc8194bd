using StbImageSharp;

namespace Quillfen.App.Tests;

/// <summary>A saved canvas shot, read back for a few robust facts about what it shows.</summary>
internal sealed class CanvasShot
{
    private readonly ImageResult _image;

    private CanvasShot(string name, ImageResult image)
    {
        Name = name;
        _image = image;
    }

    public string Name { get; }

    /// <summary>Reads a shot; fails the test unless it was written as a whole 1920×1080 canvas.</summary>
    public static CanvasShot Load(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(File.Exists(path), name + " was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.True((image.Width, image.Height) == (1920, 1080), $"{name} is {image.Width}×{image.Height}, not the 1920×1080 canvas");
        return new CanvasShot(name, image);
    }

    public ShotColor At(int x, int y)
    {
        var i = (y * _image.Width + x) * 4;
        return new ShotColor(_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>The mean colour of a rectangle: steadier than one pixel where small things move over a scene.</summary>
    public ShotColor Average(int left, int top, int width, int height)
    {
        long r = 0, g = 0, b = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var c = At(x, y);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
            }
        }

        var n = (long)width * height;
        return new ShotColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>How many pixels of a rectangle are dark, as text and outlines are on a light panel.</summary>
    public int DarkPixels(int left, int top, int width, int height)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                if (At(x, y).Brightness < 110f)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
