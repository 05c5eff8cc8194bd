using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector2 position, float size, string name = "Main Camera")
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>(c => c.OrthographicSize = size);
    }

    [Theory]
    // Camera centre → canvas centre.
    [InlineData(0f, 0f, 5f, 0f, 0f, 960f, 540f)]
    // Top and bottom edges of the view: y up in the world, down on the canvas.
    [InlineData(0f, 0f, 5f, 0f, 5f, 960f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, -5f, 960f, 1080f)]
    // Left and right edges: 16:9 gives 5 × 16 / 9 world units each way.
    [InlineData(0f, 0f, 5f, -8.888889f, 0f, 0f, 540f)]
    [InlineData(0f, 0f, 5f, 8.888889f, 0f, 1920f, 540f)]
    [InlineData(0f, 0f, 5f, 2f, 1f, 1176f, 432f)]
    // A moved, zoomed camera: 216 canvas units per world unit.
    [InlineData(3f, 2f, 2.5f, 3f, 2f, 960f, 540f)]
    [InlineData(3f, 2f, 2.5f, 4f, 1f, 1176f, 756f)]
    // Points outside the view map outside the canvas.
    [InlineData(0f, 0f, 5f, -10f, 6f, -120f, -108f)]
    public void World_points_map_to_the_canvas(float camX, float camY, float size, float worldX, float worldY, float canvasX, float canvasY)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(new Vector2(camX, camY), size);

        var point = camera.WorldToCanvasPoint(new Vector2(worldX, worldY));

        Assert.Equal(canvasX, point.X, 2);
        Assert.Equal(canvasY, point.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_live_active_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);

        var first = MakeCamera(Vector2.Zero, 5f, "first");
        var second = MakeCamera(Vector2.Zero, 5f, "second");
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);

        first.GameObject.SetActive(true);
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void The_main_camera_follows_its_transform()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(Vector2.Zero, 5f);
        camera.Transform.Position = new Vector2(1f, 0f);

        Assert.Equal(new Vector2(960f, 540f), camera.WorldToCanvasPoint(new Vector2(1f, 0f)));
    }
}
