using System.Text.Json;

namespace Quillfen.Game.Platform;

/// <summary>
/// The accounts used before on this computer, most recent first, kept in the data folder as
/// {"accounts":[{"email":…,"displayName":…},…]} and readable by the user only.
/// </summary>
internal static class AccountStore
{
    public const string FileName = "sign-in-accounts.json";

    /// <summary>The chooser shows this many; older ones are forgotten.</summary>
    public const int MaxAccounts = 4;

    /// <summary>A list of four accounts is far smaller; a larger file is not read.</summary>
    private const long MaxFileBytes = 64 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The remembered accounts; none when the file does not exist. Entries without a usable e-mail are left out.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or does not hold an account list.</exception>
    public static List<LocalAccount> Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var accounts = new List<LocalAccount>();
        if (!File.Exists(path))
        {
            return accounts;
        }

        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                throw new InvalidDataException("The account list \"" + path + "\" is larger than " + MaxFileBytes + " bytes.");
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("accounts", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("The account list \"" + path + "\" has no \"accounts\" array.");
            }

            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object
                    && TextOf(entry, "email") is { } email
                    && LocalAccount.IsValidEmail(email)
                    && accounts.Count < MaxAccounts)
                {
                    accounts.Add(new LocalAccount(email, Limit(TextOf(entry, "displayName"))));
                }
            }

            return accounts;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("The account list \"" + path + "\" cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Puts the account first, in place of an earlier entry with the same address, and writes the list whole.</summary>
    /// <exception cref="InvalidDataException">The existing list cannot be read.</exception>
    /// <exception cref="IOException">The list cannot be written.</exception>
    public static void Remember(string folder, LocalAccount account)
    {
        var accounts = Load(folder);
        var key = LocalAccount.Normalize(account.Email);
        accounts.RemoveAll(a => LocalAccount.Normalize(a.Email) == key);
        accounts.Insert(0, account);
        if (accounts.Count > MaxAccounts)
        {
            accounts.RemoveRange(MaxAccounts, accounts.Count - MaxAccounts);
        }

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("accounts");
            foreach (var a in accounts)
            {
                writer.WriteStartObject();
                writer.WriteString("email", a.Email);
                writer.WriteString("displayName", a.DisplayName ?? string.Empty);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        WriteWhole(Path.Combine(folder, FileName), buffer.ToArray());
    }

    private static string? TextOf(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string? Limit(string? name)
    {
        var trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed))
        {
            return null;
        }

        return trimmed.Length > LocalAccount.MaxDisplayNameLength ? trimmed[..LocalAccount.MaxDisplayNameLength] : trimmed;
    }

    /// <summary>Writes under a temporary name and moves it over the old file, so a reader never sees half a list.</summary>
    private static void WriteWhole(string path, byte[] bytes)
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
                stream.Write(bytes);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }
}
