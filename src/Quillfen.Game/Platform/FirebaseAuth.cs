using Quillfen.Engine;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Platform;

/// <summary>
/// Authentication on this computer: a sign-in with a credential checks the ID token's signature
/// with the local key, its audience (the game's web client id) and its expiry, and makes the
/// token's account the current user.
/// </summary>
public sealed class FirebaseAuth
{
    private static FirebaseAuth? defaultInstance;

    static FirebaseAuth() => EngineStatics.RegisterReset(Reset);

    private FirebaseAuth()
    {
    }

    public static FirebaseAuth DefaultInstance => defaultInstance ??= new FirebaseAuth();

    /// <summary>Lets a test give the sign-in's outcome (its task, and the user it leaves current) instead of checking a token.</summary>
    internal static Func<Credential, Task<FirebaseUser?>>? ScriptedSignIn { get; set; }

    /// <summary>The user of the last sign-in that succeeded; none before.</summary>
    public FirebaseUser? CurrentUser { get; private set; }

    public static void Reset()
    {
        defaultInstance = null;
        ScriptedSignIn = null;
    }

    /// <summary>Signs in with the credential; the task is faulted with an explanation when its token does not hold.</summary>
    public Task<FirebaseUser> SignInWithCredentialAsync(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        if (ScriptedSignIn is { } scripted)
        {
            return Scripted(scripted(credential));
        }

        try
        {
            var key = SigningKey.ReadOrCreate(Application.PersistentDataPath);
            var claims = IdToken.Verify(key, credential.IdToken, GameSettings.OAuthWebClientId, DateTimeOffset.UtcNow);
            var user = new FirebaseUser(LocalAccount.UserIdOf(claims.Email), claims.Email, claims.Name);
            CurrentUser = user;
            return Task.FromResult(user);
        }
        catch (Exception e)
        {
            return Task.FromException<FirebaseUser>(e);
        }
    }

    private async Task<FirebaseUser> Scripted(Task<FirebaseUser?> outcome)
    {
        var user = await outcome;
        CurrentUser = user;
        return user!;
    }
}
