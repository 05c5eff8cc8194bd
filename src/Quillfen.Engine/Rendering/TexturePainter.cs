using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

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

    // The side of the square tiles whose pixels are decided together where they can be.
    private const int Tile = 8;

    // Room for rounding in a distance bound, in pixels; far more than float error at these sizes.
    private const float BoundSlack = 0.05f;

    // Rows painted together, so their working pixels (premultiplied RGBA, so layers compose
    // with one multiply-add) stay few and in the cache.
    private const int BandRows = 32;

    // Every picture painted (or being painted) in this process, by size and shapes. Art is a
    // fixed set of pictures, so the cache stays as small as the art.
    private static readonly Dictionary<Picture, Lazy<byte[]>> _painted = new();

    private readonly List<Stroke> _strokes = new();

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
        var rowFloats = Width * 4;
        var band = ArrayPool<float>.Shared.Rent(rowFloats * BandRows);
        // Every byte is written below.
        var bytes = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
        for (var top = 0; top < Height; top += BandRows)
        {
            var end = Math.Min(Height, top + BandRows);
            var pixels = band.AsSpan(0, (end - top) * rowFloats);
            pixels.Clear();
            var rows = new Band(top, end, pixels);
            foreach (var stroke in strokes)
            {
                switch (stroke.Kind)
                {
                    case StrokeKind.Box:
                        Paint(new RoundedBox(stroke.Area, stroke.Radius), stroke.Area, stroke.Style, rows, stroke.HorizontalTo);
                        break;
                    case StrokeKind.Ellipse:
                        Paint(new EllipseShape(stroke.Area), stroke.Area, stroke.Style, rows);
                        break;
                    default:
                        Paint(new PolygonShape(stroke.Corners!), stroke.Area, stroke.Style, rows);
                        break;
                }
            }

            ToStraightBytes(pixels, bytes.AsSpan(top * rowFloats, pixels.Length));
        }

        ArrayPool<float>.Shared.Return(band);
        BleedIntoClear(bytes);
        return bytes;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ToStraightBytes(ReadOnlySpan<float> pixels, Span<byte> bytes)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a <= 0f)
            {
                bytes.Slice(i, 4).Clear();
                continue;
            }

            bytes[i] = ToByte(pixels[i] / a);
            bytes[i + 1] = ToByte(pixels[i + 1] / a);
            bytes[i + 2] = ToByte(pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
    }

    private void Paint<TShape>(TShape shape, Rect bounds, ShapeStyle style, Band rows, Color? horizontalTo = null)
        where TShape : struct, IShape
    {
        if (style.HasShadow)
        {
            Layer(shape, bounds, style.ShadowOffset, bounds, style with { FillBottom = null, OutlineWidth = 0f, Fill = style.Shadow }, null, rows);
        }

        Layer(shape, bounds, Vector2.Zero, bounds, style, horizontalTo, rows);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Layer<TShape>(TShape shape, Rect bounds, Vector2 offset, Rect gradientArea, ShapeStyle style, Color? horizontalTo, Band rows)
        where TShape : struct, IShape
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X + offset.X) - 1);
        var y0 = Math.Max(rows.Top, (int)MathF.Floor(bounds.Y + offset.Y) - 1);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.XMax + offset.X) + 1);
        var y1 = Math.Min(rows.End, (int)MathF.Ceiling(bounds.YMax + offset.Y) + 1);

        // Pixels whose distance is at least this are untouched; at most this, fully covered
        // in the fill's own colour (the outline's blend has run out).
        const float edge = 0.5f + BoundSlack;
        var solid = style.OutlineWidth > 0f ? -MathF.Max(0.5f, style.OutlineWidth + OutlineSoftness / 2f) - BoundSlack : -edge;

        // The style's parts as locals: the loop below runs for every pixel.
        var fill = style.Fill;
        var vertical = style.FillBottom.HasValue;
        var bottom = style.FillBottom.GetValueOrDefault();
        var horizontal = !vertical && horizontalTo.HasValue;
        var right = horizontalTo.GetValueOrDefault();
        var outlined = style.OutlineWidth > 0f;
        var outline = style.Outline;
        var outlineWidth = style.OutlineWidth;
        var pixels = rows.Pixels;

        // Tiles far enough from the edge need no distance per pixel: the shape bounds the
        // distance over the whole tile, which is exact enough to decide every pixel in it.
        for (var ty = y0; ty < y1; ty += Tile)
        {
            var tyEnd = Math.Min(y1, ty + Tile);
            for (var tx = x0; tx < x1; tx += Tile)
            {
                var txEnd = Math.Min(x1, tx + Tile);
                var first = new Vector2(tx + 0.5f, ty + 0.5f) - offset;
                var last = new Vector2(txEnd - 0.5f, tyEnd - 0.5f) - offset;
                shape.DistanceRange(first, last, out var nearest, out var farthest);
                if (nearest >= edge)
                {
                    continue;
                }

                var inside = farthest <= solid;
                for (var y = ty; y < tyEnd; y++)
                {
                    var py = y + 0.5f - offset.Y;
                    var rowColor = vertical ? Color.Lerp(fill, bottom, gradientArea.Height > 0f ? (py - gradientArea.Y) / gradientArea.Height : 0f) : fill;
                    var row = pixels.Slice((y - rows.Top) * Width * 4, Width * 4);
                    for (var x = tx; x < txEnd; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f) - offset;
                        var d = 0f;
                        var coverage = 1f;
                        if (!inside)
                        {
                            d = shape.Distance(p);
                            coverage = Math.Clamp(0.5f - d, 0f, 1f);
                            if (coverage <= 0f)
                            {
                                continue;
                            }
                        }

                        var color = horizontal ? Color.Lerp(fill, right, gradientArea.Width > 0f ? (p.X - gradientArea.X) / gradientArea.Width : 0f) : rowColor;
                        if (outlined && !inside)
                        {
                            color = Color.Lerp(color, outline, (d + outlineWidth) / OutlineSoftness + 0.5f);
                        }

                        var alpha = color.A * coverage;
                        var keep = 1f - alpha;
                        ref var px = ref row[x * 4];
                        px = color.R * alpha + px * keep;
                        ref var pg = ref row[x * 4 + 1];
                        pg = color.G * alpha + pg * keep;
                        ref var pb = ref row[x * 4 + 2];
                        pb = color.B * alpha + pb * keep;
                        ref var pa = ref row[x * 4 + 3];
                        pa = alpha + pa * keep;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Gives fully clear pixels the colour of their painted neighbours, so filtering at an edge
    /// fades the shape's own colour out instead of darkening it towards black.
    /// </summary>
    /// <remarks>
    /// Works in place: only clear pixels are written and only painted ones are read. A pixel is
    /// looked at only when a painted pixel lies within one step, found by spreading a row's
    /// paint one column each way over the three rows around it.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedIntoClear(byte[] bytes)
    {
        var column = new bool[Width];
        for (var y = 0; y < Height; y++)
        {
            var any = false;
            for (var x = 0; x < Width; x++)
            {
                var painted = false;
                for (var ny = Math.Max(0, y - 1); ny <= Math.Min(Height - 1, y + 1); ny++)
                {
                    painted |= bytes[((ny * Width) + x) * 4 + 3] != 0;
                }

                column[x] = painted;
                any |= painted;
            }

            if (!any)
            {
                continue;
            }

            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                if (bytes[i + 3] != 0 || !(column[x] || (x > 0 && column[x - 1]) || (x + 1 < Width && column[x + 1])))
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
                        if (bytes[j + 3] != 0)
                        {
                            r += bytes[j];
                            g += bytes[j + 1];
                            b += bytes[j + 2];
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

    /// <summary>
    /// Limiting before the cast keeps a value slightly above 1 from wrapping round to a dark byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
    internal interface IShape
    {
        float Distance(Vector2 p);

        /// <summary>Bounds on <see cref="Distance"/> over the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
        void DistanceRange(Vector2 min, Vector2 max, out float nearest, out float farthest);
    }

    /// <summary>Bounds for a true distance: it changes no faster than the point moves.</summary>
    private static void TrueDistanceRange<TShape>(in TShape shape, Vector2 min, Vector2 max, out float nearest, out float farthest)
        where TShape : struct, IShape
    {
        var reach = Vector2.Distance(min, max) / 2f;
        var d = shape.Distance((min + max) / 2f);
        nearest = d - reach;
        farthest = d + reach;
    }

    internal readonly struct RoundedBox : IShape
    {
        private readonly Vector2 _center;
        /// <summary>
        /// Half the box's size less the radius: the corner circles' centres, measured from the
        /// middle.
        /// </summary>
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
            // Taking absolute values folds the four quadrants into one. For a 40 by 20 box with
            // radius 5, _inner is (15, 5); a point 20 right of centre gives q = (5, -5) and
            // distance 0, and the centre gives -10.
            var q = Vector2.Abs(p - _center) - _inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
        }

        public void DistanceRange(Vector2 min, Vector2 max, out float nearest, out float farthest) =>
            TrueDistanceRange(this, min, max, out nearest, out farthest);
    }

    internal readonly struct EllipseShape : IShape
    {
        private readonly Vector2 _center;
        private readonly Vector2 _radii;

        public EllipseShape(Rect area)
        {
            _center = area.Center;
            // The small minimum keeps a flat area from causing a division by zero.
            _radii = new Vector2(MathF.Max(area.Width / 2f, 1e-3f), MathF.Max(area.Height / 2f, 1e-3f));
        }

        public float Distance(Vector2 p)
        {
            // First-order distance to an ellipse: exact for circles, close enough near the edge otherwise.
            var q = p - _center;
            // k0 is 1 on the edge, and k1 scales the result to pixels: for radius 10 and a point
            // 12 away, 1.2 * 0.2 / 0.12 = 2.
            var k0 = (q / _radii).Length();
            var k1 = (q / (_radii * _radii)).Length();
            // k1 is 0 at the exact centre, where the nearest edge is the shorter radius away.
            return k1 > 0f ? k0 * (k0 - 1f) / k1 : -MathF.Min(_radii.X, _radii.Y);
        }

        // The estimate is (k0 - 1) times k0 / k1, and k0 / k1 lies between the shorter and the
        // longer radius; k0 over a box is bounded exactly in the space scaled by the radii.
        public void DistanceRange(Vector2 min, Vector2 max, out float nearest, out float farthest)
        {
            var low = (min - _center) / _radii;
            var high = (max - _center) / _radii;
            var k0Min = Vector2.Clamp(Vector2.Zero, low, high).Length();
            var k0Max = Vector2.Max(Vector2.Abs(low), Vector2.Abs(high)).Length();
            var shorter = MathF.Min(_radii.X, _radii.Y);
            var longer = MathF.Max(_radii.X, _radii.Y);
            nearest = (k0Min - 1f) * (k0Min >= 1f ? shorter : longer);
            farthest = (k0Max - 1f) * (k0Max <= 1f ? shorter : longer);
        }
    }

    internal readonly struct PolygonShape : IShape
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
            // j trails i and starts at the last corner, so the closing edge is included.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // Finds the nearest point on the edge, held between its two ends; the floor on the
                // divisor covers repeated corners, whose edge has no length.
                var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                // Counts edges crossed by a ray towards larger x; an odd count means inside,
                // whichever way the corners run. The first test also rules out level edges, so the
                // division never meets zero.
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                {
                    inside = !inside;
                }
            }

            var distance = MathF.Sqrt(best);
            return inside ? -distance : distance;
        }

        public void DistanceRange(Vector2 min, Vector2 max, out float nearest, out float farthest) =>
            TrueDistanceRange(this, min, max, out nearest, out farthest);
    }

    /// <summary>The rows from <see cref="Top"/> up to <see cref="End"/> and their working pixels.</summary>
    private readonly ref struct Band(int top, int end, Span<float> pixels)
    {
        public int Top { get; } = top;

        public int End { get; } = end;

        public Span<float> Pixels { get; } = pixels;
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
