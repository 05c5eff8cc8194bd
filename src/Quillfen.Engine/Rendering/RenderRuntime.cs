using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// The drawing of one app run: its cameras and sprite renderers, and the frame's draw step:
/// the world through the main camera, then the canvases, the top-most canvas last.
/// Without a backend (headless) the step draws nothing.
/// </summary>
internal sealed class RenderRuntime
{
    private static readonly Comparison<SpriteRenderer> _drawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    // Kept in draw order; sorted again only after an order changed or a renderer came in out of order.
    private readonly List<SpriteRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private long _nextSequence;
    private bool _needsCompaction;
    private bool _needsSort;

    private readonly Physics.PhysicsWorld _physics;

    internal RenderRuntime(Runtime runtime)
    {
        _physics = runtime.Physics;
        runtime.DrawStage = Draw;
        Textures = new GpuTextures(this);
    }

    /// <summary>The GPU copies of this run's textures.</summary>
    internal GpuTextures Textures { get; }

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
        if (_renderers.Count > 0 && _renderers[^1].SortingOrder > renderer.SortingOrder)
        {
            _needsSort = true;
        }

        _renderers.Add(renderer);
    }

    /// <summary>A renderer's sorting order changed.</summary>
    internal void OrderChanged() => _needsSort = true;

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

        Textures.ReleaseCollected();
        var camera = MainCamera;
        backend.BeginFrame(camera?.BackgroundColor ?? Color.Black);
        try
        {
            if (camera is not null)
            {
                DrawWorld(backend, camera);
            }

            // Canvases in sort order; the top-most one (the fade) last.
            UI.UiSystem.Draw(backend);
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
        if (_needsSort)
        {
            _needsSort = false;
            _renderers.Sort(_drawOrder);
        }

        var interpolated = _physics.AnyInterpolated;
        if (interpolated)
        {
            _physics.UpdateDrawOffsets();
        }

        var view = new View(interpolated ? camera.Transform.DrawnPosition : camera.Transform.Position, camera.CanvasScale);
        var renderers = CollectionsMarshal.AsSpan(_renderers);
        foreach (var renderer in renderers)
        {
            if (renderer.Sprite is not null && !renderer.IsDestroyed && renderer.GameObject.ActiveInHierarchy)
            {
                DrawSprite(backend, view, renderer, interpolated);
            }
        }
    }

    private static void DrawSprite(IRenderBackend backend, in View view, SpriteRenderer renderer, bool interpolated)
    {
        var sprite = renderer.Sprite!;
        var transform = renderer.Transform;
        var objectScale = transform.LossyScale;
        var size = sprite.WorldSize * Vector2.Abs(objectScale) * view.Scale;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var at = view.ToCanvas(interpolated ? transform.DrawnPosition : transform.Position);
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

    /// <summary>The camera's mapping, read once per pass.</summary>
    private readonly struct View(Vector2 center, float scale)
    {
        public float Scale { get; } = scale;

        public Vector2 ToCanvas(Vector2 world) => Camera.WorldToCanvas(world, center, Scale);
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
