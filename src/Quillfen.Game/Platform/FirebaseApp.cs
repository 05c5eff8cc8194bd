using Quillfen.Engine;

namespace Quillfen.Game.Platform;

/// <summary>The authentication's dependency check: the signing key must be readable, or be made now.</summary>
public static class FirebaseApp
{
    static FirebaseApp() => EngineStatics.RegisterReset(Reset);

    /// <summary>Lets a test give the check's outcome instead of looking at the key.</summary>
    internal static Func<Task<DependencyStatus>>? DependencyCheck { get; set; }

    public static void Reset() => DependencyCheck = null;

    /// <summary>Reads or makes the signing key; the task's status says whether sign-in can be used.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (DependencyCheck is { } scripted)
        {
            return scripted();
        }

        try
        {
            SigningKey.ReadOrCreate(Application.PersistentDataPath);
            return Task.FromResult(DependencyStatus.Available);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning("[FirebaseApp] The sign-in key cannot be used: " + e.Message);
            return Task.FromResult(e switch
            {
                UnauthorizedAccessException => DependencyStatus.UnavailablePermission,
                InvalidDataException => DependencyStatus.UnavailableInvalid,
                _ => DependencyStatus.UnavailableMissing,
            });
        }
    }
}
