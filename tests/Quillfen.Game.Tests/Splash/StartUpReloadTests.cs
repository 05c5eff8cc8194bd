/*
 * Loads the start-up scene fifty times in one headless host and notes the live texture count after
 * each visit, so textures that outlive their scene would show as a growing count.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes;

namespace Quillfen.Game.Tests.Splash;

public class StartUpReloadTests
{
    [Fact]
    public void The_gpu_texture_count_stays_flat_across_fifty_reloads_of_the_start_up_scene()
    {
        using var host = new HeadlessHost();
        var renderer = new HeadlessRenderer();
        host.UseRenderer(renderer);
        GameScenes.RegisterAll();

        var counts = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            // Short of the version check's first second, so every visit stays on the start-up screen.
            host.LoadScene(GameScenes.First);
            host.Step(3);
            counts.Add(host.LiveTextureCount);
        }

        Assert.Equal(GameScenes.First, SceneManager.ActiveScene.Name);
        Assert.True(counts[0] > 0, "the start-up screen drew textures");
        Assert.All(counts, c => Assert.Equal(counts[0], c));
        // The renderer's own tally must agree with the host's, so neither count is taken on its
        // word.
        Assert.Equal(counts[0], renderer.Live);
    }
}
