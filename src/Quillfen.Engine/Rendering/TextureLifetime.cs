namespace Quillfen.Engine.Rendering;

/// <summary>How long a texture's GPU copy lives (the rule is written on <see cref="TextureFactory"/>).</summary>
public enum TextureLifetime
{
    /// <summary>Released when the scene showing ends; uploaded again if it is drawn after that.</summary>
    Scene,

    /// <summary>Kept for the whole app run: for kept objects and app-run caches.</summary>
    AppRun,

    /// <summary>Released once nothing holds the texture any more: decoded images (downloads, cached files).</summary>
    WhileReferenced,
}
