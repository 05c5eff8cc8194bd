using System.Text.Json;
using Quillfen.Engine;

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

    // Two sign-ins of this run remembering at once must not drop each other's account.
    private static readonly object _gate = new();

    /// <summary>
    /// The remembered accounts; none when the file does not exist. Entries without a usable
    /// e-mail are left out. A damaged list is moved aside (logged once, with the reason) and
    /// counts as empty, so the chooser still opens.
    /// </summary>
    public static List<LocalAccount> Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        lock (_gate)
        {
            try
            {
                return Read(path);
            }
            catch (InvalidDataException e)
            {
                KeepAside(path, e.Message);
                return new List<LocalAccount>();
            }
        }
    }

    /// <summary>Puts the account first, in place of an earlier entry with the same address, and writes the list whole.</summary>
    /// <exception cref="InvalidDataException">The existing list is damaged and could not be moved aside, so it is not overwritten.</exception>
    /// <exception cref="IOException">The list cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The list cannot be written.</exception>
    public static void Remember(string folder, LocalAccount account)
    {
        var path = Path.Combine(folder, FileName);
        lock (_gate)
        {
            List<LocalAccount> accounts;
            try
            {
                accounts = Read(path);
            }
            catch (InvalidDataException e)
            {
                if (!KeepAside(path, e.Message))
                {
                    throw new InvalidDataException("The damaged account list \"" + path + "\" is not overwritten.", e);
                }

                accounts = new List<LocalAccount>();
            }

            var key = LocalAccount.Normalize(account.Email);
            accounts.RemoveAll(a => LocalAccount.Normalize(a.Email) == key);
            accounts.Insert(0, account);
            if (accounts.Count > MaxAccounts)
            {
                accounts.RemoveRange(MaxAccounts, accounts.Count - MaxAccounts);
            }

            DataFiles.WriteWhole(path, Serialize(accounts));
        }
    }

    /// <exception cref="InvalidDataException">The file cannot be read or does not hold an account list.</exception>
    private static List<LocalAccount> Read(string path)
    {
        var accounts = new List<LocalAccount>();
        if (Directory.Exists(path))
        {
            throw new InvalidDataException("a folder stands where the file belongs");
        }

        if (!File.Exists(path))
        {
            return accounts;
        }

        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                throw new InvalidDataException("it is larger than " + MaxFileBytes + " bytes");
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("accounts", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("it has no \"accounts\" array");
            }

            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object
                    && TextOf(entry, "email") is { } email
                    && LocalAccount.IsValidEmail(email)
                    && accounts.Count < MaxAccounts)
                {
                    accounts.Add(new LocalAccount(email, LocalAccount.CleanDisplayName(TextOf(entry, "displayName"))));
                }
            }

            return accounts;
        }
        catch (FileNotFoundException)
        {
            return accounts;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException and ArgumentException: text that is not UTF-8.
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>Moves a damaged list aside and says so once; false when it could not be moved.</summary>
    private static bool KeepAside(string path, string reason)
    {
        try
        {
            var aside = DataFiles.MoveAside(path);
            Log.Warning("[GoogleSignIn] The account list " + path + " could not be read (" + reason.TrimEnd('.')
                + "). It was moved to " + aside + " and the chooser starts without remembered accounts.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[GoogleSignIn] The account list " + path + " could not be read (" + reason.TrimEnd('.')
                + ") and could not be moved aside (" + e.Message + "). The chooser starts without remembered accounts.");
            return false;
        }
    }

    private static byte[] Serialize(List<LocalAccount> accounts)
    {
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

        return buffer.ToArray();
    }

    private static string? TextOf(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

}
