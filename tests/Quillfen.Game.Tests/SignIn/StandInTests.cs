/*
 * Exercises the local account sign-in from the account choice to the signed-in user, and the two
 * files it keeps in a host's data folder: the signing key and the account list. GoogleSignIn turns
 * the picked account into a signed id token, which FirebaseAuth checks before it sets the current
 * user; some tests go through both, others call IdToken, SigningKey, AccountStore or LocalAccount
 * directly. The picker and the configuration are static, so each test creates its HeadlessHost
 * first and sets them afterwards. Several tests damage the files or race threads on them, then
 * check both the result and what is left in the folder.
 */
using System.Globalization;
using System.Security.Authentication;
using System.Text;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Platform;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>The local account sign-in and authentication: tokens, ids, the key and the account list.</summary>
public sealed class StandInTests
{
    private const string Email = "robin@example.com";

    /// <summary>
    /// Read once and used as the issue time of the hand-signed tokens. It has to be the real time,
    /// because FirebaseAuth is handed only the token and no clock.
    /// </summary>
    private static readonly DateTimeOffset _now = DateTimeOffset.UtcNow;

    /// <summary>
    /// Runs frames until the task ends, however it ends. It returns the task and not its result, so
    /// that callers can assert on a fault with its exception as the message.
    /// </summary>
    private static Task<T> Wait<T>(HeadlessHost host, Task<T> task)
    {
        host.RunUntil(() => task.IsCompleted, "the task to end");
        return task;
    }

    /// <summary>Signs in through both stand-ins with the account as if chosen, in this run's data folder.</summary>
    private static FirebaseUser SignInAs(HeadlessHost host, LocalAccount account)
    {
        // Needed before SignIn, which faults when no configuration is set.
        GoogleSignIn.Configuration = new GoogleSignInConfiguration { WebClientId = GameSettings.OAuthWebClientId, RequestEmail = true, RequestIdToken = true };
        GoogleSignIn.AccountPicker = _ => Task.FromResult(account);
        var google = Wait(host, GoogleSignIn.DefaultInstance.SignIn());
        Assert.True(google.IsCompletedSuccessfully, google.Exception?.ToString());
        var auth = FirebaseAuth.DefaultInstance;
        // The id token is the only thing carried from the first step to the second, so the user's
        // id, e-mail and name must all come out of it.
        var firebase = Wait(host, auth.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(google.Result.IdToken, null)));
        Assert.True(firebase.IsCompletedSuccessfully, firebase.Exception?.ToString());
        Assert.Same(firebase.Result, auth.CurrentUser);
        return firebase.Result;
    }

    /// <summary>The dependency check ends inside the call; its status.</summary>
    private static DependencyStatus CheckNow()
    {
        // No frames are run here, so the assertion below fails if the check ever starts to finish
        // later than the call itself.
        var task = FirebaseApp.CheckAndFixDependenciesAsync();
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Expects the token to be refused before the call returns, and hands back the exception so
    /// that callers can check its message. It also asserts that nobody is signed in, so it can only
    /// be used on a host before the first successful sign-in.
    /// </summary>
    private static InvalidCredentialException Refusal(string? token)
    {
        var task = FirebaseAuth.DefaultInstance.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(token, null));
        Assert.True(task.IsFaulted);
        Assert.Null(FirebaseAuth.DefaultInstance.CurrentUser);
        return Assert.IsType<InvalidCredentialException>(task.Exception!.InnerException);
    }

    /// <summary>
    /// Changes one character to one that surely differs: 'A' becomes 'B', anything else becomes
    /// 'A'. The length stays the same, so only the content of that part of the token is damaged.
    /// </summary>
    private static string Flip(string token, int position)
    {
        var chars = token.ToCharArray();
        chars[position] = chars[position] == 'A' ? 'B' : 'A';
        return new string(chars);
    }

    [Fact]
    public void A_signed_in_account_becomes_the_current_user_with_a_stable_id_its_e_mail_and_name()
    {
        using var host = new HeadlessHost();

        var user = SignInAs(host, new LocalAccount(Email, "Robin"));
        // An account without a name must give a user whose name is null, not an empty text or the
        // e-mail.
        var unnamed = SignInAs(host, new LocalAccount("sam@example.com", null));

        Assert.Equal((LocalAccount.UserIdOf(Email), Email, "Robin"), (user.UserId, user.Email, user.DisplayName));
        Assert.Null(unnamed.DisplayName);
        Assert.Matches("^[A-Za-z0-9]{28}$", user.UserId);
    }

    [Fact]
    public void One_e_mail_has_one_id_in_every_data_folder_and_other_e_mails_have_others()
    {
        string first;
        using (var host = new HeadlessHost())
        {
            first = SignInAs(host, new LocalAccount(Email, "Robin")).UserId;
        }

        using (var host = new HeadlessHost())
        {
            // Spaces around the address and capital letters do not count towards the id, and
            // neither does the display name, which is null here and "Robin" above.
            Assert.Equal(first, SignInAs(host, new LocalAccount("  Robin@Example.COM ", null)).UserId);
            Assert.NotEqual(first, SignInAs(host, new LocalAccount("robin@example.org", "Robin")).UserId);
        }

        // The same characters in another order must give another id.
        Assert.NotEqual(LocalAccount.UserIdOf("a@b"), LocalAccount.UserIdOf("b@a"));
    }

    [Fact]
    public void A_token_with_a_changed_byte_another_audience_an_old_expiry_or_another_key_is_refused()
    {
        using var host = new HeadlessHost();
        var key = SigningKey.ReadOrCreate(host.DataFolder);
        var account = new LocalAccount(Email, "Robin");
        var good = IdToken.Sign(key, IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now));
        // The first dot ends the header, so position 2 lies in the header, dot + 5 in the payload
        // and Length - 3 in the signature. The very last character is a poor choice for such a
        // change: in unpadded base64url it can carry bits that decode to nothing, and the
        // signature bytes might stay equal.
        var dot = good.IndexOf('.');

        Assert.Contains("signature", Refusal(Flip(good, good.Length - 3)).Message);
        Assert.Contains("signature", Refusal(Flip(good, dot + 5)).Message);
        Assert.Contains("header", Refusal(Flip(good, 2)).Message);
        // Signed with the right key, so the signature holds and the refusal has to come from the
        // audience check.
        Assert.Contains("audience", Refusal(IdToken.Sign(key, IdToken.ClaimsFor(account, "another-app", _now))).Message);
        // Issued two hours ago with a lifetime of one hour, the token ran out an hour ago.
        Assert.Contains("expired", Refusal(IdToken.Sign(key, IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now.AddHours(-2)))).Message);
        Assert.Contains("signature", Refusal(IdToken.Sign(new byte[SigningKey.Length], IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now))).Message);
        // Only the issuer differs from the good claims, and the token is signed after the change,
        // so the signature check cannot be what refuses it.
        Assert.Contains("issued", Refusal(IdToken.Sign(key, IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now) with { Issuer = "elsewhere" })).Message);
        // Malformed tokens: none at all, two parts, four parts, and a long text without a dot.
        // Only the kind of exception matters for these, so the messages are not checked.
        Refusal(null);
        Refusal("a.b");
        Refusal(good + ".x");
        Refusal(new string('a', 10_000));

        // The unchanged token is accepted, which shows that the refusals above came from the
        // changes. This has to stay last, because Refusal expects no current user.
        var task = FirebaseAuth.DefaultInstance.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(good, null));
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_token_holds_issuer_audience_subject_e_mail_name_and_a_one_hour_expiry()
    {
        using var host = new HeadlessHost();
        var key = SigningKey.ReadOrCreate(host.DataFolder);
        // The quotes test the JSON escaping and the Ö tests the UTF-8 encoding, both in the raw
        // payload and on the way back through Verify.
        var token = IdToken.Sign(key, IdToken.ClaimsFor(new LocalAccount(Email, "Robin \"R\" Ö"), GameSettings.OAuthWebClientId, _now));

        var parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        // The middle part is decoded by hand, without IdToken, so that a matching mistake in
        // signing and verifying cannot hide.
        var payload = Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]));
        var claims = Engine.Json.JsonValue.Parse(payload);
        Assert.Equal(IdToken.Issuer, claims["iss"]!.ToString());
        Assert.Equal(GameSettings.OAuthWebClientId, claims["aud"]!.ToString());
        Assert.Equal(LocalAccount.UserIdOf(Email), claims["sub"]!.ToString());
        Assert.Equal("Robin \"R\" Ö", claims["name"]!.ToString());
        // Both claims are whole seconds, so one hour is a difference of 3600.
        Assert.Equal(3600L, long.Parse(claims["exp"]!.ToString(), CultureInfo.InvariantCulture) - long.Parse(claims["iat"]!.ToString(), CultureInfo.InvariantCulture));
        Assert.Equal("Robin \"R\" Ö", IdToken.Verify(key, token, GameSettings.OAuthWebClientId, _now).Name);
    }

    [Fact]
    public void The_dependency_check_makes_a_key_readable_by_the_user_only_and_then_reuses_it()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, SigningKey.FileName);

        Assert.Equal(DependencyStatus.Available, CheckNow());
        // Read between the two checks: the first makes the file, and the second must leave its
        // bytes as they are.
        var key = File.ReadAllBytes(path);
        Assert.Equal(DependencyStatus.Available, CheckNow());

        Assert.Equal(SigningKey.Length, key.Length);
        Assert.Equal(key, File.ReadAllBytes(path));
        Assert.NotEqual(new byte[SigningKey.Length], key);
        // Unix file modes do not exist on Windows, where reading one throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        // The trailing star also matches names that only begin with the key's name, such as a copy
        // kept aside, so a single match means that nothing was left beside the key.
        Assert.Single(Directory.GetFiles(host.DataFolder, SigningKey.FileName + "*"));
    }

    [Fact]
    public void Signing_in_without_a_configuration_faults()
    {
        using var host = new HeadlessHost();
        GoogleSignIn.AccountPicker = _ => Task.FromResult(new LocalAccount(Email, null));

        // The exception is read without running a frame. It would be null on an unfinished task,
        // so the fault must already be there when SignIn returns.
        var unconfigured = GoogleSignIn.DefaultInstance.SignIn();
        Assert.IsType<InvalidOperationException>(unconfigured.Exception!.InnerException);
    }

    /// <summary>Damaged contents of a stand-in's file, by name: null makes a folder where the file belongs.</summary>
    private static byte[]? Damaged(string kind) => kind switch
    {
        "empty" => [],
        "3 bytes" => [1, 2, 3],
        "31 bytes" => new byte[31],
        "33 bytes" => new byte[33],
        "1 MB" => new byte[1024 * 1024],
        "truncated" => Encoding.UTF8.GetBytes("{\"accounts\":[{\"email\":\"ann@example.com\",\"displ"),
        "oversized" => Encoding.UTF8.GetBytes("{\"accounts\":[],\"pad\":\"" + new string('x', 70 * 1024) + "\"}"),
        "[]" => Encoding.UTF8.GetBytes("[]"),
        "wrong shape" => Encoding.UTF8.GetBytes("{\"accounts\":{\"email\":\"ann@example.com\"}}"),
        "bad UTF-8" => Encoding.UTF8.GetBytes("{\"accounts\":[{\"email\":\"ann@example.com\",\"displayName\":\"A").Append((byte)0xFF).Concat(Encoding.UTF8.GetBytes("\"}]}")).ToArray(),
        _ => null,
    };

    /// <summary>
    /// For a kind without content, a folder takes the file's place. The file inside it lets
    /// AssertKeptAside tell a folder that was moved from one that was emptied or made anew.
    /// </summary>
    private static void PutDamaged(string path, string kind)
    {
        if (Damaged(kind) is { } content)
        {
            File.WriteAllBytes(path, content);
        }
        else
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "keep");
        }
    }

    /// <summary>What was kept aside is what was there: the same bytes, or the folder with its content.</summary>
    private static void AssertKeptAside(string folder, string fileName, string kind)
    {
        // Searches for files and folders alike, since the thing moved aside can be either, and
        // demands exactly one, so a second move would fail here.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, fileName + ".broken-*"));
        if (Damaged(kind) is { } content)
        {
            Assert.Equal(content, File.ReadAllBytes(aside));
        }
        else
        {
            Assert.Equal("keep", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }
    }

    /// <summary>
    /// 31 and 33 bytes lie just either side of the required 32, so a key must have the exact length
    /// and is neither padded nor cut. "folder" has no case in Damaged and so gives null, which
    /// makes PutDamaged create a folder.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("3 bytes")]
    [InlineData("31 bytes")]
    [InlineData("33 bytes")]
    [InlineData("1 MB")]
    [InlineData("folder")]
    public void A_damaged_key_is_moved_aside_once_and_a_new_one_made(string kind)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, SigningKey.FileName);
        PutDamaged(path, kind);

        Assert.Equal(DependencyStatus.Available, CheckNow());
        // The new key stands under the usual name, while the damaged content is looked for under
        // the ".broken-" name.
        Assert.Equal(SigningKey.Length, new FileInfo(path).Length);
        AssertKeptAside(host.DataFolder, SigningKey.FileName, kind);
        var warning = Assert.Single(host.LogsOf(LogType.Warning));
        Assert.Contains(path, warning);
        Assert.Contains(kind == "folder" ? "a folder stands where the file belongs" : "bytes instead of 32", warning);

        // Healed: sign-in works with the new key and nothing more is logged.
        Assert.Equal(DependencyStatus.Available, CheckNow());
        Assert.Equal(Email, SignInAs(host, new LocalAccount(Email, null)).Email);
        Assert.Single(host.LogsOf(LogType.Warning));
    }

    /// <summary>
    /// "oversized" is valid JSON of more than 70 KB with an empty list, so only its size can be the
    /// reason for moving it. "[]" is valid JSON without the outer object, "wrong shape" has an
    /// object where the list belongs, and "bad UTF-8" holds the byte 0xFF, which UTF-8 does not
    /// use.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("oversized")]
    [InlineData("[]")]
    [InlineData("wrong shape")]
    [InlineData("bad UTF-8")]
    [InlineData("folder")]
    public void A_damaged_account_list_is_moved_aside_once_and_the_chooser_opens_empty(string kind)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, AccountStore.FileName);
        PutDamaged(path, kind);
        GoogleSignIn.Configuration = new GoogleSignInConfiguration { WebClientId = GameSettings.OAuthWebClientId, RequestEmail = true, RequestIdToken = true };
        // Notes how many known accounts the picker was offered at each sign-in: 0 with the damaged
        // list, then 1 once the first choice has been remembered.
        var offered = new List<int>();
        GoogleSignIn.AccountPicker = known =>
        {
            offered.Add(known.Count);
            return Task.FromResult(new LocalAccount(Email, "Robin"));
        };

        var signIn = Wait(host, GoogleSignIn.DefaultInstance.SignIn());

        Assert.True(signIn.IsCompletedSuccessfully, signIn.Exception?.ToString());
        Assert.Equal([0], offered);
        AssertKeptAside(host.DataFolder, AccountStore.FileName, kind);
        var warning = Assert.Single(host.LogsOf(LogType.Warning));
        Assert.Contains(path, warning);

        // The account chosen starts a new list, and the next sign-in offers it without a word.
        Assert.Equal(Email, Assert.Single(AccountStore.Load(host.DataFolder)).Email);
        Assert.True(Wait(host, GoogleSignIn.DefaultInstance.SignIn()).IsCompletedSuccessfully);
        Assert.Equal([0, 1], offered);
        Assert.Single(host.LogsOf(LogType.Warning));
    }

    /// <summary>
    /// Each row damages both files at once, the first value for the key and the second for the
    /// account list, so healing one must not depend on the other being intact.
    /// </summary>
    [Theory]
    [InlineData("1 MB", "truncated")]
    [InlineData("folder", "folder")]
    [InlineData("3 bytes", "bad UTF-8")]
    public void With_damaged_stand_in_files_the_sign_in_button_takes_clicks_and_the_chooser_opens(string key, string accounts)
    {
        using var host = new HeadlessHost();
        PutDamaged(Path.Combine(host.DataFolder, SigningKey.FileName), key);
        PutDamaged(Path.Combine(host.DataFolder, AccountStore.FileName), accounts);
        var screen = new SignInScreen(host, "http://127.0.0.1:9/quillfen/v1");
        // This task stays unfinished, which holds the sign-in at the open chooser while the
        // assertions look at it. No account is ever returned, so there is nothing to send to the
        // address above, where this test starts no server.
        var chooser = new TaskCompletionSource<LocalAccount>();
        screen.PickWith(() => chooser.Task);

        screen.OpenReady();
        screen.Click();
        host.Step(3);

        Assert.Equal(1, screen.Picks);
        Assert.True(SceneFlow.PanelProbe.IsClosed, "a toast came up instead of the chooser");
        Assert.Empty(host.LogsOf(LogType.Error));
        // One warning for each file: looking for the file name in the text keeps the two apart.
        Assert.Single(host.LogsOf(LogType.Warning), w => w.Contains(SigningKey.FileName, StringComparison.Ordinal));
        Assert.Single(host.LogsOf(LogType.Warning), w => w.Contains(AccountStore.FileName, StringComparison.Ordinal));
        // Ends the pending pick, so that the sign-in is not left waiting when the host is
        // disposed.
        chooser.SetCanceled();
    }

    [Fact]
    public void A_key_readable_by_others_is_tightened_and_racing_starts_agree_on_one_key()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, SigningKey.FileName);
        // Each thread writes only its own slot and the slots are read after every Join, so the
        // array needs no lock.
        var keys = new byte[16][];
        using (var go = new Barrier(keys.Length))
        {
            var threads = Enumerable.Range(0, keys.Length).Select(i => new Thread(() =>
            {
                // Holds each thread until all 16 have arrived, so that they look for the missing
                // key at nearly the same moment.
                go.SignalAndWait();
                keys[i] = SigningKey.ReadOrCreate(host.DataFolder);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }

        // Comparing with the file, and not just with each other, catches a thread that returned a
        // key which another one then replaced.
        Assert.All(keys, k => Assert.Equal(File.ReadAllBytes(path), k));
        Assert.Single(Directory.GetFiles(host.DataFolder, SigningKey.FileName + "*"));
        if (!OperatingSystem.IsWindows())
        {
            // These bits are read and write for the owner and read for the group and others.
            // Reading the key again must return the same bytes and leave only the owner's two
            // bits.
            File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
            Assert.Equal(keys[0], SigningKey.ReadOrCreate(host.DataFolder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void Accounts_remembered_at_once_all_land()
    {
        using var host = new HeadlessHost();
        // Four addresses are as many as the list keeps, so none may be missing because of the
        // limit. They are written in sorted order for the comparison below.
        var emails = new[] { "a@x.org", "b@x.org", "c@x.org", "d@x.org" };
        using (var go = new Barrier(emails.Length))
        {
            var threads = emails.Select(e => new Thread(() =>
            {
                go.SignalAndWait();
                AccountStore.Remember(host.DataFolder, new LocalAccount(e, null));
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }

        // The stored order depends on which thread came last, so the addresses are sorted before
        // they are compared.
        Assert.Equal(emails, AccountStore.Load(host.DataFolder).Select(a => a.Email).Order(StringComparer.Ordinal));
        Assert.Single(Directory.GetFiles(host.DataFolder, AccountStore.FileName + "*"));
    }

    /// <summary>
    /// A line break becomes a space, a name of nothing but white space becomes null, and control
    /// characters vanish while the space after them stays.
    /// </summary>
    [Theory]
    [InlineData("Robin\nHood", "Robin Hood")]
    [InlineData("  \t ", null)]
    [InlineData("Zoë\u0000\u0007 Ü", "Zoë Ü")]
    public void Display_names_from_the_account_list_are_one_line(string stored, string? shown)
    {
        using var host = new HeadlessHost();
        // Written straight to the file, so that the cleaning is tested on loading. The serializer
        // escapes the control characters, which keeps the JSON valid.
        File.WriteAllText(
            Path.Combine(host.DataFolder, AccountStore.FileName),
            "{\"accounts\":[{\"email\":\"ann@example.com\",\"displayName\":" + System.Text.Json.JsonSerializer.Serialize(stored) + "}]}");

        Assert.Equal(shown, Assert.Single(AccountStore.Load(host.DataFolder)).DisplayName);
    }

    [Fact]
    public void A_long_display_name_is_cut_to_the_limit_without_splitting_a_letter()
    {
        // The emoji takes two UTF-16 chars. After limit - 1 letters only its first half would fit,
        // so the whole emoji has to go and the result is one char shorter than the limit.
        var name = new string('a', LocalAccount.MaxDisplayNameLength - 1) + "😀tail";

        Assert.Equal(new string('a', LocalAccount.MaxDisplayNameLength - 1), LocalAccount.CleanDisplayName(name));
    }

    [Fact]
    public void Accounts_are_remembered_most_recent_first_once_each_and_at_most_four()
    {
        using var host = new HeadlessHost();
        var folder = host.DataFolder;
        // After the five calls the list is e, d, c, b, with a dropped as the oldest.
        foreach (var email in new[] { "a@x.org", "b@x.org", "c@x.org", "d@x.org", "e@x.org" })
        {
            AccountStore.Remember(folder, new LocalAccount(email, email[..1].ToUpperInvariant()));
        }

        AccountStore.Remember(folder, new LocalAccount("C@X.org", null));

        var emails = AccountStore.Load(folder).Select(a => (a.Email, a.DisplayName));
        Assert.Equal(new[] { ("C@X.org", (string?)null), ("e@x.org", "E"), ("d@x.org", "D"), ("b@x.org", "B") }, emails);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, AccountStore.FileName)));
        }
    }

    /// <summary>
    /// Exactly one @ with something on both sides and no space. The domain needs no dot, so "r@x"
    /// passes.
    /// </summary>
    [Theory]
    [InlineData("robin@example.com", true)]
    [InlineData("r@x", true)]
    [InlineData("robin", false)]
    [InlineData("@example.com", false)]
    [InlineData("robin@", false)]
    [InlineData("ro bin@example.com", false)]
    [InlineData("a@b@c", false)]
    [InlineData("", false)]
    public void An_e_mail_is_name_at_domain(string email, bool valid) => Assert.Equal(valid, LocalAccount.IsValidEmail(email));
}
