using System.Security.Cryptography;
using Quillfen.Engine;

namespace Quillfen.Game.Platform;

/// <summary>
/// The key that signs and checks the local sign-in's ID tokens: 32 random bytes in the data
/// folder, made on first use and readable by the user only. It signs only short-lived tokens, so
/// a damaged key is moved aside and replaced by a new one without losing anything.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "sign-in.key";
    public const int Length = 32;

    // The checks of one run (dependency check, sign-in, token check) heal a damaged key once.
    private static readonly object _gate = new();

    /// <summary>Reads the key, making it first when there is none or moving a damaged one aside for a new one.</summary>
    /// <exception cref="IOException">The key cannot be read or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The key file is not ours to read or write.</exception>
    /// <exception cref="InvalidDataException">The key file does not hold a key and could not be replaced.</exception>
    public static byte[] ReadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        lock (_gate)
        {
            if (Damage(path) is { } reason)
            {
                var aside = DataFiles.MoveAside(path);
                Log.Warning("[FirebaseApp] The sign-in key " + path + " could not be used (" + reason + "). It was moved to "
                    + aside + " and a new key made; only sign-in tokens made before are no longer accepted.");
            }

            // Create-new: when two runs race, the first key written is the one both read.
            if (!File.Exists(path))
            {
                DataFiles.CreateNew(path, RandomNumberGenerator.GetBytes(Length));
            }

            // A key made readable by others (an older version, a copy) is tightened before use.
            DataFiles.TightenToOwner(path);

            // The length is checked before reading, so a stray large file is not read whole.
            var size = new FileInfo(path).Length;
            var key = size == Length ? File.ReadAllBytes(path) : [];
            if (key.Length != Length)
            {
                throw new InvalidDataException("The sign-in key \"" + path + "\" holds " + size + " bytes instead of " + Length + ".");
            }

            return key;
        }
    }

    /// <summary>Why the file at <paramref name="path"/> is no key; null when it is one or there is none.</summary>
    private static string? Damage(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder stands where the file belongs";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        var size = new FileInfo(path).Length;
        return size == Length ? null : "it holds " + size + " bytes instead of " + Length;
    }
}
