/*
 * Checks when textures uploaded for drawing are released, by counting uploads, releases and live
 * textures on a headless renderer. Start registers a scene builder, and each test then loads the
 * scene and steps the host before it reads the counts. The tests cover three lifetimes: textures
 * tied to a scene, textures kept for the app's run, and decoded images that last while something
 * references them. The last case depends on garbage collection, so its helpers take care to leave
 * no strong reference in the test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.Rendering;

public class TextureLifetimeTests
{
    private const string Scene = "scene";

    private static readonly ShapeStyle _style = new(Color.White);

    /// <summary>
    /// Only registers the scene; the caller still has to load it. Ownership of the host passes to
    /// the caller, which disposes it.
    /// </summary>
    private static (HeadlessHost Host, HeadlessRenderer Renderer) Start(Action build)
    {
        var host = new HeadlessHost();
        var renderer = new HeadlessRenderer();
        host.UseRenderer(renderer);
        SceneManager.Register(Scene, build);
        return (host, renderer);
    }

    /// <summary>A scene as builders make them: a camera, sprites and a panel, each with textures painted anew.</summary>
    private static void BuildScene()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        for (var i = 0; i < 3; i++)
        {
            var obj = new GameObject("sprite " + i);
            obj.Transform.Position = new Vector2(i, 0f);
            obj.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(TextureFactory.Circle(32, _style, "circle " + i)));
        }

        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel");
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        panel.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200f, 100f));
        panel.AddComponent<Image>(i => i.Sprite = new Sprite(TextureFactory.RoundedRect(200, 100, 20f, _style, "panel")));
    }

    [Fact]
    public void The_gpu_texture_count_stays_flat_across_fifty_reloads()
    {
        var (host, renderer) = Start(BuildScene);
        using var _ = host;
        var counts = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            host.LoadScene(Scene);
            host.Step();
            counts.Add(host.LiveTextureCount);
        }

        // Three circles and one panel make four textures per load. A count that climbs would mean
        // the textures of earlier scenes were not released.
        Assert.All(counts, c => Assert.Equal(4, c));
        Assert.Equal(4, renderer.Live);
        // Each of the 50 loads uploads its four textures anew, 200 in all, while only the last
        // four stay live.
        Assert.Equal(50 * 4, renderer.Uploads);
    }

    [Fact]
    public void App_run_textures_outlive_the_scene_and_scene_textures_drawn_later_are_uploaded_again()
    {
        Texture? kept = null;
        Texture? sceneMade = null;
        var (host, renderer) = Start(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            // The builder runs again on each load, but the captured variable lets this block run
            // only the first time. Its two objects survive later loads, so both textures go on
            // being drawn.
            if (kept is null)
            {
                kept = TextureFactory.Circle(16, _style, "kept").KeepForAppRun();
                sceneMade = TextureFactory.Circle(16, _style, "scene-made");
                var service = new GameObject("service");
                EngineObject.DontDestroyOnLoad(service);
                service.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(kept));
                var other = new GameObject("other service");
                EngineObject.DontDestroyOnLoad(other);
                other.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(sceneMade));
            }
        });
        using var _ = host;

        host.LoadScene(Scene);
        host.Step();
        Assert.Equal(2, renderer.Uploads);
        for (var i = 0; i < 5; i++)
        {
            host.LoadScene(Scene);
            host.Step();
        }

        Assert.Equal(TextureLifetime.AppRun, kept!.Lifetime);
        Assert.Equal(TextureLifetime.Scene, sceneMade!.Lifetime);
        // The first load uploads both textures. After that the kept one stays, while the
        // scene-made one is uploaded again after each of the five reloads: 2 + 5 = 7.
        Assert.Equal(2 + 5, renderer.Uploads);
        Assert.Equal(2, renderer.Live);
        Assert.Equal(2, host.LiveTextureCount);
    }

    [Fact]
    public void A_decoded_image_is_released_once_nothing_holds_it()
    {
        var (host, renderer) = Start(() => new GameObject("Main Camera").AddComponent<Camera>());
        using var _ = host;
        host.LoadScene(Scene);

        var shown = ShowDecodedImage();
        host.Step();
        Assert.Equal(1, renderer.Uploads);

        // A scene change leaves an image that is still held alone.
        host.LoadScene(Scene);
        host.Step();
        Assert.Equal(1, renderer.Live);

        DestroyTarget(shown);
        host.Step(2);
        // Destroying the object only makes the image collectable. Each round collects, lets
        // finalizers finish and then steps the host so it can act on the result; the limit of five
        // makes a leak fail the test instead of hanging it.
        for (var i = 0; i < 5 && renderer.Releases == 0; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.Step();
        }

        Assert.Equal(1, renderer.Releases);
        Assert.Equal(0, host.LiveTextureCount);
    }

    // The test holds the object only weakly, so that nothing but the engine holds the image.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ShowDecodedImage()
    {
        var texture = Texture.Decode(TestImages.Png(4, 4))!;
        Assert.Equal(TextureLifetime.WhileReferenced, texture.Lifetime);
        var obj = new GameObject("avatar");
        // Keeps the object through the scene load in the test, so the image is still held at that
        // point.
        EngineObject.DontDestroyOnLoad(obj);
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(texture));
        return new WeakReference(obj);
    }

    /// <summary>
    /// The strong reference read from Target lives only in this method's frame. Inlined into the
    /// test, it could stay there and keep the image from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyTarget(WeakReference shown) => EngineObject.Destroy((GameObject)shown.Target!);
}
