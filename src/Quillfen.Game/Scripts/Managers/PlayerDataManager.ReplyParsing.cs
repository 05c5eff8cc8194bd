using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Json;

namespace Quillfen.Game.Scripts.Managers;

// Server replies are read defensively: a member that is missing, null, blank or the text "null"
// counts as absent, integers fall back to a default, and a reply that does not read becomes a
// warning and "not readable" instead of an error. Replies are {"data": payload, ...}.
public sealed partial class PlayerDataManager
{
    private static readonly string[] _zonelessUtcForms =
    [
        "yyyy-MM-dd HH:mm:ss",
        "yyyy-MM-dd HH:mm:ss.fff",
        "yyyy-MM-dd'T'HH:mm:ss",
        "yyyy-MM-dd'T'HH:mm:ss.fff",
    ];

    /// <summary>The member of an object, or null when there is none, it is JSON null, or the value is no object.</summary>
    internal static JsonValue? SafeGet(JsonValue? value, string name)
    {
        if (value is null || string.IsNullOrEmpty(name) || !value.TryGetMember(name, out var member))
        {
            return null;
        }

        return member.Type == JsonType.Null ? null : member;
    }

    /// <summary>The value's text form, or null for none, blank, or "null" in any case.</summary>
    internal static string? NormalizeNullableString(JsonValue? value)
    {
        if (value is null)
        {
            return null;
        }

        var text = value.ToString();
        return string.IsNullOrWhiteSpace(text) || text.Equals("null", StringComparison.OrdinalIgnoreCase) ? null : text;
    }

    /// <summary>The value's text form as a 32-bit integer (spaces and one sign allowed), else the default: 30.0 reads, 12.5 does not.</summary>
    internal static int ParseInt(JsonValue? value, int defaultValue)
    {
        if (value is null)
        {
            return defaultValue;
        }

        return int.TryParse(value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) ? result : defaultValue;
    }

    internal static bool TryParseCurrency(string? reply, out int coins, out int gems)
    {
        coins = 0;
        gems = 0;
        try
        {
            if (!TryReadPayload(reply, out var data))
            {
                return false;
            }

            coins = ParseInt(SafeGet(data, "coins"), 0);
            gems = ParseInt(SafeGet(data, "gems"), 0);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[PlayerDataManager] TryParseCurrency failed: " + e.Message);
            return false;
        }
    }

    internal static bool TryParseHearts(string? reply, out int hearts, out string? nextHeartAt)
    {
        hearts = 0;
        nextHeartAt = null;
        try
        {
            if (!TryReadPayload(reply, out var data))
            {
                return false;
            }

            hearts = ParseInt(SafeGet(data, "hearts"), 0);
            nextHeartAt = NormalizeNullableString(SafeGet(data, "nextHeartAt"));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[PlayerDataManager] TryParseHearts failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads "nextHeartAt" as a UTC instant: ISO 8601 with "Z" or an offset (converted to UTC),
    /// the four zoneless forms taken as UTC, or whatever else the invariant culture reads
    /// (a time without a zone counting as UTC).
    /// </summary>
    internal static bool TryParseUtcDateTime(string? value, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }

        var text = value.Trim();
        var hasZone = text.EndsWith('Z') || text.EndsWith('z') || text.Contains('+');
        if (hasZone && TryReadGeneral(text, out utc))
        {
            return true;
        }

        if (DateTime.TryParseExact(text.TrimEnd('Z', 'z'), _zonelessUtcForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            utc = DateTime.SpecifyKind(exact, DateTimeKind.Utc);
            return true;
        }

        return TryReadGeneral(text, out utc);
    }

    /// <summary>Applies a user payload; false (logging only real errors) when it does not read.</summary>
    internal bool TryApplyUserPayload(string? reply)
    {
        try
        {
            if (!TryReadPayload(reply, out var data))
            {
                return false;
            }

            var userId = NormalizeNullableString(SafeGet(data, "userId")) ?? UserId;
            var displayName = NormalizeNullableString(SafeGet(data, "displayName"));
            var coins = ParseInt(SafeGet(data, "coins"), 0);
            var gems = ParseInt(SafeGet(data, "gems"), 0);
            var hearts = ParseInt(SafeGet(data, "hearts"), MaxHearts);
            var nextHeartAt = NormalizeNullableString(SafeGet(data, "nextHeartAt"));

            if (!string.IsNullOrEmpty(userId))
            {
                if (CurrentUser is { } user)
                {
                    user.sub = userId;
                    if (displayName is not null)
                    {
                        user.name = displayName;
                    }

                    user.point = coins;
                    user.reward_point = gems;
                }
                else
                {
                    // Set directly, not through SetCurrentUser: no log, HasLoggedOut unchanged.
                    CurrentUser = new UserData { sub = userId, name = displayName ?? "Player", point = coins, reward_point = gems };
                }
            }

            SyncPointsFromServer(coins, gems);
            SyncHeartsFromServer(hearts, nextHeartAt);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[PlayerDataManager] TryApplyUserPayload failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Applies a heart purchase reply. A balance the reply does not give stays as it is (pending
    /// earnings included); missing hearts stand for the current count.
    /// </summary>
    internal void ApplyBuyHeartResponse(string? reply)
    {
        try
        {
            if (!TryReadData(reply ?? string.Empty, out var data))
            {
                return;
            }

            // SyncPointsFromServer adds the pending amounts back, so the defaults leave them out.
            var coins = ParseInt(SafeGet(data, "coins"), CurrentCoins - coinQueue.Pending);
            var gems = ParseInt(SafeGet(data, "gems"), CurrentCrystals - gemQueue.Pending);
            var hearts = ParseInt(SafeGet(data, "hearts"), CurrentHearts);
            var nextHeartAt = NormalizeNullableString(SafeGet(data, "nextHeartAt"));
            SyncPointsFromServer(coins, gems);
            SyncHeartsFromServer(hearts, nextHeartAt);
        }
        catch (Exception e)
        {
            Log.Warning("[PlayerDataManager] ApplyBuyHeartResponse failed: " + e.Message);
        }
    }

    /// <summary>The payload of a reply that may be blank: false for a blank reply, else as <see cref="TryReadData"/>.</summary>
    internal static bool TryReadPayload(string? reply, [NotNullWhen(true)] out JsonValue? data)
    {
        data = null;
        return !string.IsNullOrWhiteSpace(reply) && TryReadData(reply, out data);
    }

    /// <summary>
    /// The envelope: the reply must be a JSON object with a "data" member (else FormatException);
    /// false when "data" is JSON null. A "data" that is no object simply has no members.
    /// </summary>
    private static bool TryReadData(string reply, [NotNullWhen(true)] out JsonValue? data)
    {
        data = null;
        var root = JsonValue.Parse(reply);
        if (root.Type != JsonType.Object)
        {
            throw new FormatException("The reply is not a JSON object.");
        }

        if (!root.TryGetMember("data", out var member))
        {
            throw new FormatException("The reply has no \"data\" member.");
        }

        data = member;
        return member.Type != JsonType.Null;
    }

    private static bool TryReadGeneral(string text, out DateTime utc)
    {
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
        {
            return false;
        }

        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return true;
    }
}
