/*
 * Builds the sprites for the run's obstacles and collects the shared ones from the art catalogue.
 * Create calls one painting method per obstacle; each passes a size in world units, a pivot and a
 * drawing callback to ArtCatalogue.World, and the callback works in pixels with y growing
 * downwards. The public sizes are also what RunTemplates gives the colliders, so changing one
 * changes picture and hit area together. Floor obstacles pivot at their bottom centre, overhead
 * ones at the height of their spawn point.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scripts.Gems;
using static Quillfen.Game.Scenes.Art.ArtPainter;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run's pictures: the obstacles, painted here (each fills exactly its collider's size), and
/// the ground tile, the four gems, the coin and the heart from the art catalogue. The sky and the
/// scenery behind are the <see cref="Backdrop"/>'s.
/// </summary>
internal sealed class WorldArt
{
    private WorldArt()
    {
    }

    public required Sprite GroundTile { get; init; }

    public required Sprite Stump { get; init; }

    public required Sprite Rock { get; init; }

    public required Sprite Crates { get; init; }

    public required Sprite Totem { get; init; }

    public required Sprite HangingStone { get; init; }

    public required Sprite LogBeam { get; init; }

    /// <summary>
    /// Ordered from Small to VeryBig; RunTemplates pairs indices 0 to 3 with the gem sizes, so the
    /// order must hold.
    /// </summary>
    public required Sprite[] Gems { get; init; }

    public required Sprite Coin { get; init; }

    public required Sprite Heart { get; init; }

    public static WorldArt Create() => new()
    {
        GroundTile = ArtCatalogue.GroundTile(),
        Stump = MakeStump(),
        Rock = MakeRock(),
        Crates = MakeCrates(),
        Totem = MakeTotem(),
        HangingStone = MakeHangingStone(),
        LogBeam = MakeLogBeam(),
        Gems = [ArtCatalogue.Gem(GemSize.Small), ArtCatalogue.Gem(GemSize.Middle), ArtCatalogue.Gem(GemSize.Big), ArtCatalogue.Gem(GemSize.VeryBig)],
        Coin = ArtCatalogue.Coin(),
        Heart = ArtCatalogue.HeartIcon(),
    };

    /// <summary>Width and height of the overhead obstacles' hanging column, from its bottom edge up past the view.</summary>
    public static readonly Vector2 HangingStoneSize = new(1.2f, 7.45f);
    /// <summary>
    /// The solid beam only. Its sprite takes its height from HangingStoneSize, to leave room for
    /// the chains.
    /// </summary>
    public static readonly Vector2 LogBeamSize = new(2.2f, 0.9f);
    public static readonly Vector2 StumpSize = new(0.8f, 0.7f);
    public static readonly Vector2 RockSize = new(1.05f, 0.6f);
    public static readonly Vector2 CratesSize = new(1f, 2.5f);
    public static readonly Vector2 TotemSize = new(0.8f, 2.5f);

    /// <summary>
    /// Bottom centre, which puts the art on the spawn point and agrees with the floor collider,
    /// whose centre is raised by half its height.
    /// </summary>
    private static readonly Vector2 _standing = new(0.5f, 0f);

    private static Sprite MakeStump()
    {
        return ArtCatalogue.World("run-stump", StumpSize, _standing, static (art, w, h) =>
        {
            art.Box(2, 10, w - 4, h - 10, 8, Shaded(0x9A6437, 0x7A4A26, 0x4E2C12));
            art.Box(w * 0.3f, 16, 5, h - 22, 2, Flat(0x6B3E1E, 0.6f));
            art.Box(w * 0.62f, 18, 5, h - 26, 2, Flat(0x6B3E1E, 0.6f));
            // Drawn after the trunk, whose top edge at row 10 it covers, to give the cut face.
            art.Ellipse(2, 2, w - 4, 20, Outlined(0xE8C48C, 0x4E2C12));
            art.Ellipse(w * 0.3f, 7, w * 0.4f, 10, Outlined(0xD6A96C, 0xB58550, 2f));
        });
    }

    private static Sprite MakeRock()
    {
        return ArtCatalogue.World("run-rock", RockSize, _standing, static (art, w, h) =>
        {
            // The ellipse is 1.5 times the canvas height, so its lower part falls outside the
            // picture and the rock gets a broad, flat base.
            art.Ellipse(2, 4, w - 4, h * 1.5f, Shaded(0xB8BFCC, 0x7D8596, 0x4A5060));
            art.Ellipse(w * 0.18f, h * 0.2f, w * 0.3f, h * 0.25f, Flat(0xFFFFFF, 0.45f));
            art.Ellipse(w * 0.55f, h * 0.55f, w * 0.2f, h * 0.18f, Flat(0x5E6576, 0.5f));
        });
    }

    private static Sprite MakeCrates()
    {
        return ArtCatalogue.World("run-crates", CratesSize, _standing, static (art, w, h) =>
        {
            // Three equal crates share the height of 2.5 units, about 0.83 each. Index 0 is the
            // top one, as y grows downwards; its larger inset makes it 8 pixels narrower than the
            // others.
            var crate = h / 3f;
            for (var i = 0; i < 3; i++)
            {
                var y = i * crate;
                var inset = i == 0 ? 6f : 2f;
                art.Box(inset, y + 2, w - 2 * inset, crate - 4, 8, Shaded(0xE0A55A, 0xC07E36, 0x6E4216));
                art.Box(inset + 10, y + 12, w - 2 * inset - 20, crate - 24, 4, Outlined(0xD59447, 0x8E5A22, 3f));
                art.Poly(Flat(0x8E5A22), new Vector2(inset + 12, y + 14), new Vector2(inset + 22, y + 12), new Vector2(w - inset - 12, y + crate - 14), new Vector2(w - inset - 22, y + crate - 12));
            }
        });
    }

    private static Sprite MakeTotem()
    {
        return ArtCatalogue.World("run-totem", TotemSize, _standing, static (art, w, h) =>
        {
            art.Box(2, 2, w - 4, h - 4, 18, Shaded(0x8FD0C2, 0x4F9C8E, 0x2C5F56));
            for (var i = 0; i < 3; i++)
            {
                // Splits the height below the first 20 pixels into three faces. The offsets inside
                // a face are fixed pixels, with the last groove ending 68 below y, so a shorter
                // totem would make the faces overlap.
                var y = 20 + i * (h - 30) / 3f;
                art.Ellipse(w * 0.2f, y + 10, w * 0.18f, 16, Flat(0x1F3F3A));
                art.Ellipse(w * 0.62f, y + 10, w * 0.18f, 16, Flat(0x1F3F3A));
                art.Box(w * 0.3f, y + 40, w * 0.4f, 10, 5, Flat(0x2C5F56));
                art.Box(6, y + 62, w - 12, 6, 3, Flat(0x2C5F56, 0.5f));
            }
        });
    }

    private static Sprite MakeHangingStone()
    {
        // Distance from the spawn point down to the obstacle's lower edge. RunTemplates places the
        // collider with the same difference, so both must change together or the art and the hit
        // area drift apart.
        var bottom = RunGeometry.SlideSpawnHeight - RunGeometry.OverheadClearance;
        return ArtCatalogue.World("run-hanging-stone", HangingStoneSize, new Vector2(0.5f, bottom / HangingStoneSize.Y), static (art, w, h) =>
        {

            // A stone column from above the view, with a row of points at its bottom.
            art.Box(6, -20, w - 12, h - 10, 16, Shaded(0xA7A1C4, 0x7A7399, 0x4B4566));
            for (var i = 0; i < 4; i++)
            {
                var x = 8 + i * (w - 16) / 4f;
                art.Poly(Shaded(0x8C86AC, 0x6A6489, 0x4B4566, 2f), new Vector2(x, h - 34), new Vector2(x + (w - 16) / 8f, h - 2), new Vector2(x + (w - 16) / 4f, h - 34));
            }

            for (var i = 0; i < 6; i++)
            {
                // The spacing keeps the last line above row h - 100, well clear of the points.
                var y = 60 + i * (h - 160) / 6f;
                art.Box(14, y, w - 28, 8, 4, Flat(0x5E587E, 0.45f));
            }

            art.Box(14, 0, 10, h - 60, 5, Flat(0xFFFFFF, 0.18f));
        });
    }

    private static Sprite MakeLogBeam()
    {
        // The beam and its chains up past the top of the view; only the beam is solid.
        var size = new Vector2(LogBeamSize.X, HangingStoneSize.Y);
        var bottom = RunGeometry.SlideSpawnHeight - RunGeometry.OverheadClearance;
        return ArtCatalogue.World("run-log-beam", size, new Vector2(0.5f, bottom / size.Y), static (art, w, h) =>
        {
            // The beam fills the lowest LogBeamSize.Y of the canvas, the same part the collider
            // covers; everything above this row is chain and does not collide.
            var beamTop = h - LogBeamSize.Y * ArtCatalogue.PixelsPerUnit;
            for (var side = 0; side < 2; side++)
            {
                var x = side == 0 ? w * 0.18f : w * 0.82f;
                // Links are 26 pixels tall and 22 apart, so neighbours overlap by 4. The last one
                // starts less than 22 pixels above beamTop or exactly 22, so it reaches at least
                // beamTop + 4, where the beam begins.
                for (var y = 0f; y < beamTop; y += 22f)
                {
                    art.Ellipse(x - 7, y, 14, 26, Outlined(0x8E96A8, 0x4E5566, 3f).WithGradient(Color.FromHex(0x6B7386)));
                }
            }

            // Painted after the chains to cover their lower ends. The radius is half the box's
            // height, which makes the ends fully round.
            art.Box(2, beamTop + 4, w - 4, h - beamTop - 8, (h - beamTop) / 2f - 4, Shaded(0xB97A45, 0x8C5428, 0x4E2C12));
            art.Ellipse(w - 58, beamTop + 8, 52, h - beamTop - 16, Outlined(0xE8C48C, 0x4E2C12));
            art.Ellipse(w - 44, beamTop + 22, 24, h - beamTop - 44, Outlined(0xD6A96C, 0xB58550, 2f));
            art.Box(20, beamTop + 26, w - 100, 6, 3, Flat(0x6B3E1E, 0.6f));
        });
    }
}
