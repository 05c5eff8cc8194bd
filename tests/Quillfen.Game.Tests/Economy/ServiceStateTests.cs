/*
 * Checks the player data service against a headless host with no server behind it, so results are
 * read from the service's properties, the stored Preferences, the log and the events it raises. A
 * test first arranges state, then attaches the journal, acts, and compares the journal's list with
 * the exact events expected. The order matters: whatever happens before Watch is left out of the
 * list, so arranging steps must come ahead of it and the tested call after it. The tests share no
 * state, because xunit builds the class anew for each case and Dispose ends that case's host.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

/// <summary>The service's local state, cache and events, without a server.</summary>
public sealed class ServiceStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a field, because a test may start another
    /// host, and the same name must then reach the service of that run.
    /// </summary>
    private static PlayerDataManager Service => PlayerDataManager.Instance;

    [Fact]
    public void A_fresh_installation_has_five_hearts_no_coins_no_gems_and_no_user()
    {
        Assert.Equal((5, 0, 0), (Service.CurrentHearts, Service.CurrentCoins, Service.CurrentCrystals));
        Assert.Null(Service.CurrentUser);
        Assert.Null(Service.UserId);
        Assert.False(Service.HasLoggedOut);
        // The fallback of -1 tells a stored 5 from a missing key, so this proves that the starting
        // hearts are written to storage and not just held in memory.
        Assert.Equal(5, Preferences.GetInt(PlayerDataManager.HeartsKey, -1));
    }

    [Fact]
    public void The_service_is_one_object_kept_across_loads_and_a_second_one_destroys_itself()
    {
        PlayerDataManager? stray = null;
        // Loading the first scene adds a second service component while the real one is alive. The
        // second scene adds nothing, and loading it shows that the real one outlives a scene
        // change.
        SceneManager.Register("first", () => stray = new GameObject("stray").AddComponent<PlayerDataManager>());
        SceneManager.Register("second", () => { });
        var service = Service;
        Assert.Same(service, PlayerDataManager.Instance);
        Assert.Equal("PlayerDataManager", service.GameObject.Name);
        // Three coins mark the first object, so the final balance check would fail if a fresh or
        // stray service had taken its place.
        service.AddCoins(3, syncToServer: false);

        _host.LoadScene("first");
        _host.Step();
        _host.LoadScene("second");

        Assert.Same(service, PlayerDataManager.Instance);
        Assert.True(service.IsAlive());
        Assert.False(stray.IsAlive());
        Assert.Equal(3, PlayerDataManager.Instance.CurrentCoins);
    }

    [Fact]
    public void A_new_app_run_loads_the_cached_balances_and_hearts()
    {
        // Two hosts opened on one folder stand for two runs of the app on one computer. The random
        // name keeps test runs from reading each other's data, and the second host is disposed on
        // leaving the try block, before the folder is deleted.
        var folder = Path.Combine(Path.GetTempPath(), "quillfen-econ-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(folder))
            {
                Service.SyncPointsFromServer(120, 9);
                Service.SyncHeartsFromServer(2, "2025-06-30T12:00:00Z");
            }

            using var next = new HeadlessHost(folder);
            // Passing the service to Watch brings it into being first, so the empty journal covers
            // what is raised from then on, while the balances below must come from the folder.
            _journal.Watch(Service);

            Assert.Equal((2, 120, 9), (Service.CurrentHearts, Service.CurrentCoins, Service.CurrentCrystals));
            Assert.Empty(_journal.Events);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_signed_in_identity_wins_over_the_cached_record()
    {
        Service.SetCurrentUser(new UserData { sub = "cached", name = "C" });
        Assert.Equal("cached", Service.UserId);

        LoginData.userId = "signed-in";
        Assert.Equal("signed-in", Service.UserId);

        // An empty signed-in id counts as no id. With the cached record cleared as well there is
        // nothing to fall back on, and the result is null, not an empty string.
        LoginData.userId = string.Empty;
        Service.ClearUserSession();
        Assert.Null(Service.UserId);
    }

    // Hearts given, next-heart text, hearts stored, "NextHeartTime" stored (null: deleted), warned.
    [Theory]
    [InlineData(3, "2024-01-01T00:00:00Z", 3, "5250082658427387904", false)]
    [InlineData(0, "2024-01-01 00:00:00", 0, "5250082658427387904", false)]
    [InlineData(4, "2024-01-01T09:00:00+09:00", 4, "5250082658427387904", false)]
    [InlineData(7, "2024-01-01T00:00:00Z", 5, null, false)]
    [InlineData(5, "2024-01-01T00:00:00Z", 5, null, false)]
    [InlineData(-2, null, 0, null, false)]
    [InlineData(3, "  ", 3, null, false)]
    [InlineData(3, "null", 3, null, false)]
    [InlineData(3, "NULL", 3, null, true)]
    [InlineData(3, "soon", 3, null, true)]
    public void Server_hearts_are_clamped_and_the_next_heart_time_is_packed_as_utc_ticks(int hearts, string? nextHeartAt, int stored, string? nextHeartTime, bool warned)
    {
        // A value is stored beforehand so that the rows expecting null prove a deletion; without
        // it the key would be absent anyway.
        Preferences.SetString(PlayerDataManager.NextHeartTimeKey, "1");
        string? seenByHandler = null;
        // The handler reads storage while the event is being raised, which pins the order: the
        // next-heart time must be written or deleted before listeners are told of the hearts.
        Service.OnHeartsChanged += _ => seenByHandler = Preferences.GetString(PlayerDataManager.NextHeartTimeKey, "absent");
        _journal.Watch(Service);

        Service.SyncHeartsFromServer(hearts, nextHeartAt);

        Assert.Equal(stored, Service.CurrentHearts);
        Assert.Equal(stored, Preferences.GetInt(PlayerDataManager.HeartsKey, -1));
        Assert.Equal(nextHeartTime ?? "absent", seenByHandler);
        Assert.Equal(nextHeartTime is not null, Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
        // One event is expected even where the count does not change: a new service already has 5
        // hearts, yet the rows that end at 5 still expect "hearts 5".
        Assert.Equal(["hearts " + stored], _journal.Events);
        // Blank text and the exact word "null" mean no time and pass silently, whereas "NULL" and
        // "soon" are unreadable and warn. The clamped rows also stay silent.
        var warnings = _host.LogsOf(LogType.Warning);
        Assert.Equal(warned ? ["[PlayerDataManager] Failed to parse nextHeartAt(UTC): " + nextHeartAt] : [], warnings);
    }

    [Fact]
    public void The_packed_time_reads_back_as_the_same_utc_instant()
    {
        Service.SyncHeartsFromServer(1, "2025-06-30T12:34:56.789Z");

        // The stored number is the ticks plus the UTC flag in the top bits, as DateTime.ToBinary
        // packs them. For 2024-01-01 that is 638396640000000000 + 4611686018427387904 =
        // 5250082658427387904, the value in the rows above.
        var packed = long.Parse(Preferences.GetString(PlayerDataManager.NextHeartTimeKey, "0"), System.Globalization.CultureInfo.InvariantCulture);
        var back = DateTime.FromBinary(packed);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(new DateTime(2025, 6, 30, 12, 34, 56, 789, DateTimeKind.Utc), back);
    }

    [Fact]
    public void Server_totals_are_shown_with_the_earnings_not_yet_sent()
    {
        // No user id: the credit stays pending.
        Service.AddCoins(5, syncToServer: true);
        var user = new UserData { sub = string.Empty, name = "Nobody" };
        Service.SetCurrentUser(user);
        _journal.Watch(Service);

        Service.SyncPointsFromServer(100, 7);

        // The server's 100 coins plus the 5 still pending give 105. No crystals are pending, so
        // the server's 7 stands as it is.
        Assert.Equal((105, 7), (Service.CurrentCoins, Service.CurrentCrystals));
        Assert.Equal(105, Preferences.GetInt(PlayerDataManager.CoinsKey));
        Assert.Equal(7, Preferences.GetInt(PlayerDataManager.CrystalsKey));
        // The caller's own user object is updated in place, and the stored record must carry the
        // same totals, or a later load would bring back old ones.
        Assert.Equal((105, 7), (user.point, user.reward_point));
        Assert.Equal("{\"sub\":\"\",\"name\":\"Nobody\",\"point\":105,\"reward_point\":7}", Preferences.GetString(PlayerDataManager.UserDataKey));
        Assert.Equal(["points 105", "crystals 7"], _journal.Events);
    }

    [Fact]
    public void Setting_the_user_takes_its_balances_logs_and_raises_the_currency_events_only()
    {
        // Clearing first sets the logged-out flag, so the check below proves that setting a user
        // resets it.
        Service.ClearUserSession();
        _journal.Watch(Service);
        var user = new UserData { sub = "u1", name = "Ann", point = 40, reward_point = 3 };

        Service.SetCurrentUser(user);

        Assert.Same(user, Service.CurrentUser);
        Assert.False(Service.HasLoggedOut);
        Assert.Equal((40, 3, 5), (Service.CurrentCoins, Service.CurrentCrystals, Service.CurrentHearts));
        Assert.Equal(["points 40", "crystals 3"], _journal.Events);
        Assert.Equal("{\"sub\":\"u1\",\"name\":\"Ann\",\"point\":40,\"reward_point\":3}", Preferences.GetString(PlayerDataManager.UserDataKey));
        Assert.Equal(
            ["User session cleared.", "Player data set. Name: Ann, Server Points: 40, Server Reward Points: 3"],
            _host.LogsOf(LogType.Log));
    }

    [Fact]
    public void Local_credits_raise_their_own_event_and_write_the_record()
    {
        var user = new UserData { sub = string.Empty, name = "Ann" };
        Service.SetCurrentUser(user);
        _journal.Watch(Service);

        Service.AddCoins(4, syncToServer: false);
        Service.AddRewardPoints(2, syncToServer: false);
        // Zero and negative amounts are ignored even when a sync is asked for: the journal gains
        // nothing and the totals stay at 4 and 2.
        Service.AddCoins(0, syncToServer: true);
        Service.AddCoins(-3, syncToServer: true);
        Service.AddRewardPoints(0, syncToServer: true);

        Assert.Equal(["points 4", "crystals 2"], _journal.Events);
        Assert.Equal((4, 2), (user.point, user.reward_point));
        Assert.Equal(4, Preferences.GetInt(PlayerDataManager.CoinsKey));
        Assert.Equal(2, Preferences.GetInt(PlayerDataManager.CrystalsKey));
    }

    [Fact]
    public void Logout_forgets_the_record_but_keeps_balances_and_hearts_without_an_event()
    {
        Service.SetCurrentUser(new UserData { sub = "u1", name = "Ann", point = 12, reward_point = 1 });
        Service.SyncHeartsFromServer(2, "2025-06-30T12:00:00Z");
        _journal.Watch(Service);

        Service.ClearUserSession();

        Assert.Null(Service.CurrentUser);
        Assert.True(Service.HasLoggedOut);
        Assert.Equal((12, 1, 2), (Service.CurrentCoins, Service.CurrentCrystals, Service.CurrentHearts));
        Assert.False(Preferences.HasKey(PlayerDataManager.UserDataKey));
        Assert.True(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
        Assert.Equal(12, Preferences.GetInt(PlayerDataManager.CoinsKey));
        Assert.Empty(_journal.Events);
        // Setting the user logged a line earlier, so the last entry is the one that belongs to the
        // logout.
        Assert.Equal("User session cleared.", _host.LogsOf(LogType.Log)[^1]);

        // The flag stays up after a logout until it is reset here or another user is set.
        Service.ResetHasLoggedOut();
        Assert.False(Service.HasLoggedOut);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("not json", false)]
    [InlineData("null", false)]
    [InlineData("{\"sub\":\"u9\",\"name\":\"Bo\",\"point\":8,\"reward_point\":2}", true)]
    public void The_cached_record_comes_back_only_when_it_reads(string? stored, bool restored)
    {
        // A null row leaves the key absent, which is a different case from the row that stores the
        // text "null".
        if (stored is not null)
        {
            Preferences.SetString(PlayerDataManager.UserDataKey, stored);
        }

        _journal.Watch(Service);

        // The return value, the current user and the events must agree: a record that cannot be
        // read gives false, no user and no event, while a good one announces its 8 points and 2
        // crystals.
        Assert.Equal(restored, Service.LoadUserFromSession());

        Assert.Equal(restored ? "u9" : null, Service.CurrentUser?.sub);
        Assert.Equal(restored ? ["points 8", "crystals 2"] : [], _journal.Events);
    }
}
