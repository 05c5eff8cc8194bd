namespace Quillfen.Game.Platform;

/// <summary>The outcome of the authentication's dependency check; only <see cref="Available"/> lets sign-in go on.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>The signing key is missing and cannot be made.</summary>
    UnavailableMissing,

    /// <summary>The signing key is there but not ours to read.</summary>
    UnavailablePermission,

    /// <summary>The signing key file does not hold a key.</summary>
    UnavailableInvalid,
}
