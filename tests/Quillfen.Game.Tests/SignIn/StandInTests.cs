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

    private static readonly DateTimeOffset _now = DateTimeOffset.UtcNow;

    private static Task<T> Wait<T>(HeadlessHost host, Task<T> task)
    {
        host.RunUntil(() => task.IsCompleted, "the task to end");
        return task;
    }

    /// <summary>Signs in through both stand-ins with the account as if chosen, in this run's data folder.</summary>
    private static FirebaseUser SignInAs(HeadlessHost host, LocalAccount account)
    {
        GoogleSignIn.Configuration = new GoogleSignInConfiguration { WebClientId = GameSettings.OAuthWebClientId, RequestEmail = true, RequestIdToken = true };
        GoogleSignIn.AccountPicker = _ => Task.FromResult(account);
        var google = Wait(host, GoogleSignIn.DefaultInstance.SignIn());
        Assert.True(google.IsCompletedSuccessfully, google.Exception?.ToString());
        var auth = FirebaseAuth.DefaultInstance;
        var firebase = Wait(host, auth.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(google.Result.IdToken, null)));
        Assert.True(firebase.IsCompletedSuccessfully, firebase.Exception?.ToString());
        Assert.Same(firebase.Result, auth.CurrentUser);
        return firebase.Result;
    }

    /// <summary>The dependency check ends inside the call; its status.</summary>
    private static DependencyStatus CheckNow()
    {
        var task = FirebaseApp.CheckAndFixDependenciesAsync();
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    private static InvalidCredentialException Refusal(string? token)
    {
        var task = FirebaseAuth.DefaultInstance.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(token, null));
        Assert.True(task.IsFaulted);
        Assert.Null(FirebaseAuth.DefaultInstance.CurrentUser);
        return Assert.IsType<InvalidCredentialException>(task.Exception!.InnerException);
    }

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
            Assert.Equal(first, SignInAs(host, new LocalAccount("  Robin@Example.COM ", null)).UserId);
            Assert.NotEqual(first, SignInAs(host, new LocalAccount("robin@example.org", "Robin")).UserId);
        }

        Assert.NotEqual(LocalAccount.UserIdOf("a@b"), LocalAccount.UserIdOf("b@a"));
    }

    [Fact]
    public void A_token_with_a_changed_byte_another_audience_an_old_expiry_or_another_key_is_refused()
    {
        using var host = new HeadlessHost();
        var key = SigningKey.ReadOrCreate(host.DataFolder);
        var account = new LocalAccount(Email, "Robin");
        var good = IdToken.Sign(key, IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now));
        var dot = good.IndexOf('.');

        Assert.Contains("signature", Refusal(Flip(good, good.Length - 3)).Message);
        Assert.Contains("signature", Refusal(Flip(good, dot + 5)).Message);
        Assert.Contains("header", Refusal(Flip(good, 2)).Message);
        Assert.Contains("audience", Refusal(IdToken.Sign(key, IdToken.ClaimsFor(account, "another-app", _now))).Message);
        Assert.Contains("expired", Refusal(IdToken.Sign(key, IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now.AddHours(-2)))).Message);
        Assert.Contains("signature", Refusal(IdToken.Sign(new byte[SigningKey.Length], IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now))).Message);
        Assert.Contains("issued", Refusal(IdToken.Sign(key, IdToken.ClaimsFor(account, GameSettings.OAuthWebClientId, _now) with { Issuer = "elsewhere" })).Message);
        Refusal(null);
        Refusal("a.b");
        Refusal(good + ".x");
        Refusal(new string('a', 10_000));

        var task = FirebaseAuth.DefaultInstance.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential(good, null));
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_token_holds_issuer_audience_subject_e_mail_name_and_a_one_hour_expiry()
    {
        using var host = new HeadlessHost();
        var key = SigningKey.ReadOrCreate(host.DataFolder);
        var token = IdToken.Sign(key, IdToken.ClaimsFor(new LocalAccount(Email, "Robin \"R\" Ö"), GameSettings.OAuthWebClientId, _now));

        var parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        var payload = Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]));
        var claims = Engine.Json.JsonValue.Parse(payload);
        Assert.Equal(IdToken.Issuer, claims["iss"]!.ToString());
        Assert.Equal(GameSettings.OAuthWebClientId, claims["aud"]!.ToString());
        Assert.Equal(LocalAccount.UserIdOf(Email), claims["sub"]!.ToString());
        Assert.Equal("Robin \"R\" Ö", claims["name"]!.ToString());
        Assert.Equal(3600L, long.Parse(claims["exp"]!.ToString(), CultureInfo.InvariantCulture) - long.Parse(claims["iat"]!.ToString(), CultureInfo.InvariantCulture));
        Assert.Equal("Robin \"R\" Ö", IdToken.Verify(key, token, GameSettings.OAuthWebClientId, _now).Name);
    }

    [Fact]
    public void The_dependency_check_makes_a_key_readable_by_the_user_only_and_then_reuses_it()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, SigningKey.FileName);

        Assert.Equal(DependencyStatus.Available, CheckNow());
        var key = File.ReadAllBytes(path);
        Assert.Equal(DependencyStatus.Available, CheckNow());

        Assert.Equal(SigningKey.Length, key.Length);
        Assert.Equal(key, File.ReadAllBytes(path));
        Assert.NotEqual(new byte[SigningKey.Length], key);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        Assert.Single(Directory.GetFiles(host.DataFolder, SigningKey.FileName + "*"));
    }

    [Theory]
    [InlineData("short", DependencyStatus.UnavailableInvalid)]
    [InlineData("long", DependencyStatus.UnavailableInvalid)]
    [InlineData("folder", DependencyStatus.UnavailableMissing)]
    public void A_key_that_cannot_be_used_makes_the_check_report_another_status(string damage, DependencyStatus expected)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, SigningKey.FileName);
        if (damage is "short" or "long")
        {
            File.WriteAllBytes(path, new byte[damage == "short" ? 3 : 4096]);
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        Assert.Equal(expected, CheckNow());
        Assert.Contains(host.LogsOf(LogType.Warning), w => w.StartsWith("[FirebaseApp] The sign-in key cannot be used: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Signing_in_without_a_configuration_or_with_an_unreadable_account_list_faults()
    {
        using var host = new HeadlessHost();
        GoogleSignIn.AccountPicker = _ => Task.FromResult(new LocalAccount(Email, null));

        var unconfigured = GoogleSignIn.DefaultInstance.SignIn();
        Assert.IsType<InvalidOperationException>(unconfigured.Exception!.InnerException);

        GoogleSignIn.Configuration = new GoogleSignInConfiguration { WebClientId = GameSettings.OAuthWebClientId, RequestIdToken = true };
        File.WriteAllText(Path.Combine(host.DataFolder, AccountStore.FileName), "{\"accounts\":");
        var unreadable = GoogleSignIn.DefaultInstance.SignIn();
        var error = Assert.IsType<InvalidDataException>(unreadable.Exception!.InnerException);
        Assert.Contains(AccountStore.FileName, error.Message);
    }

    [Fact]
    public void Accounts_are_remembered_most_recent_first_once_each_and_at_most_four()
    {
        using var host = new HeadlessHost();
        var folder = host.DataFolder;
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
