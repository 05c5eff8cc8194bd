using System.Security.Cryptography;

namespace Quillfen.Game.Platform;

/// <summary>
/// The key that signs and checks the local sign-in's ID tokens: 32 random bytes in the data
/// folder, made on first use and readable by the user only.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "sign-in.key";
    public const int Length = 32;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Reads the key, making it first when there is none.</summary>
    /// <exception cref="IOException">The key cannot be read or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The key file is not ours to read or write.</exception>
    /// <exception cref="InvalidDataException">The key file does not hold a key.</exception>
    public static byte[] ReadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            Create(path);
        }

        // The length is checked before reading, so a stray large file is not read whole.
        var size = new FileInfo(path).Length;
        var key = size == Length ? File.ReadAllBytes(path) : [];
        if (key.Length != Length)
        {
            throw new InvalidDataException("The sign-in key \"" + path + "\" holds " + size + " bytes instead of " + Length + ".");
        }

        return key;
    }

    /// <summary>Writes a new key whole under a temporary name, then moves it in unless another run was first.</summary>
    private static void Create(string path)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(RandomNumberGenerator.GetBytes(Length));
            }

            try
            {
                File.Move(temporary, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another app run made the key meanwhile; its key is the one in use.
            }
        }
        finally
        {
            DeleteQuietly(temporary);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the key's own error is the one to report.
        }
    }
}
