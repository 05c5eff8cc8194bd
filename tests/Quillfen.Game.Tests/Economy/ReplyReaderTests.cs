/*
 * Pins down how server replies are turned into values: single members, whole currency and hearts
 * envelopes, and date texts. Each case passes literal JSON or text straight to PlayerDataManager's
 * static readers, with no server involved. The common rule is leniency inside the data member,
 * where odd values become a default, and refusal when there is no usable envelope. The headless
 * host is there to capture logs, as some refusals must warn and others stay quiet.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Json;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

public sealed class ReplyReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this host's log holds only the warnings of
    /// that one case.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A JSON value, or "absent" for none.
    [Theory]
    [InlineData("30", 30)]
    [InlineData("30.0", 30)]
    [InlineData("-7", -7)]
    [InlineData("1e3", 1000)]
    [InlineData("12.5", -1)]
    [InlineData("2147483648", -1)]
    [InlineData("\"12\"", 12)]
    [InlineData("\" +12 \"", 12)]
    [InlineData("\"-3\"", -3)]
    [InlineData("\"12.0\"", -1)]
    [InlineData("\"12a\"", -1)]
    [InlineData("\"\"", -1)]
    [InlineData("true", -1)]
    [InlineData("{\"x\":1}", -1)]
    [InlineData("[1]", -1)]
    [InlineData("null", -1)]
    [InlineData("absent", -1)]
    public void Integers_read_from_their_text_form_and_fall_back_to_the_default(string json, int expected) =>
        Assert.Equal(expected, PlayerDataManager.ParseInt(Member(json), -1));

    /// <summary>
    /// Blank or "null" decides only whether there is a text at all; a real one is returned
    /// untrimmed, so " Ann " keeps its spaces. Numbers and booleans give their text form, with 3.0
    /// becoming "3".
    /// </summary>
    [Theory]
    [InlineData("\"Ann\"", "Ann")]
    [InlineData("\" Ann \"", " Ann ")]
    [InlineData("12", "12")]
    [InlineData("3.0", "3")]
    [InlineData("false", "false")]
    [InlineData("\"null\"", null)]
    [InlineData("\"NuLL\"", null)]
    [InlineData("\"\"", null)]
    [InlineData("\" \\t \"", null)]
    [InlineData("null", null)]
    [InlineData("absent", null)]
    public void Texts_that_are_blank_or_null_in_any_case_count_as_absent(string json, string? expected) =>
        Assert.Equal(expected, PlayerDataManager.NormalizeNullableString(Member(json)));

    [Fact]
    public void A_lookup_finds_members_of_objects_only()
    {
        // Covers the ways to find nothing: a member holding JSON null counts the same as a missing
        // one, and an empty name, an array or a null root gives null instead of throwing.
        var root = JsonValue.Parse("{\"a\":1,\"n\":null,\"list\":[1]}");

        Assert.Equal("1", PlayerDataManager.SafeGet(root, "a")!.ToString());
        Assert.Null(PlayerDataManager.SafeGet(root, "n"));
        Assert.Null(PlayerDataManager.SafeGet(root, "missing"));
        Assert.Null(PlayerDataManager.SafeGet(root, string.Empty));
        Assert.Null(PlayerDataManager.SafeGet(root["list"], "a"));
        Assert.Null(PlayerDataManager.SafeGet(null, "a"));
    }

    // Reply, readable, coins, gems, warning logged.
    [Theory]
    [InlineData("{\"data\":{\"coins\":40,\"gems\":\"7\"}}", true, 40, 7, false)]
    [InlineData("{\"data\":{\"coins\":12.5}}", true, 0, 0, false)]
    [InlineData("{\"data\":{}}", true, 0, 0, false)]
    [InlineData("{\"data\":5}", true, 0, 0, false)]
    [InlineData("{\"data\":null}", false, 0, 0, false)]
    [InlineData("", false, 0, 0, false)]
    [InlineData("   ", false, 0, 0, false)]
    [InlineData("{\"message\":\"ok\"}", false, 0, 0, true)]
    [InlineData("null", false, 0, 0, true)]
    [InlineData("[{\"data\":{}}]", false, 0, 0, true)]
    [InlineData("<html>", false, 0, 0, true)]
    public void Currency_replies_follow_the_envelope_rule(string reply, bool readable, int coins, int gems, bool warned)
    {
        // A blank reply or a null data member is refused quietly, while broken JSON, a root that
        // is no object or a missing data member is refused with a warning. Any other data is
        // readable, even the number 5, and members that are missing or not whole numbers read as
        // 0.
        Assert.Equal(readable, PlayerDataManager.TryParseCurrency(reply, out var readCoins, out var readGems));

        // Both out values are 0 after a refusal, so a caller has to look at the result to tell
        // that from a real zero balance.
        Assert.Equal((coins, gems), (readCoins, readGems));
        AssertWarned(warned, "[PlayerDataManager] TryParseCurrency failed: ");
    }

    /// <summary>
    /// Follows the same envelope rule as currency. The next heart time is handed on as text without
    /// being parsed, and "NULL" in any case turns into null.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"hearts\":3,\"nextHeartAt\":\"2025-06-30T12:30:00Z\"}}", true, 3, "2025-06-30T12:30:00Z", false)]
    [InlineData("{\"data\":{\"hearts\":5,\"nextHeartAt\":null}}", true, 5, null, false)]
    [InlineData("{\"data\":{\"nextHeartAt\":\"NULL\"}}", true, 0, null, false)]
    [InlineData("{\"data\":null}", false, 0, null, false)]
    [InlineData("", false, 0, null, false)]
    [InlineData("{}", false, 0, null, true)]
    [InlineData("not json", false, 0, null, true)]
    public void Hearts_replies_read_0_hearts_when_the_member_is_missing(string reply, bool readable, int hearts, string? nextHeartAt, bool warned)
    {
        Assert.Equal(readable, PlayerDataManager.TryParseHearts(reply, out var readHearts, out var readNext));

        Assert.Equal((hearts, nextHeartAt), (readHearts, readNext));
        AssertWarned(warned, "[PlayerDataManager] TryParseHearts failed: ");
    }

    /// <summary>
    /// Text without an offset is taken as UTC, and one with an offset is converted: 21:00 at +09:00
    /// is 21 - 9 = 12:00. Surrounding spaces, a small z and even a doubled Z are accepted.
    /// </summary>
    [Theory]
    [InlineData("2025-06-30T12:00:00Z", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T12:00:00z", "2025-06-30T12:00:00.0000000")]
    [InlineData("  2025-06-30T12:00:00Z  ", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T12:00:00.1234567Z", "2025-06-30T12:00:00.1234567")]
    [InlineData("2025-06-30 12:00:00", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30 12:00:00.250", "2025-06-30T12:00:00.2500000")]
    [InlineData("2025-06-30T12:00:00", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T12:00:00.000", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30 12:00:00ZZ", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T21:00:00+09:00", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T17:30:00+05:30", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T07:00:00-05:00", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T12:00:00+00:00", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30 12:00", "2025-06-30T12:00:00.0000000")]
    [InlineData("2025-06-30T12:00:00.5", "2025-06-30T12:00:00.5000000")]
    public void Date_times_read_as_utc_instants(string text, string expected)
    {
        Assert.True(PlayerDataManager.TryParseUtcDateTime(text, out var utc));

        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        // Seven fraction digits reach down to a single tick, so a reader that rounded .1234567 to
        // milliseconds would fail here.
        Assert.Equal(expected, utc.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Besides absent and blank texts this has an impossible month and day, and a lone Z, which
    /// leaves no date once the suffix is set aside.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("tomorrow")]
    [InlineData("2025-13-40T12:00:00Z")]
    [InlineData("Z")]
    public void Texts_that_name_no_instant_do_not_read(string? text)
    {
        Assert.False(PlayerDataManager.TryParseUtcDateTime(text, out _));
        // Not reading is an ordinary outcome here, so nothing may be logged at any level, not just
        // no warnings.
        Assert.Empty(_host.Logs);
    }

    /// <summary>
    /// The word absent stands for no value at all and skips the parser, while the JSON text null
    /// goes through it, so both kinds of nothing are covered.
    /// </summary>
    private static JsonValue? Member(string json) => json == "absent" ? null : JsonValue.Parse(json);

    private void AssertWarned(bool warned, string prefix)
    {
        var warnings = _host.LogsOf(LogType.Warning);
        if (warned)
        {
            // Exactly one warning is allowed, and only its prefix is compared because the text
            // after it depends on what went wrong.
            Assert.StartsWith(prefix, Assert.Single(warnings));
        }
        else
        {
            Assert.Empty(warnings);
        }
    }
}
