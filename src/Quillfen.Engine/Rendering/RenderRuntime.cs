using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// The drawing of one app run: its cameras and sprite renderers, and the frame's draw step:
/// the world through the main camera, then the canvases, then whatever is marked top-most.
/// Without a backend (headless) the step draws nothing.
/// </summary>
internal sealed class RenderRuntime
{
    private static readonly Comparison<SpriteRenderer> _drawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly List<SpriteRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SpriteRenderer> _visible = new();
    private long _nextSequence;
    private bool _needsCompaction;

    internal RenderRuntime(Runtime runtime)
    {
        runtime.DrawStage = Draw;
    }

    /// <summary>Set by the window host; null headless.</summary>
    internal IRenderBackend? Backend { get; set; }

    internal Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (!camera.IsDestroyed && camera.GameObject.ActiveInHierarchy)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    internal void Add(SpriteRenderer renderer)
    {
        renderer.Sequence = _nextSequence++;
        _renderers.Add(renderer);
    }

    internal void Add(Camera camera) => _cameras.Add(camera);

    /// <summary>A renderer or camera was removed; its entry goes at the next pass.</summary>
    internal void Removed() => _needsCompaction = true;

    /// <summary>The frame's draw step.</summary>
    internal void Draw()
    {
        var backend = Backend;
        if (backend is null)
        {
            return;
        }

        var camera = MainCamera;
        backend.BeginFrame(camera?.BackgroundColor ?? Color.Black);
        try
        {
            if (camera is not null)
            {
                DrawWorld(backend, camera);
            }

            // UI draw pass goes here: every canvas in sort order, then the top-most widgets.
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            backend.EndFrame();
        }
    }

    /// <summary>Every visible sprite through <paramref name="camera"/>, lowest sorting order first.</summary>
    internal void DrawWorld(IRenderBackend backend, Camera camera)
    {
        Compact();
        _visible.Clear();
        foreach (var renderer in _renderers)
        {
            if (renderer.Sprite is not null && !renderer.IsDestroyed && renderer.GameObject.ActiveInHierarchy)
            {
                _visible.Add(renderer);
            }
        }

        _visible.Sort(_drawOrder);
        var scale = camera.CanvasScale;
        foreach (var renderer in _visible)
        {
            DrawSprite(backend, camera, scale, renderer);
        }

        _visible.Clear();
    }

    private static void DrawSprite(IRenderBackend backend, Camera camera, float scale, SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var transform = renderer.Transform;
        var objectScale = transform.LossyScale;
        var size = sprite.WorldSize * Vector2.Abs(objectScale) * scale;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var at = camera.WorldToCanvasPoint(transform.Position);
        var reach = size.X + size.Y;
        if (at.X + reach < 0f || at.X - reach > VirtualCanvas.Width || at.Y + reach < 0f || at.Y - reach > VirtualCanvas.Height)
        {
            return;
        }

        // A negative scale mirrors like a flip; both together cancel out.
        var flipX = renderer.FlipX ^ (objectScale.X < 0f);
        var flipY = renderer.FlipY ^ (objectScale.Y < 0f);
        var pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        var origin = new Vector2(pivotX * size.X, (1f - pivotY) * size.Y);

        var region = sprite.Region;
        var source = new Rect(region.X, region.Y, flipX ? -region.Width : region.Width, flipY ? -region.Height : region.Height);
        var destination = new Rect(at.X - origin.X, at.Y - origin.Y, size.X, size.Y);

        // World rotation is counter-clockwise with y up, which shows clockwise-negative on the canvas.
        backend.DrawTexture(sprite.Texture, source, destination, origin, -transform.Rotation, renderer.Color);
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _renderers.RemoveAll(static r => r.IsDestroyed);
        _cameras.RemoveAll(static c => c.IsDestroyed);
    }
}
