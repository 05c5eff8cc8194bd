using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// Paints shapes into an image made by code, one over the other, with anti-aliased edges:
/// rounded rectangles, ellipses, polygons and gradients, each in a <see cref="ShapeStyle"/>.
/// Coordinates are pixels from the top-left corner, y down. Meant for start-up, not per frame.
/// </summary>
/// <remarks>
/// The shapes are only noted as they come; <see cref="ToTexture"/> paints them. Pictures are
/// painted once per process: a second painter with the same size and the same shapes in the
/// same order gets the pixels the first one painted, so scenes built again (on every visit, and
/// in every test host) cost no painting. Textures painted alike therefore share their pixels:
/// edit a copy, never <see cref="Texture.Pixels"/> of a painted texture. Painters may work on
/// any thread, each painter on one: a picture asked for while another thread paints it waits for
/// those pixels, so pictures can be painted ahead on worker threads and found ready later.
/// </remarks>
public sealed class TexturePainter
{
    // How many pixels the outline takes to blend into the fill.
    private const float OutlineSoftness = 1.25f;

    // Every picture painted (or being painted) in this process, by size and shapes. Art is a
    // fixed set of pictures, so the cache stays as small as the art.
    private static readonly Dictionary<Picture, Lazy<byte[]>> _painted = new();

    private readonly List<Stroke> _strokes = new();

    // Premultiplied RGBA, so layers compose with one multiply-add; made only to paint.
    private float[] _pixels = Array.Empty<float>();

    public TexturePainter(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A rounded rectangle; the radius is clamped to half the shorter side.</summary>
    public void FillRoundedRect(Rect area, float radius, ShapeStyle style)
    {
        var r = Math.Clamp(radius, 0f, MathF.Min(area.Width, area.Height) / 2f);
        _strokes.Add(new Stroke(StrokeKind.Box, area, r, style, null, null));
    }

    /// <summary>An ellipse (a circle in a square) filling <paramref name="area"/>.</summary>
    public void FillEllipse(Rect area, ShapeStyle style) => _strokes.Add(new Stroke(StrokeKind.Ellipse, area, 0f, style, null, null));

    /// <summary>A polygon through the given corners (at least three), in order.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, ShapeStyle style)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        }

        var copy = corners.ToArray();
        var min = copy[0];
        var max = copy[0];
        foreach (var c in copy)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }

        _strokes.Add(new Stroke(StrokeKind.Polygon, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), 0f, style, null, copy));
    }

    /// <summary>A rectangle running from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillVerticalGradient(Rect area, Color top, Color bottom) =>
        _strokes.Add(new Stroke(StrokeKind.Box, area, 0f, new ShapeStyle(top).WithGradient(bottom), null, null));

    /// <summary>A rectangle running from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public void FillHorizontalGradient(Rect area, Color left, Color right) =>
        _strokes.Add(new Stroke(StrokeKind.Box, area, 0f, new ShapeStyle(left), right, null));

    /// <summary>The painted image as a texture (straight alpha); its pixels are shared with every picture painted alike.</summary>
    public Texture ToTexture(string name) => new(Width, Height, PaintedPixels(), name);

    private byte[] PaintedPixels()
    {
        var picture = new Picture(Width, Height, _strokes.ToArray());
        Lazy<byte[]> pixels;
        lock (_painted)
        {
            if (!_painted.TryGetValue(picture, out pixels!))
            {
                pixels = new Lazy<byte[]>(() => Paint(picture.Strokes), LazyThreadSafetyMode.ExecutionAndPublication);
                _painted.Add(picture, pixels);
            }
        }

        // Painted outside the lock: the first asker paints, and whoever asks meanwhile waits for it.
        return pixels.Value;
    }

    private byte[] Paint(Stroke[] strokes)
    {
        _pixels = new float[Width * Height * 4];
        foreach (var stroke in strokes)
        {
            switch (stroke.Kind)
            {
                case StrokeKind.Box:
                    Paint(new RoundedBox(stroke.Area, stroke.Radius), stroke.Area, stroke.Style, stroke.HorizontalTo);
                    break;
                case StrokeKind.Ellipse:
                    Paint(new EllipseShape(stroke.Area), stroke.Area, stroke.Style);
                    break;
                default:
                    Paint(new PolygonShape(stroke.Corners!), stroke.Area, stroke.Style);
                    break;
            }
        }

        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _pixels[i + 3];
            if (a <= 0f)
            {
                continue;
            }

            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }

        _pixels = Array.Empty<float>();
        BleedIntoClear(bytes);
        return bytes;
    }

    private void Paint<TShape>(TShape shape, Rect bounds, ShapeStyle style, Color? horizontalTo = null)
        where TShape : struct, IShape
    {
        if (style.HasShadow)
        {
            Layer(shape, bounds, style.ShadowOffset, bounds, style with { FillBottom = null, OutlineWidth = 0f, Fill = style.Shadow }, null);
        }

        Layer(shape, bounds, Vector2.Zero, bounds, style, horizontalTo);
    }

    private void Layer<TShape>(TShape shape, Rect bounds, Vector2 offset, Rect gradientArea, ShapeStyle style, Color? horizontalTo)
        where TShape : struct, IShape
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X + offset.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Y + offset.Y) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.XMax + offset.X) + 1);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.YMax + offset.Y) + 1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - offset;
                var d = shape.Distance(p);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var color = style.Fill;
                if (style.FillBottom is { } bottom)
                {
                    color = Color.Lerp(style.Fill, bottom, gradientArea.Height > 0f ? (p.Y - gradientArea.Y) / gradientArea.Height : 0f);
                }
                else if (horizontalTo is { } right)
                {
                    color = Color.Lerp(style.Fill, right, gradientArea.Width > 0f ? (p.X - gradientArea.X) / gradientArea.Width : 0f);
                }

                if (style.OutlineWidth > 0f)
                {
                    color = Color.Lerp(color, style.Outline, (d + style.OutlineWidth) / OutlineSoftness + 0.5f);
                }

                Blend((y * Width + x) * 4, color, coverage);
            }
        }
    }

    private void Blend(int i, Color color, float coverage)
    {
        var a = color.A * coverage;
        var keep = 1f - a;
        _pixels[i] = color.R * a + _pixels[i] * keep;
        _pixels[i + 1] = color.G * a + _pixels[i + 1] * keep;
        _pixels[i + 2] = color.B * a + _pixels[i + 2] * keep;
        _pixels[i + 3] = a + _pixels[i + 3] * keep;
    }

    /// <summary>
    /// Gives fully clear pixels the colour of their painted neighbours, so filtering at an edge
    /// fades the shape's own colour out instead of darkening it towards black.
    /// </summary>
    private void BleedIntoClear(byte[] bytes)
    {
        var source = (byte[])bytes.Clone();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                if (source[i + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                        {
                            continue;
                        }

                        var j = (ny * Width + nx) * 4;
                        if (source[j + 3] != 0)
                        {
                            r += source[j];
                            g += source[j + 1];
                            b += source[j + 2];
                            n++;
                        }
                    }
                }

                if (n > 0)
                {
                    bytes[i] = (byte)(r / n);
                    bytes[i + 1] = (byte)(g / n);
                    bytes[i + 2] = (byte)(b / n);
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
    private interface IShape
    {
        float Distance(Vector2 p);
    }

    private readonly struct RoundedBox : IShape
    {
        private readonly Vector2 _center;
        private readonly Vector2 _inner;
        private readonly float _radius;

        public RoundedBox(Rect area, float radius)
        {
            _center = area.Center;
            _inner = new Vector2(area.Width / 2f - radius, area.Height / 2f - radius);
            _radius = radius;
        }

        public float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - _center) - _inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
        }
    }

    private readonly struct EllipseShape : IShape
    {
        private readonly Vector2 _center;
        private readonly Vector2 _radii;

        public EllipseShape(Rect area)
        {
            _center = area.Center;
            _radii = new Vector2(MathF.Max(area.Width / 2f, 1e-3f), MathF.Max(area.Height / 2f, 1e-3f));
        }

        public float Distance(Vector2 p)
        {
            // First-order distance to an ellipse: exact for circles, close enough near the edge otherwise.
            var q = p - _center;
            var k0 = (q / _radii).Length();
            var k1 = (q / (_radii * _radii)).Length();
            return k1 > 0f ? k0 * (k0 - 1f) / k1 : -MathF.Min(_radii.X, _radii.Y);
        }
    }

    private readonly struct PolygonShape : IShape
    {
        private readonly Vector2[] _corners;

        public PolygonShape(Vector2[] corners)
        {
            _corners = corners;
        }

        public float Distance(Vector2 p)
        {
            var v = _corners;
            var best = Vector2.DistanceSquared(p, v[0]);
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                {
                    inside = !inside;
                }
            }

            var distance = MathF.Sqrt(best);
            return inside ? -distance : distance;
        }
    }

    private enum StrokeKind
    {
        Box,
        Ellipse,
        Polygon,
    }

    /// <summary>One shape as asked for: all that changes how it is painted.</summary>
    private readonly record struct Stroke(StrokeKind Kind, Rect Area, float Radius, ShapeStyle Style, Color? HorizontalTo, Vector2[]? Corners)
    {
        public bool Equals(Stroke other) =>
            Kind == other.Kind && Area == other.Area && Radius.Equals(other.Radius) && Style == other.Style
            && HorizontalTo == other.HorizontalTo && Corners.AsSpan().SequenceEqual(other.Corners.AsSpan());

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(Kind);
            hash.Add(Area);
            hash.Add(Radius);
            hash.Add(Style);
            hash.Add(HorizontalTo);
            foreach (var corner in Corners.AsSpan())
            {
                hash.Add(corner);
            }

            return hash.ToHashCode();
        }
    }

    /// <summary>A picture's size and its shapes in order: the key of the painted pixels.</summary>
    private sealed class Picture(int width, int height, Stroke[] strokes) : IEquatable<Picture>
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public Stroke[] Strokes { get; } = strokes;

        public bool Equals(Picture? other) =>
            other is not null && Width == other.Width && Height == other.Height && Strokes.AsSpan().SequenceEqual(other.Strokes);

        public override bool Equals(object? obj) => Equals(obj as Picture);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(Width);
            hash.Add(Height);
            foreach (var stroke in Strokes)
            {
                hash.Add(stroke);
            }

            return hash.ToHashCode();
        }
    }
}
