/*
 * Checks by sampling that a shape's DistanceRange encloses its Distance. For random boxes it asks
 * the shape for the nearest and farthest distance, then walks a grid of points inside the box and
 * compares each one with that range. The theory receives only a name and looks the shape up in a
 * static table.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

/// <summary>
/// The painter decides whole tiles of pixels from a shape's bound on its distance; a bound that
/// is too tight would leave pixels unpainted or painted solid at an edge.
/// </summary>
public class ShapeBoundTests
{
    private static readonly Dictionary<string, TexturePainter.IShape> _shapes = new()
    {
        ["circle"] = new TexturePainter.EllipseShape(new Rect(10, 10, 80, 80)),
        ["long flat ellipse"] = new TexturePainter.EllipseShape(new Rect(0, 40, 400, 6)),
        ["tall thin ellipse"] = new TexturePainter.EllipseShape(new Rect(50, 0, 3, 300)),
        ["hill-like ellipse, wider than the picture"] = new TexturePainter.EllipseShape(new Rect(-100, 20, 700, 500)),
        ["rounded box"] = new TexturePainter.RoundedBox(new Rect(5, 5, 120, 60), 18f),
        ["square box"] = new TexturePainter.RoundedBox(new Rect(-3, 7, 40, 40), 0f),
        ["pill"] = new TexturePainter.RoundedBox(new Rect(0, 0, 200, 30), 15f),
        ["concave polygon"] = new TexturePainter.PolygonShape([new(0, 0), new(100, 0), new(100, 100), new(50, 20), new(0, 100)]),
        ["sliver"] = new TexturePainter.PolygonShape([new(0, 0), new(300, 2), new(0, 4)]),
    };

    public static TheoryData<string> Shapes => new(_shapes.Keys);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_point_of_a_box_lies_within_the_shapes_bound_on_its_distance(string name)
    {
        var shape = _shapes[name];
        // The seed is the name's length, so a failing box comes back on the next run. Names of
        // equal length, such as circle and sliver, get the same boxes.
        var random = new Random(name.Length);
        for (var box = 0; box < 3000; box++)
        {
            var min = new Vector2(random.NextSingle() * 500f - 100f, random.NextSingle() * 500f - 100f);
            // Two boxes in three are 7 by 7; each third one has random sides below 40, which
            // brings in long, thin boxes.
            var size = box % 3 == 0 ? new Vector2(random.NextSingle() * 40f, random.NextSingle() * 40f) : new Vector2(7f, 7f);
            shape.DistanceRange(min, min + size, out var nearest, out var farthest);
            // A side of 7 gives about seven samples. The 0.25 floor keeps the loop moving when a
            // random side is close to zero.
            for (var y = 0f; y <= size.Y; y += MathF.Max(size.Y / 6f, 0.25f))
            {
                for (var x = 0f; x <= size.X; x += MathF.Max(size.X / 6f, 0.25f))
                {
                    var d = shape.Distance(min + new Vector2(x, y));
                    // The slack of 1e-3 absorbs float rounding between the two calculations.
                    Assert.True(d >= nearest - 1e-3f && d <= farthest + 1e-3f, $"{name}: {d} at {min + new Vector2(x, y)} outside [{nearest}, {farthest}] of the box at {min} sized {size}");
                }
            }
        }
    }
}
