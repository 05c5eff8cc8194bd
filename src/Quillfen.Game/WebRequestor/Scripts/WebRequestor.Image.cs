using System.Collections;
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Networking;
using Quillfen.Engine.Rendering;

namespace pallwick.WebRequestor;

// Image download through a file cache in the data folder, keyed by file name alone.
public partial class WebRequestor
{
    private static readonly char[] FolderSeparators = ['/', '\\'];

    /// <summary>Where cache files live: the app's persistent data folder.</summary>
    private static string CacheFolder => Application.PersistentDataPath;

    /// <summary>
    /// Calls back with a sprite of the image: from the cache file <paramref name="fileName"/> at
    /// once when it exists, otherwise after downloading it (without default headers) and writing
    /// the bytes there. A name that is not a plain file name is refused with failure.
    /// </summary>
    public static void Image(string url, string fileName, Action<bool, Sprite?>? callback)
    {
        var client = GetOrCreate();
        client.StartCoroutine(client.Co_Image(CombineUrlWithQuery(url, string.Empty), fileName, callback));
    }

    private static bool IsPlainFileName(string fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && fileName.IndexOfAny(FolderSeparators) < 0
        && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !fileName.Contains("..", StringComparison.Ordinal)
        && !Path.IsPathRooted(fileName);

    private static Sprite MakeSprite(Texture texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    private IEnumerator Co_Image(string url, string fileName, Action<bool, Sprite?>? callback)
    {
        // A folder part or ".." would put the file outside the data folder.
        if (!IsPlainFileName(fileName))
        {
            Log.Error("[WebRequestor] Image file name refused: \"" + fileName + "\" is not a plain file name inside the data folder.");
            callback?.Invoke(false, null);
            yield break;
        }

        var path = Path.Combine(CacheFolder, fileName);
        if (File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);

            // An unreadable file still gives a sprite, over an empty texture.
            var cached = Texture.Decode(bytes, fileName) ?? new Texture(2, 2, new byte[2 * 2 * 4], fileName);
            callback?.Invoke(true, MakeSprite(cached));
            yield break;
        }

        using var request = new WebRequest(url, METHOD_GET);
        var download = new TextureDownload();
        request.Download = download;
        request.TimeoutSeconds = timeoutSeconds;
        yield return request.SendWebRequest();

        if (request.ResponseCode == ResponseCode.OK)
        {
            var texture = download.Texture ?? throw new InvalidDataException("The image downloaded from " + url + " cannot be decoded.");
            var sprite = MakeSprite(texture);
            // Whole or not at all: a crash mid-write never leaves a torn image that later calls would serve.
            DataFiles.WriteWhole(path, download.Data);
            callback?.Invoke(true, sprite);
        }
        else
        {
            LogIfTooLarge(request);
            callback?.Invoke(false, null);
        }
    }
}
