namespace Quillfen.Engine;

/// <summary>Hands a web address to whatever shows web pages on this platform.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>, an absolute http or https address. Must not throw.</summary>
    void Open(string url);
}
