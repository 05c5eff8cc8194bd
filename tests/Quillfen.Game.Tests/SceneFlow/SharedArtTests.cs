using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SceneFlow;

/// <summary>
/// The screens draw their shared pictures from the one art catalogue: a menu stands on the run's
/// sky, clouds, hills and ground, and every coin drawn is the catalogue's coin. Pictures are told
/// apart by their pixels: the painter hands the same pixels to every texture of one picture.
/// </summary>
public class SharedArtTests
{
    private static readonly string[] _backdrop = ["sky", "cloud", "far-hills", "near-hills", "ground"];

    [Theory]
    [InlineData(SceneNames._00_Splash)]
    [InlineData(SceneNames._00_Login)]
    [InlineData(SceneNames._01_Lobby)]
    [InlineData(SceneNames._04_Pet)]
    public void A_menu_draws_the_runs_sky_clouds_hills_and_ground(string menu)
    {
        using var host = new HeadlessHost();
        var drawn = new DrawnTextures();
        host.UseRenderer(drawn);
        GameScenes.RegisterAll();

        host.LoadScene(GameScenes.First);
        host.LoadScene(SceneNames._02_Main);
        var run = drawn.Named(_backdrop);
        host.LoadScene(menu);
        var shown = drawn.Named(_backdrop);

        foreach (var picture in _backdrop)
        {
            Assert.True(run.TryGetValue(picture, out var runs), "the run draws no " + picture);
            Assert.True(shown.TryGetValue(picture, out var pixels), menu + " draws no " + picture);
            Assert.Same(runs, pixels);
        }
    }

    [Fact]
    public void Every_coin_drawn_on_the_lobby_the_pet_screen_and_in_the_run_is_the_catalogues_coin()
    {
        using var host = new HeadlessHost();
        var drawn = new DrawnTextures();
        host.UseRenderer(drawn);
        GameScenes.RegisterAll();
        byte[][] coin = [ArtCatalogue.CoinIcon().Texture.Pixels, ArtCatalogue.Coin().Texture.Pixels];
        host.LoadScene(GameScenes.First);

        foreach (var scene in new[] { SceneNames._01_Lobby, SceneNames._04_Pet })
        {
            host.LoadScene(scene);
            var coins = drawn.Textures.Where(t => t.Name is "coin" or "coin-icon").ToList();
            Assert.NotEmpty(coins);
            Assert.All(coins, t => Assert.Contains(t.Pixels, coin));
        }

        // The run draws its coins later: the pickups as they come, the popup's icon on a pickup.
        host.LoadScene(SceneNames._02_Main);
        Assert.Same(coin[1], GameManager.Instance!.coinSprite!.Texture.Pixels);
        Assert.Same(coin[1], EngineObject.FindObjectOfType<CoinSpawner>()!.coinTemplate!.Instantiate(Vector2.Zero).GetComponent<SpriteRenderer>()!.Sprite!.Texture.Pixels);
    }

    /// <summary>Keeps the textures drawn in the last frame.</summary>
    private sealed class DrawnTextures : IRenderBackend
    {
        private readonly HeadlessRenderer _copies = new();

        public HashSet<Texture> Textures { get; } = new();

        public Dictionary<string, byte[]> Named(string[] names) =>
            Textures.Where(t => names.Contains(t.Name)).GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First().Pixels);

        public void BeginFrame(Color clear)
        {
            Textures.Clear();
            _copies.BeginFrame(clear);
        }

        public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
        {
            Textures.Add(texture);
            _copies.DrawTexture(texture, source, destination, origin, rotation, tint);
        }

        public void FillRect(Rect destination, Color color)
        {
        }

        public void DrawText(string text, Vector2 position, float fontSize, Color color)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => _copies.MeasureText(text, fontSize);

        public void EndFrame()
        {
        }

        public void ReleaseTexture(object handle) => _copies.ReleaseTexture(handle);
    }
}
