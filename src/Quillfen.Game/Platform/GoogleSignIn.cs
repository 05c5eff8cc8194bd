using Quillfen.Engine;

namespace Quillfen.Game.Platform;

/// <summary>
/// Account sign-in on this computer. Configured once per app run; each <see cref="SignIn"/>
/// opens the account chooser and ends with the chosen account and an ID token signed with the
/// local key. The task ends cancelled when the player closes the chooser, and faulted when the
/// sign-in is not configured or its files cannot be used.
/// </summary>
public sealed class GoogleSignIn
{
    private static GoogleSignIn? defaultInstance;

    static GoogleSignIn() => EngineStatics.RegisterReset(Reset);

    private GoogleSignIn()
    {
    }

    /// <summary>Given once per app run, before the first sign-in; later sign-ins use it as it is.</summary>
    public static GoogleSignInConfiguration? Configuration { get; set; }

    public static GoogleSignIn DefaultInstance => defaultInstance ??= new GoogleSignIn();

    /// <summary>Picks the account from the remembered ones; the chooser unless a test scripts the choice.</summary>
    internal static Func<IReadOnlyList<LocalAccount>, Task<LocalAccount>>? AccountPicker { get; set; }

    /// <summary>Back to a fresh app run: not configured, the chooser picks.</summary>
    public static void Reset()
    {
        Configuration = null;
        AccountPicker = null;
        defaultInstance = null;
    }

    /// <summary>Asks the player for an account. Opening the chooser happens inside the call; the result comes later.</summary>
    public Task<GoogleSignInUser> SignIn()
    {
        var configuration = Configuration;
        if (configuration is null || string.IsNullOrWhiteSpace(configuration.WebClientId))
        {
            return Task.FromException<GoogleSignInUser>(new InvalidOperationException(
                "Account sign-in is not configured: set GoogleSignIn.Configuration with a web client id before signing in."));
        }

        if (configuration.UseGameSignIn)
        {
            return Task.FromException<GoogleSignInUser>(new NotSupportedException("Sign-in through a games service is not offered on this computer."));
        }

        var folder = Application.PersistentDataPath;
        var known = AccountStore.Load(folder);
        var picked = (AccountPicker ?? AccountChooser.Open)(known);
        return Complete(picked, configuration, folder);
    }

    private static async Task<GoogleSignInUser> Complete(Task<LocalAccount> picked, GoogleSignInConfiguration configuration, string folder)
    {
        var account = await picked;
        try
        {
            AccountStore.Remember(folder, account);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The sign-in still holds; the chooser only will not offer this account next time.
            Log.Warning("[GoogleSignIn] Could not remember the account: " + e.Message);
        }

        var key = SigningKey.ReadOrCreate(folder);
        var token = IdToken.Sign(key, IdToken.ClaimsFor(account, configuration.WebClientId, DateTimeOffset.UtcNow));
        return new GoogleSignInUser(
            LocalAccount.UserIdOf(account.Email),
            configuration.RequestEmail ? account.Email : null,
            account.DisplayName,
            configuration.RequestIdToken ? token : null);
    }
}
