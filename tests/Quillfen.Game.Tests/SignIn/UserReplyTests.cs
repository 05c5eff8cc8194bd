/*
 * Feeds reply texts straight to LoginManager.TryApplyUserResponse, with no server, and checks what
 * reaches LoginData, PlayerDataManager, the preferences and the log. The constructor fills the
 * static LoginData with "held" values, so a test can tell a kept value from an applied one. The
 * test framework builds a new instance for each case, which renews the host and those values.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>How the sign-in reads the server's user record into the identity and the player data service.</summary>
public sealed class UserReplyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoginManager _manager;

    public UserReplyTests()
    {
        // The host already exists here, because field initializers run before the constructor
        // body; the GameObject below is created within its run.
        LoginData.userId = "held-id";
        LoginData.userEmail = "held@example.com";
        LoginData.userDisplayName = "Held";
        _manager = new GameObject("Login").AddComponent<LoginManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empty members give an empty data object, which still counts as a user record and is applied
    /// with defaults.
    /// </summary>
    private static string Reply(string members) => "{\"message\":\"ok\",\"data\":{" + members + "}}";

    /// <summary>
    /// The word "null" as text counts as missing in any letter case, but only as the whole value,
    /// so "Nullable Nora" is kept. A number is taken as its text, 42 becoming "42".
    /// </summary>
    [Theory]
    [InlineData("\"userId\":\"new-id\",\"email\":\"new@example.com\",\"displayName\":\"New\"", "new-id", "new@example.com", "New")]
    [InlineData("", "held-id", "held@example.com", "Held")]
    [InlineData("\"userId\":null,\"email\":null,\"displayName\":null", "held-id", "held@example.com", "Held")]
    [InlineData("\"userId\":\"NULL\",\"email\":\"Null\",\"displayName\":\"null\"", "held-id", "held@example.com", "Held")]
    [InlineData("\"userId\":\"  \",\"email\":\"\",\"displayName\":\"\\t\"", "held-id", "held@example.com", "Held")]
    [InlineData("\"userId\":42,\"displayName\":\"Nullable Nora\"", "42", "held@example.com", "Nullable Nora")]
    public void Identity_members_that_are_missing_null_or_blank_keep_the_current_value(string members, string id, string email, string name)
    {
        Assert.True(_manager.TryApplyUserResponse(Reply(members)));

        Assert.Equal((id, email, name), (LoginData.userId, LoginData.userEmail, LoginData.userDisplayName));
        var user = PlayerDataManager.Instance.CurrentUser!;
        Assert.Equal((id, name), (user.sub, user.name));
    }

    /// <summary>
    /// 3.0 reads as 3, while 12.5, the text "12.0" and 3000000000, which is above the int maximum
    /// of 2147483647, fall back to 0. Text is trimmed before it is parsed. Hearts fall back to 5
    /// and are then held between 0 and 5, so 9 is read but 5 is kept.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 5, 5)]
    [InlineData("\"coins\":12.5,\"gems\":3.0,\"hearts\":2", 0, 3, 2, 2)]
    [InlineData("\"coins\":\"12\",\"gems\":\" -4 \",\"hearts\":\"x\"", 12, -4, 5, 5)]
    [InlineData("\"coins\":\"12.0\",\"gems\":true,\"hearts\":9", 0, 0, 9, 5)]
    [InlineData("\"coins\":3000000000,\"gems\":null,\"hearts\":-1", 0, 0, -1, 0)]
    public void Balances_read_as_integers_with_defaults_and_hearts_default_to_five(string members, int coins, int gems, int heartsRead, int hearts)
    {
        var events = new List<string>();
        var service = PlayerDataManager.Instance;
        service.OnPointsChanged += v => events.Add("points " + v);
        service.OnCrystalsChanged += v => events.Add("crystals " + v);
        service.OnHeartsChanged += v => events.Add("hearts " + v);

        Assert.True(_manager.TryApplyUserResponse(Reply(members)));

        Assert.Equal((coins, gems, hearts), (service.CurrentCoins, service.CurrentCrystals, service.CurrentHearts));
        // Each event fires once, in this order, even when the balance is 0.
        Assert.Equal(new[] { "points " + coins, "crystals " + gems, "hearts " + hearts }, events);
        // The log shows hearts as read, before the limit is applied.
        Assert.Contains(
            "[LoginManager] User synced. id=held-id, coins=" + coins + ", gems=" + gems + ", hearts=" + heartsRead,
            _host.LogsOf(LogType.Log));
    }

    /// <summary>
    /// A blank reply or an explicit null for data is refused silently; broken JSON, a missing data
    /// member or data that is not an object also logs one warning.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  \n", false)]
    [InlineData("{\"message\":\"ok\",\"data\":null}", false)]
    [InlineData("not json", true)]
    [InlineData("null", true)]
    [InlineData("[1,2]", true)]
    [InlineData("{\"message\":\"ok\"}", true)]
    [InlineData("{\"data\":\"text\"}", true)]
    [InlineData("{\"data\":[]}", true)]
    public void A_reply_without_a_user_record_is_not_applied(string? reply, bool warns)
    {
        Assert.False(_manager.TryApplyUserResponse(reply));

        // A refused reply must leave no partial change behind.
        Assert.Equal(("held-id", "held@example.com", "Held"), (LoginData.userId, LoginData.userEmail, LoginData.userDisplayName));
        Assert.Null(PlayerDataManager.Instance.CurrentUser);
        var warnings = _host.LogsOf(LogType.Warning).Where(w => w.StartsWith("[LoginManager] Parse user response failed: ", StringComparison.Ordinal));
        Assert.Equal(warns ? 1 : 0, warnings.Count());
        Assert.DoesNotContain(_host.LogsOf(LogType.Log), l => l.StartsWith("[LoginManager] User synced", StringComparison.Ordinal));
    }

    [Fact]
    public void A_next_heart_time_is_stored_and_none_removes_it()
    {
        Assert.True(_manager.TryApplyUserResponse(Reply("\"hearts\":3,\"nextHeartAt\":\"2025-06-30T12:30:00Z\"")));
        Assert.True(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));

        // Hearts stay at 3, so it is the "null" text that removes the time, not a full set of
        // hearts. The first reply must come before it to store a key that can be removed.
        Assert.True(_manager.TryApplyUserResponse(Reply("\"hearts\":3,\"nextHeartAt\":\"null\"")));
        Assert.False(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
    }
}
