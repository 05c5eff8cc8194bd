/*
 * Paints the run's backdrop, ground, obstacles and pick-ups into textures and returns them as one
 * set. Create calls a maker per sprite. Most makers open a canvas sized in world units through
 * Painter, draw in pixels from back to front, and close with Finish, which sets scale and pivot;
 * the sky, hills and ground choose their own resolution. Rows count downward, while pivots are
 * fractions from the bottom-left corner. The public size fields drive the painting, so code that
 * reads the same field stays in step with the picture. Random layouts are seeded and therefore
 * repeat.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scripts.BgScroller;
using static Quillfen.Game.Scenes.Run.ArtPainter;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run's world drawn by code: sky, far and near scenery, the ground tile, the obstacles,
/// the four gems and the Zelkor token coin. Obstacle sprites fill exactly their colliders' size.
/// </summary>
internal sealed class WorldArt
{
    /// <summary>
    /// Resolution of the canvases Painter opens, and the measure of the log beam's rows. The hills
    /// use 40 and the ground about 48, so changing this leaves them alone.
    /// </summary>
    public const float PixelsPerUnit = 96f;

    /// <summary>Tiles per ground segment; each tile is one twelfth of the segment.</summary>
    public const int TilesPerSegment = 12;
    /// <summary>
    /// Derived from the scroller's segment so that twelve tiles laid end to end span it without a
    /// gap or an overlap.
    /// </summary>
    public const float TileWidth = BgScroller.SegmentWidth / TilesPerSegment;

    /// <summary>Grass tufts stick this far above the walking surface.</summary>
    private const float TuftHeight = 0.14f;
    private const float GroundDepth = 2f;

    private WorldArt()
    {
    }

    public required Sprite Sky { get; init; }

    public required Sprite Sun { get; init; }

    public required Sprite Cloud { get; init; }

    public required Sprite FarHills { get; init; }

    public required Sprite NearHills { get; init; }

    public required Sprite GroundTile { get; init; }

    public required Sprite Stump { get; init; }

    public required Sprite Rock { get; init; }

    public required Sprite Crates { get; init; }

    public required Sprite Totem { get; init; }

    public required Sprite HangingStone { get; init; }

    public required Sprite LogBeam { get; init; }

    /// <summary>
    /// Same order as GemSizes, so one index picks both a gem's picture and its size.
    /// </summary>
    public required Sprite[] Gems { get; init; }

    public required Sprite Coin { get; init; }

    public required Sprite Heart { get; init; }

    /// <summary>
    /// Paints the whole set anew on each call, so keep the result instead of calling again. The gem
    /// makers must stay in the order of GemSizes.
    /// </summary>
    public static WorldArt Create() => new()
    {
        Sky = MakeSky(),
        Sun = MakeSun(),
        Cloud = MakeCloud(),
        FarHills = MakeHills("far-hills", 0x9CC9F0, 0x7FB3E6, 3.2f, seed: 1),
        NearHills = MakeHills("near-hills", 0x7ACB74, 0x58AE5C, 2.4f, seed: 2),
        GroundTile = MakeGroundTile(),
        Stump = MakeStump(),
        Rock = MakeRock(),
        Crates = MakeCrates(),
        Totem = MakeTotem(),
        HangingStone = MakeHangingStone(),
        LogBeam = MakeLogBeam(),
        Gems = [MakeSmallGem(), MakeMiddleGem(), MakeBigGem(), MakeVeryBigGem()],
        Coin = MakeCoin(),
        Heart = MakeHeart(),
    };

    /// <summary>Width and height of the overhead obstacles' hanging column, from its bottom edge up past the view.</summary>
    public static readonly Vector2 HangingStoneSize = new(1.2f, 7.45f);
    /// <summary>
    /// Size of the beam alone. MakeLogBeam takes its width from here but its height from
    /// HangingStoneSize, to fit the chains, so only the lowest 0.9 units of that sprite are beam.
    /// </summary>
    public static readonly Vector2 LogBeamSize = new(2.2f, 0.9f);
    public static readonly Vector2 StumpSize = new(0.8f, 0.7f);
    public static readonly Vector2 RockSize = new(1.05f, 0.6f);
    public static readonly Vector2 CratesSize = new(1f, 2.5f);
    public static readonly Vector2 TotemSize = new(0.8f, 2.5f);

    /// <summary>Gem sizes in world units, Small to VeryBig.</summary>
    public static readonly Vector2[] GemSizes = [new(0.42f, 0.56f), new(0.52f, 0.6f), new(0.66f, 0.62f), new(0.84f, 0.74f)];
    public const float CoinDiameter = 0.62f;

    /// <summary>
    /// Opens a canvas of size times 96 pixels, rounded and at least 1 by 1. The rock, 1.05 by 0.6
    /// units, gets 101 by 58 pixels. Finish then scales by the rounded width, 101 / 1.05 = 96.19
    /// pixels per unit, so the width comes out exact and the height carries the rounding, here
    /// 0.603.
    /// </summary>
    private static TexturePainter Painter(Vector2 size, out ArtPainter art)
    {
        var painter = new TexturePainter(Math.Max(1, (int)MathF.Round(size.X * PixelsPerUnit)), Math.Max(1, (int)MathF.Round(size.Y * PixelsPerUnit)));
        art = new ArtPainter(painter);
        return painter;
    }

    /// <summary>A sprite whose world size is exactly <paramref name="size"/>.</summary>
    private static Sprite Finish(TexturePainter painter, string name, Vector2 size, Vector2 pivot) =>
        new(painter.ToTexture(name), pivot: pivot, pixelsPerUnit: painter.Width / size.X, name: name);

    private static Sprite MakeSky()
    {
        var texture = TextureFactory.VerticalGradient(8, 256, Color.FromHex(0x55B4F5), Color.FromHex(0xDDF3FF), "run-sky");
        // Spreading 256 rows over twice the view's half height makes the sprite as tall as the
        // view. With 8 columns it is only a thirty-second as wide, so its user has to widen it,
        // which a vertical gradient bears without distortion.
        return new Sprite(texture, pixelsPerUnit: 256f / (2f * SceneCamera.ViewHalfHeight), name: "run-sky");
    }

    private static Sprite MakeSun()
    {
        var size = new Vector2(2.2f, 2.2f);
        var painter = Painter(size, out var art);
        // The halo stops 2 pixels short of the canvas edge so that its rim is not cut flat.
        art.Circle(painter.Width / 2f, painter.Height / 2f, painter.Width / 2f - 2, Flat(0xFFF6C8, 0.45f));
        art.Circle(painter.Width / 2f, painter.Height / 2f, painter.Width * 0.36f, Outlined(0xFFF1A0, 0xFFD152, 8f));
        return Finish(painter, "run-sun", size, new Vector2(0.5f, 0.5f));
    }

    private static Sprite MakeCloud()
    {
        var size = new Vector2(3.2f, 1.3f);
        var painter = Painter(size, out var art);
        var shade = Flat(0xD5E6F7);
        var white = Flat(0xFFFFFF);
        float w = painter.Width, h = painter.Height;
        art.Box(w * 0.06f, h * 0.5f, w * 0.88f, h * 0.42f, h * 0.21f, shade);
        art.Circle(w * 0.32f, h * 0.5f, h * 0.32f, white);
        art.Circle(w * 0.55f, h * 0.4f, h * 0.38f, white);
        art.Circle(w * 0.74f, h * 0.55f, h * 0.26f, white);
        // This white base ends at 0.84 of the height and the shade box at 0.92, which leaves about
        // 10 of the 125 rows visible as the cloud's underside. Drawing the shade last would cover
        // the puffs.
        art.Box(w * 0.08f, h * 0.46f, w * 0.84f, h * 0.38f, h * 0.19f, white);
        return Finish(painter, "run-cloud", size, new Vector2(0.5f, 0.5f));
    }

    /// <summary>A row of rounded hills 20 units wide whose ends meet, so copies side by side make a closed band.</summary>
    private static Sprite MakeHills(string name, uint top, uint bottom, float height, int seed)
    {
        var size = new Vector2(20f, height);
        var painter = new TexturePainter((int)(size.X * 40f), (int)(size.Y * 40f));
        var art = new ArtPainter(painter);
        float w = painter.Width, h = painter.Height;
        var style = new ShapeStyle(Color.FromHex(top)).WithGradient(Color.FromHex(bottom));
        art.Box(0, h * 0.55f, w, h * 0.45f, 0, style);
        // The fixed seed repeats the same skyline. Two numbers are drawn even for the end hills,
        // whose values are then overwritten; skipping those draws would reshape the hills between
        // them.
        var random = new Random(seed);
        for (var i = 0; i <= 5; i++)
        {
            // The first and the last hill share the band's ends.
            var cx = i * w / 5f;
            var rw = w * (0.13f + 0.05f * (float)random.NextDouble());
            var top01 = 0.05f + 0.3f * (float)random.NextDouble();
            if (i == 5)
            {
                // Hill 0 is centred on the left edge and hill 5 on the right edge, so each is cut
                // in half. Both branches need the same radius and top, or the halves of
                // neighbouring copies would not join into one hill.
                rw = w * 0.15f;
                top01 = 0.2f;
            }
            else if (i == 0)
            {
                rw = w * 0.15f;
                top01 = 0.2f;
            }

            // The ellipse is 1.6 times the canvas height, so its lower part falls off the bottom
            // and a dome remains. Half widths of at least 0.13 of the band against a spacing of
            // 0.2 make neighbours overlap.
            art.Ellipse(cx - rw, h * top01, 2f * rw, h * 1.6f, style);
        }

        // The seed is also the switch for the trees: giving the near hills another seed would
        // remove them.
        if (seed == 2)
        {
            // Round trees on the near hills.
            for (var i = 0; i < 7; i++)
            {
                // The largest x is below 763 on the 800-pixel band and a crown adds about 15, so
                // no tree is cut where two copies meet.
                var x = (i + 0.5f) * w / 7f + (float)random.NextDouble() * 20f;
                art.Box(x - 5, h * 0.42f, 10, h * 0.3f, 4, Flat(0x7B5233));
                art.Circle(x, h * 0.38f, h * 0.16f, new ShapeStyle(Color.FromHex(0x4FA85A)).WithGradient(Color.FromHex(0x3C8F4A)));
            }
        }

        // With the pivot in the bottom-left corner, copies placed 20 units apart meet edge to
        // edge.
        return new Sprite(painter.ToTexture(name), pivot: new Vector2(0f, 0f), pixelsPerUnit: 40f, name: name);
    }

    private static Sprite MakeGroundTile()
    {
        var size = new Vector2(TileWidth, GroundDepth + TuftHeight);
        // The 430 columns are fixed, while Finish scales both axes from the width. The tile
        // therefore gets its intended height only while TileWidth stays near 430 / 48.1 = 8.9
        // units; change this number along with the segment width or tile count.
        var painter = new TexturePainter(430, (int)MathF.Round(size.Y * 48f));
        var art = new ArtPainter(painter);
        float w = painter.Width, h = painter.Height;
        var ppu = h / size.Y;
        // Row of the walking surface: 103 rows over 2.14 units give 48.1 pixels per unit, so the
        // 0.14 units of tufts take the top 6.7 rows.
        var surface = TuftHeight * ppu;

        // Dirt in alternating bands, so the ground's motion shows.
        art.Box(0, surface, w, h - surface, 0, new ShapeStyle(Color.FromHex(0xB07A4C)).WithGradient(Color.FromHex(0x8A5A34)));
        // Fills every second one of eight slots and leaves plain dirt between. The bands lean,
        // their tops 24 pixels further right than their bottoms.
        for (var i = 0; i < 8; i += 2)
        {
            var x = i * w / 8f;
            art.Poly(Flat(0x9C6940, 0.7f), new Vector2(x + 10, surface), new Vector2(x + w / 8f + 10, surface), new Vector2(x + w / 8f - 14, h), new Vector2(x - 14, h));
        }

        // Stones.
        var random = new Random(7);
        for (var i = 0; i < 9; i++)
        {
            // Centres keep 20 pixels from the sides, and a stone is at most 13 to either side of
            // its centre, so none is cut at the seam between tiles. The rows likewise keep stones
            // clear of the grass and the bottom edge.
            var x = (float)random.NextDouble() * (w - 40) + 20;
            var y = surface + 22 + (float)random.NextDouble() * (h - surface - 34);
            var r = 4f + (float)random.NextDouble() * 6f;
            art.Ellipse(x - r * 1.3f, y - r, r * 2.6f, r * 2f, Outlined(0xCBB8A4, 0x7E6650, 1.5f));
        }

        // Grass band and tufts above the surface.
        art.Box(0, surface, w, 16, 0, new ShapeStyle(Color.FromHex(0x6FD16A)).WithGradient(Color.FromHex(0x4DB351)));
        art.Box(0, surface + 14, w, 4, 0, Flat(0x3E8F3F, 0.6f));
        for (var i = 0; i < 10; i++)
        {
            // Spreads ten tufts evenly, with a shift of 0, 5 or 10 pixels to break the rhythm. The
            // last lies at x = 416 and ends at 424 of 430, so tufts also stay within the tile.
            var x = 14f + i * (w - 28f) / 9f + (i % 3) * 5f;
            var tuft = Flat(0x5CC45A);
            art.Poly(tuft, new Vector2(x - 8, surface + 6), new Vector2(x - 5, 0), new Vector2(x, surface + 4));
            art.Poly(tuft, new Vector2(x - 2, surface + 6), new Vector2(x + 4, 1), new Vector2(x + 8, surface + 6));
        }

        // The pivot sits on the walking surface at the left edge, 1 - 0.14 / 2.14 = 0.935 of the
        // way up. Placing the tile at ground height thus leaves the tufts above it and the dirt
        // below.
        return Finish(painter, "run-ground", size, new Vector2(0f, (h - surface) / h));
    }

    private static Sprite MakeStump()
    {
        var painter = Painter(StumpSize, out var art);
        float w = painter.Width, h = painter.Height;
        art.Box(2, 10, w - 4, h - 10, 8, Shaded(0x9A6437, 0x7A4A26, 0x4E2C12));
        art.Box(w * 0.3f, 16, 5, h - 22, 2, Flat(0x6B3E1E, 0.6f));
        art.Box(w * 0.62f, 18, 5, h - 26, 2, Flat(0x6B3E1E, 0.6f));
        art.Ellipse(2, 2, w - 4, 20, Outlined(0xE8C48C, 0x4E2C12));
        art.Ellipse(w * 0.3f, 7, w * 0.4f, 10, Outlined(0xD6A96C, 0xB58550, 2f));
        // The pivot in the middle of the bottom edge lets the sprite be placed directly at ground
        // height, as with the rock, crates and totem.
        return Finish(painter, "run-stump", StumpSize, new Vector2(0.5f, 0f));
    }

    private static Sprite MakeRock()
    {
        var painter = Painter(RockSize, out var art);
        float w = painter.Width, h = painter.Height;
        // Half as tall again as the canvas, so the bottom edge cuts the ellipse and gives the rock
        // a flat base to stand on.
        art.Ellipse(2, 4, w - 4, h * 1.5f, Shaded(0xB8BFCC, 0x7D8596, 0x4A5060));
        art.Ellipse(w * 0.18f, h * 0.2f, w * 0.3f, h * 0.25f, Flat(0xFFFFFF, 0.45f));
        art.Ellipse(w * 0.55f, h * 0.55f, w * 0.2f, h * 0.18f, Flat(0x5E6576, 0.5f));
        return Finish(painter, "run-rock", RockSize, new Vector2(0.5f, 0f));
    }

    private static Sprite MakeCrates()
    {
        var painter = Painter(CratesSize, out var art);
        float w = painter.Width, h = painter.Height;
        var crate = h / 3f;
        for (var i = 0; i < 3; i++)
        {
            var y = i * crate;
            // The top crate is drawn 4 pixels narrower on each side than the two below it.
            var inset = i == 0 ? 6f : 2f;
            art.Box(inset, y + 2, w - 2 * inset, crate - 4, 8, Shaded(0xE0A55A, 0xC07E36, 0x6E4216));
            art.Box(inset + 10, y + 12, w - 2 * inset - 20, crate - 24, 4, Outlined(0xD59447, 0x8E5A22, 3f));
            art.Poly(Flat(0x8E5A22), new Vector2(inset + 12, y + 14), new Vector2(inset + 22, y + 12), new Vector2(w - inset - 12, y + crate - 14), new Vector2(w - inset - 22, y + crate - 12));
        }

        return Finish(painter, "run-crates", CratesSize, new Vector2(0.5f, 0f));
    }

    private static Sprite MakeTotem()
    {
        var painter = Painter(TotemSize, out var art);
        float w = painter.Width, h = painter.Height;
        art.Box(2, 2, w - 4, h - 4, 18, Shaded(0x8FD0C2, 0x4F9C8E, 0x2C5F56));
        for (var i = 0; i < 3; i++)
        {
            // Three faces at rows 20, 90 and 160 of 240. Each uses 68 rows down to its dividing
            // bar, just under the step of 70, so a taller face would run into the next.
            var y = 20 + i * (h - 30) / 3f;
            art.Ellipse(w * 0.2f, y + 10, w * 0.18f, 16, Flat(0x1F3F3A));
            art.Ellipse(w * 0.62f, y + 10, w * 0.18f, 16, Flat(0x1F3F3A));
            art.Box(w * 0.3f, y + 40, w * 0.4f, 10, 5, Flat(0x2C5F56));
            art.Box(6, y + 62, w - 12, 6, 3, Flat(0x2C5F56, 0.5f));
        }

        return Finish(painter, "run-totem", TotemSize, new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// The column's box starts 20 rows above the canvas, which cuts off its rounded upper corners
    /// and leaves a straight edge where it continues past the view.
    /// </summary>
    private static Sprite MakeHangingStone()
    {
        var painter = Painter(HangingStoneSize, out var art);
        float w = painter.Width, h = painter.Height;

        // A stone column from above the view, with a row of points at its bottom.
        art.Box(6, -20, w - 12, h - 10, 16, Shaded(0xA7A1C4, 0x7A7399, 0x4B4566));
        for (var i = 0; i < 4; i++)
        {
            // Four points share the width between 8-pixel margins. Their bases start at h - 34, 4
            // rows above the column's end at h - 30, so no gap opens between them.
            var x = 8 + i * (w - 16) / 4f;
            art.Poly(Shaded(0x8C86AC, 0x6A6489, 0x4B4566, 2f), new Vector2(x, h - 34), new Vector2(x + (w - 16) / 8f, h - 2), new Vector2(x + (w - 16) / 4f, h - 34));
        }

        for (var i = 0; i < 6; i++)
        {
            var y = 60 + i * (h - 160) / 6f;
            art.Box(14, y, w - 28, 8, 4, Flat(0x5E587E, 0.45f));
        }

        art.Box(14, 0, 10, h - 60, 5, Flat(0xFFFFFF, 0.18f));
        // Sets the pivot this many units above the sprite's lower edge. A stone placed at
        // SlideSpawnHeight therefore has its points end at OverheadClearance, whatever the
        // sprite's height; MakeLogBeam follows the same rule.
        var bottom = RunGeometry.SlideSpawnHeight - RunGeometry.OverheadClearance;
        return Finish(painter, "run-hanging-stone", HangingStoneSize, new Vector2(0.5f, bottom / HangingStoneSize.Y));
    }

    private static Sprite MakeLogBeam()
    {
        // The beam and its chains up past the top of the view; only the beam is solid.
        var size = new Vector2(LogBeamSize.X, HangingStoneSize.Y);
        var painter = Painter(size, out var art);
        float w = painter.Width, h = painter.Height;
        // First row of the beam: 715 - 0.9 * 96 = 628.6. The rows above hold only chain.
        var beamTop = h - LogBeamSize.Y * PixelsPerUnit;
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? w * 0.18f : w * 0.82f;
            // Links are 26 rows tall at a step of 22, so each overlaps the next by 4. The last
            // starts at 616 and runs behind the beam, which is drawn afterwards and hides its end.
            for (var y = 0f; y < beamTop; y += 22f)
            {
                art.Ellipse(x - 7, y, 14, 26, Outlined(0x8E96A8, 0x4E5566, 3f).WithGradient(Color.FromHex(0x6B7386)));
            }
        }

        // The radius is half of the box's own height, which makes the beam's ends fully round.
        art.Box(2, beamTop + 4, w - 4, h - beamTop - 8, (h - beamTop) / 2f - 4, Shaded(0xB97A45, 0x8C5428, 0x4E2C12));
        art.Ellipse(w - 58, beamTop + 8, 52, h - beamTop - 16, Outlined(0xE8C48C, 0x4E2C12));
        art.Ellipse(w - 44, beamTop + 22, 24, h - beamTop - 44, Outlined(0xD6A96C, 0xB58550, 2f));
        art.Box(20, beamTop + 26, w - 100, 6, 3, Flat(0x6B3E1E, 0.6f));
        var bottom = RunGeometry.SlideSpawnHeight - RunGeometry.OverheadClearance;
        return Finish(painter, "run-log-beam", size, new Vector2(0.5f, bottom / size.Y));
    }

    /// <summary>
    /// Shared frame for the gems: opens the canvas, lets paint draw on it, and closes with a
    /// centred pivot. The callback gets the rounded pixel width and height, so shapes should be
    /// placed by those and not by world units.
    /// </summary>
    private static Sprite Gem(string name, Vector2 size, Action<ArtPainter, float, float> paint)
    {
        var painter = Painter(size, out var art);
        paint(art, painter.Width, painter.Height);
        return Finish(painter, name, size, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// A diamond through the middles of the four sides, held 2 pixels inside the canvas to leave
    /// room for the outline, as in the other gems.
    /// </summary>
    private static Sprite MakeSmallGem() => Gem("gem-small", GemSizes[0], static (art, w, h) =>
    {
        art.Poly(Shaded(0xFFF07A, 0xFFC21A, 0xB07A00), new Vector2(w / 2, 2), new Vector2(w - 2, h / 2), new Vector2(w / 2, h - 2), new Vector2(2, h / 2));
        art.Poly(Flat(0xFFFFFF, 0.55f), new Vector2(w / 2, 8), new Vector2(w * 0.7f, h / 2), new Vector2(w / 2, h * 0.42f));
    });

    private static Sprite MakeMiddleGem() => Gem("gem-middle", GemSizes[1], static (art, w, h) =>
    {
        art.Poly(Shaded(0xFFB45C, 0xF2741A, 0x9E4300), new Vector2(w / 2, 2), new Vector2(w - 2, h * 0.27f), new Vector2(w - 2, h * 0.73f), new Vector2(w / 2, h - 2), new Vector2(2, h * 0.73f), new Vector2(2, h * 0.27f));
        art.Poly(Flat(0xFFE0B8, 0.7f), new Vector2(w / 2, 10), new Vector2(w - 12, h * 0.31f), new Vector2(w / 2, h * 0.45f), new Vector2(12, h * 0.31f));
    });

    private static Sprite MakeBigGem() => Gem("gem-big", GemSizes[2], static (art, w, h) =>
    {
        // Width of the cut corners: 0.28 of 63 pixels is 17.6, which turns the rectangle into an
        // octagon.
        var c = w * 0.28f;
        art.Poly(Shaded(0xFF7BF0, 0xD61FC4, 0x7A0A70), new Vector2(c, 2), new Vector2(w - c, 2), new Vector2(w - 2, h * 0.3f), new Vector2(w - 2, h * 0.7f), new Vector2(w - c, h - 2), new Vector2(c, h - 2), new Vector2(2, h * 0.7f), new Vector2(2, h * 0.3f));
        art.Box(w * 0.25f, h * 0.25f, w * 0.5f, h * 0.5f, 6, Outlined(0xFF9CF4, 0xB016A2, 2f));
        art.Poly(Flat(0xFFFFFF, 0.5f), new Vector2(w * 0.3f, h * 0.3f), new Vector2(w * 0.5f, h * 0.3f), new Vector2(w * 0.3f, h * 0.5f));
    });

    private static Sprite MakeVeryBigGem() => Gem("gem-very-big", GemSizes[3], static (art, w, h) =>
    {
        // Row of the widest line, about 25.6 of 71. The outline, both facets and the dividing bar
        // all hang on it, so moving it reshapes the gem as a whole.
        var crown = h * 0.36f;
        art.Poly(Shaded(0x9AFBFF, 0x1FC8E0, 0x0A6E80), new Vector2(w * 0.22f, 2), new Vector2(w * 0.78f, 2), new Vector2(w - 2, crown), new Vector2(w / 2, h - 2), new Vector2(2, crown));
        art.Poly(Flat(0xD8FFFF, 0.8f), new Vector2(w * 0.26f, 6), new Vector2(w * 0.5f, 6), new Vector2(w * 0.38f, crown - 4));
        art.Poly(Flat(0x0E9AB0, 0.45f), new Vector2(w * 0.5f, crown), new Vector2(w - 10, crown), new Vector2(w / 2, h - 10));
        art.Box(6, crown - 2, w - 12, 4, 2, Flat(0x0A6E80, 0.5f));
    });

    private static Sprite MakeCoin()
    {
        var size = new Vector2(CoinDiameter, CoinDiameter);
        var painter = Painter(size, out var art);
        float w = painter.Width, h = painter.Height;
        art.Circle(w / 2, h / 2, w / 2 - 1, Shaded(0xFFE36A, 0xF0A91C, 0x9A6400));
        art.Circle(w / 2, h / 2, w * 0.36f, Outlined(0xFFD23F, 0xC78600, 2.5f));

        // The Zelkor token's "Z".
        var s = w * 0.2f;
        // The letter is a square of 2 * s around the coin's centre, 24 pixels wide on a 60-pixel
        // coin. Its bars are 5 rows thick, and the diagonal starts and ends exactly at their inner
        // edges, so the three pieces join.
        var cx = w / 2;
        var cy = h / 2;
        var ink = Flat(0xA86A00);
        art.Poly(ink, new Vector2(cx - s, cy - s), new Vector2(cx + s, cy - s), new Vector2(cx + s, cy - s + 5), new Vector2(cx - s, cy - s + 5));
        art.Poly(ink, new Vector2(cx + s - 6, cy - s + 5), new Vector2(cx + s, cy - s + 5), new Vector2(cx - s + 6, cy + s - 5), new Vector2(cx - s, cy + s - 5));
        art.Poly(ink, new Vector2(cx - s, cy + s - 5), new Vector2(cx + s, cy + s - 5), new Vector2(cx + s, cy + s), new Vector2(cx - s, cy + s));
        art.Ellipse(w * 0.22f, h * 0.16f, w * 0.22f, h * 0.14f, Flat(0xFFFFFF, 0.55f));
        return Finish(painter, "coin-zelkor", size, new Vector2(0.5f, 0.5f));
    }

    private static Sprite MakeHeart()
    {
        var size = new Vector2(0.6f, 0.54f);
        var painter = Painter(size, out var art);
        float w = painter.Width, h = painter.Height;
        var red = Flat(0xFF4D6A);
        art.Circle(w * 0.3f, h * 0.32f, w * 0.27f, red);
        art.Circle(w * 0.7f, h * 0.32f, w * 0.27f, red);
        // The triangle starts a little below the circles' centres, where its corner at x = 2.9
        // nearly meets the circle's edge at 2.6, so the lobes run into the point without a visible
        // step.
        art.Poly(red, new Vector2(w * 0.05f, h * 0.42f), new Vector2(w * 0.95f, h * 0.42f), new Vector2(w * 0.5f, h - 2));
        art.Ellipse(w * 0.16f, h * 0.14f, w * 0.18f, h * 0.14f, Flat(0xFFFFFF, 0.6f));
        return Finish(painter, "heart", size, new Vector2(0.5f, 0.5f));
    }
}
