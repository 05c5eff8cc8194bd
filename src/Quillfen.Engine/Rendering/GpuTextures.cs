using System.Collections.Concurrent;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// The GPU copies of one app run's textures: which are alive, and releasing them when their
/// lifetime ends. Copies of scene and app-run textures are held here; copies of textures that
/// live while referenced are not, so the texture can be collected, and a small collector object
/// it carries then hands the copy back to be released on the main thread.
/// </summary>
internal sealed class GpuTextures
{
    private readonly RenderRuntime _rendering;
    private readonly List<Texture> _held = new();
    private readonly ConcurrentQueue<object> _collected = new();
    private int _unreferenced;

    internal GpuTextures(RenderRuntime rendering) => _rendering = rendering;

    /// <summary>GPU copies alive now.</summary>
    internal int LiveCount => _held.Count + _unreferenced;

    /// <summary>A texture was given its GPU copy by the backend.</summary>
    internal void Uploaded(Texture texture, object handle)
    {
        if (texture.Lifetime == TextureLifetime.WhileReferenced)
        {
            texture.Collector = new Collector(_collected, handle);
            _unreferenced++;
        }
        else
        {
            _held.Add(texture);
        }
    }

    /// <summary>The scene ended: every scene texture's copy is released.</summary>
    internal void ReleaseScene()
    {
        ReleaseCollected();
        if (_held.Count == 0)
        {
            return;
        }

        var backend = _rendering.Backend;
        var kept = 0;
        for (var i = 0; i < _held.Count; i++)
        {
            var texture = _held[i];
            if (texture.Lifetime == TextureLifetime.AppRun)
            {
                _held[kept++] = texture;
                continue;
            }

            var handle = texture.TakeBackendHandle();
            if (handle is not null)
            {
                Release(backend, handle);
            }
        }

        _held.RemoveRange(kept, _held.Count - kept);
    }

    /// <summary>Releases the copies of textures that were collected since the last call.</summary>
    internal void ReleaseCollected()
    {
        if (_collected.IsEmpty)
        {
            return;
        }

        var backend = _rendering.Backend;
        while (_collected.TryDequeue(out var handle))
        {
            _unreferenced--;
            Release(backend, handle);
        }
    }

    private static void Release(IRenderBackend? backend, object handle)
    {
        try
        {
            backend?.ReleaseTexture(handle);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Carried by a texture that lives while referenced; collected with it.</summary>
    internal sealed class Collector(ConcurrentQueue<object> queue, object handle)
    {
        private volatile bool _cancelled;

        ~Collector()
        {
            if (!_cancelled)
            {
                queue.Enqueue(handle);
            }
        }

        /// <summary>The copy was released another way.</summary>
        internal void Cancel() => _cancelled = true;
    }
}
