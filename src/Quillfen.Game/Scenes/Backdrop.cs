using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.BgScroller;

namespace Quillfen.Game.Scenes;

/// <summary>
/// The world behind every screen, from the art catalogue: the sky, the sun, clouds, the far and
/// the near hills and, on the menus, a row of the run's ground. In the run the clouds and hills
/// move at shares of the ground's speed; on the menus they stand still, placed clear of the
/// menus' texts.
/// </summary>
internal static class Backdrop
{
    public const int SkyOrder = -100;
    public const int GroundOrder = 10;

    public static readonly Color SkyColor = Color.FromHex(ArtPalette.SkyTop);

    // The hills' bands start at their left edges, a band's width apart, standing on the ground.
    private static readonly Vector2[] _farHills = [new(-10f, RunGeometry.GroundTop + 0.6f), new(10f, RunGeometry.GroundTop + 0.6f)];
    private static readonly Vector2[] _nearHills = [new(-14f, RunGeometry.GroundTop - 0.3f), new(6f, RunGeometry.GroundTop - 0.3f)];

    // The run's clouds are centred on their places and wrap round.
    private static readonly Vector2[] _runClouds = [new(-5.5f, 2.6f), new(0.8f, 1.7f), new(6.6f, 2.9f), new(12.8f, 2.1f)];
    private static readonly Vector2 _runSun = new(3.2f, 2.5f);

    // On the menus the title fills the middle of the sky and the bars its top corners: the sun
    // and the clouds keep to the sides, so no text stands on them.
    private static readonly (Vector2 At, float Scale)[] _menuClouds = [(new(-5.8f, 2.75f), 1f), (new(3.05f, 2.41f), 0.7f), (new(-6.8f, 0.6f), 0.8f)];
    private static readonly Vector2 _menuSun = new(5.55f, 2.2f);

    // Shifted by half a hill, so a hill rises under the menus' middle column of buttons.
    private static readonly Vector2[] _menuNearHills = [new(-12f, RunGeometry.GroundTop - 0.3f), new(8f, RunGeometry.GroundTop - 0.3f)];

    /// <summary>The run's backdrop with its camera, the clouds and hills moving with <paramref name="ground"/>.</summary>
    public static void Run(BgScroller ground)
    {
        SceneCamera.Create(SkyColor);
        Sky();
        Place("Sun", ArtCatalogue.Sun(), _runSun, Vector2.One, SkyOrder + 1);
        var cloudEdge = -SceneCamera.ViewHalfWidth - 2f;
        Band("Clouds", ArtCatalogue.Cloud(), ground, 0.04f, SkyOrder + 2, _runClouds, 26f, cloudEdge);
        var hillEdge = -SceneCamera.ViewHalfWidth - ArtCatalogue.HillBandWidth;
        Band("Far Hills", ArtCatalogue.FarHills(), ground, 0.08f, SkyOrder + 3, _farHills, 2f * ArtCatalogue.HillBandWidth, hillEdge);
        Band("Near Hills", ArtCatalogue.NearHills(), ground, 0.22f, SkyOrder + 4, _nearHills, 2f * ArtCatalogue.HillBandWidth, hillEdge);
    }

    /// <summary>The menus' backdrop with its camera: the run's world standing still.</summary>
    public static void Menu()
    {
        SceneCamera.Create(SkyColor);
        Sky();
        Place("Sun", ArtCatalogue.Sun(), _menuSun, Vector2.One, SkyOrder + 1);
        var cloud = ArtCatalogue.Cloud();
        foreach (var (at, scale) in _menuClouds)
        {
            Place("Cloud", cloud, at, new Vector2(scale, scale), SkyOrder + 2);
        }

        var far = ArtCatalogue.FarHills();
        foreach (var at in _farHills)
        {
            Place("Far Hills", far, at, Vector2.One, SkyOrder + 3);
        }

        var near = ArtCatalogue.NearHills();
        foreach (var at in _menuNearHills)
        {
            Place("Near Hills", near, at, Vector2.One, SkyOrder + 4);
        }

        // The ground as the run lays it, from just left of the view across it.
        var tile = ArtCatalogue.GroundTile();
        var left = -SceneCamera.ViewHalfWidth - 1.5f;
        for (var x = left; x < SceneCamera.ViewHalfWidth; x += ArtCatalogue.GroundTileWidth)
        {
            Place("Ground", tile, new Vector2(x, RunGeometry.GroundTop), Vector2.One, GroundOrder);
        }
    }

    /// <summary>
    /// Paints the menus' pictures on the thread pool, each on its own, and drops the sprites: the
    /// pixels stay with the texture painter, so the first menu built finds them painted (or waits
    /// for the ones still being painted).
    /// </summary>
    public static void PaintMenuAhead()
    {
        foreach (var picture in (Func<Sprite>[])[ArtCatalogue.FarHills, ArtCatalogue.NearHills, ArtCatalogue.GroundTile, ArtCatalogue.Sun, ArtCatalogue.Cloud, ArtCatalogue.Sky])
        {
            _ = Task.Run(picture);
        }
    }

    /// <summary>The sky, one view high, stretched across the view.</summary>
    private static void Sky()
    {
        var sky = ArtCatalogue.Sky();
        Place("Sky", sky, Vector2.Zero, new Vector2(2f * SceneCamera.ViewHalfWidth / sky.WorldSize.X, 1f), SkyOrder);
    }

    private static void Place(string name, Sprite sprite, Vector2 position, Vector2 scale, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    /// <summary>A wrapping band of copies of one sprite moving at a share of the ground's speed.</summary>
    private static void Band(string name, Sprite sprite, BgScroller ground, float share, int order, Vector2[] places, float wrapSpan, float leftEdge)
    {
        var band = new GameObject(name);
        var tiles = new Transform[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            var tile = new GameObject(name + " " + i);
            tile.Transform.SetParent(band.Transform, false);
            tile.Transform.LocalPosition = places[i];
            tile.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingOrder = order;
            });
            tiles[i] = tile.Transform;
        }

        band.AddComponent<ParallaxStrip>(p =>
        {
            p.ground = ground;
            p.tiles = tiles;
            p.wrapSpan = wrapSpan;
            p.speedShare = share;
            p.leftEdge = leftEdge;
        });
    }
}
