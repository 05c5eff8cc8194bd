namespace Quillfen.Server.Samples;

/// <summary>
/// Ports and test account of the sample servers. The account is a development setting: the
/// defaults here are the ones the game's samples use, and QUILLFEN_SAMPLE_EMAIL /
/// QUILLFEN_SAMPLE_PASSWORD replace them for both sides.
/// </summary>
public sealed class SampleServerOptions
{
    public const int DefaultApiPort = 8081;
    public const int DefaultCloudPort = 8082;
    public const string DefaultEmail = "tester@example.com";
    public const string DefaultPassword = "sample-password";
    public const string EmailVariable = "QUILLFEN_SAMPLE_EMAIL";
    public const string PasswordVariable = "QUILLFEN_SAMPLE_PASSWORD";

    /// <summary>Port of the sign-in and dashboard server; 0 picks a free one.</summary>
    public int ApiPort { get; set; } = DefaultApiPort;

    /// <summary>Port of the cloud-instance service; 0 picks a free one.</summary>
    public int CloudPort { get; set; } = DefaultCloudPort;

    public string Email { get; set; } = DefaultEmail;

    public string Password { get; set; } = DefaultPassword;

    /// <summary>The defaults with the account taken from the environment where it is set.</summary>
    public static SampleServerOptions FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var options = new SampleServerOptions();
        if (getEnv(EmailVariable) is { Length: > 0 } email)
        {
            options.Email = email;
        }

        if (getEnv(PasswordVariable) is { Length: > 0 } password)
        {
            options.Password = password;
        }

        return options;
    }

    internal void Validate()
    {
        CheckPort(ApiPort, nameof(ApiPort));
        CheckPort(CloudPort, nameof(CloudPort));
        ArgumentException.ThrowIfNullOrEmpty(Email, nameof(Email));
        ArgumentException.ThrowIfNullOrEmpty(Password, nameof(Password));
    }

    private static void CheckPort(int port, string name)
    {
        if (port is < 0 or > 65535)
        {
            throw new ArgumentException(name + " must be 0..65535, not " + port + ".", name);
        }
    }
}
