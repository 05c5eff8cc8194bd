using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Quillfen.Game.Platform;

/// <summary>An account of the local sign-in: an e-mail address and a display name that may be missing.</summary>
internal sealed record LocalAccount(string Email, string? DisplayName)
{
    public const int MaxEmailLength = 254;
    public const int MaxDisplayNameLength = 40;
    public const int UserIdLength = 28;

    private const string Digits = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    // Part of what is hashed, so the ids are this sign-in's own and not a bare hash of the address.
    private const string IdContext = "quillfen-local-account:";

    /// <summary>The address as accounts are told apart: without surrounding spaces, in lower case.</summary>
    public static string Normalize(string email) => email.Trim().ToLowerInvariant();

    /// <summary>True for name@domain: one "@" with text on both sides, no spaces or control characters, not too long.</summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > MaxEmailLength)
        {
            return false;
        }

        var at = email.IndexOf('@');
        if (at <= 0 || at == email.Length - 1 || email.IndexOf('@', at + 1) >= 0)
        {
            return false;
        }

        foreach (var c in email)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A display name as one line: line breaks, tabs and other control characters become single
    /// spaces, and it is cut to <see cref="MaxDisplayNameLength"/> characters (never inside a
    /// surrogate pair). A name with nothing left gives null.
    /// </summary>
    public static string? CleanDisplayName(string? name)
    {
        if (name is null)
        {
            return null;
        }

        var text = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            var blank = char.IsControl(c) || char.IsWhiteSpace(c);
            if (!blank)
            {
                text.Append(c);
            }
            else if (text.Length > 0 && text[^1] != ' ')
            {
                text.Append(' ');
            }
        }

        var line = text.ToString().Trim();
        if (line.Length > MaxDisplayNameLength)
        {
            var cut = char.IsHighSurrogate(line[MaxDisplayNameLength - 1]) ? MaxDisplayNameLength - 1 : MaxDisplayNameLength;
            line = line[..cut].TrimEnd();
        }

        return line.Length == 0 ? null : line;
    }

    /// <summary>
    /// The user id of an address: 28 letters and digits from a hash of the normalised address, so
    /// one address gives one id on every computer and a shared game server sees one user.
    /// </summary>
    public static string UserIdOf(string email)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(IdContext + Normalize(email)));
        var value = new BigInteger(hash, isUnsigned: true, isBigEndian: true);
        var id = new char[UserIdLength];
        for (var i = UserIdLength - 1; i >= 0; i--)
        {
            value = BigInteger.DivRem(value, Digits.Length, out var digit);
            id[i] = Digits[(int)digit];
        }

        return new string(id);
    }
}
