namespace Quillfen.Engine.Rendering;

/// <summary>
/// What a render backend keeps on a texture: its uploaded copy (for the current app run only)
/// and whether the pixels changed since the upload. For render backends; game code draws through
/// sprites and images.
/// </summary>
public static class TextureBackend
{
    /// <summary>The backend's copy made in this app run, or null when there is none.</summary>
    public static object? UploadedCopy(Texture texture) => texture.BackendHandle;

    /// <summary>Keeps the copy the backend has just made of the texture's pixels as they are now.</summary>
    public static void Uploaded(Texture texture, object copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        texture.BackendHandle = copy;
        texture.Dirty = false;
    }

    /// <summary>True once after the pixels were changed in place, so the backend updates its copy.</summary>
    public static bool TakeChanged(Texture texture)
    {
        var changed = texture.Dirty;
        texture.Dirty = false;
        return changed;
    }
}
