using Quillfen.Engine;

namespace pallwick.WebRequestor;

/// <summary>
/// Addresses and test account of the sample servers (started by the server project's "samples"
/// mode). Development defaults match those servers; each can be replaced by an environment
/// variable, and every app run starts again from those values.
/// </summary>
public static class SampleSettings
{
    public const string DefaultSampleBaseUrl = "http://127.0.0.1:8080";
    public const string DefaultSampleLoginUrl = "http://127.0.0.1:8081/api/login";
    public const string DefaultSampleDashboardUrl = "http://127.0.0.1:8081/api/dashboard";
    public const string DefaultCloudSampleUrl = "http://127.0.0.1:8082/create?type=t2.micro";
    public const string DefaultSampleEmail = "tester@example.com";
    public const string DefaultSamplePassword = "sample-password";

    static SampleSettings()
    {
        Reset();
        EngineStatics.RegisterReset(Reset);
    }

    public static string SampleBaseUrl { get; set; } = string.Empty;

    public static string SampleLoginUrl { get; set; } = string.Empty;

    public static string SampleDashboardUrl { get; set; } = string.Empty;

    public static string SampleEmail { get; set; } = string.Empty;

    /// <summary>Sent in the sign-in body only; never logged or shown.</summary>
    public static string SamplePassword { get; set; } = string.Empty;

    public static string CloudSampleUrl { get; set; } = string.Empty;

    /// <summary>Back to the environment's values, or the defaults where none is set.</summary>
    public static void Reset()
    {
        SampleBaseUrl = Read("QUILLFEN_SAMPLE_BASE_URL", DefaultSampleBaseUrl);
        SampleLoginUrl = Read("QUILLFEN_SAMPLE_LOGIN_URL", DefaultSampleLoginUrl);
        SampleDashboardUrl = Read("QUILLFEN_SAMPLE_DASHBOARD_URL", DefaultSampleDashboardUrl);
        SampleEmail = Read("QUILLFEN_SAMPLE_EMAIL", DefaultSampleEmail);
        SamplePassword = Read("QUILLFEN_SAMPLE_PASSWORD", DefaultSamplePassword);
        CloudSampleUrl = Read("QUILLFEN_CLOUD_SAMPLE_URL", DefaultCloudSampleUrl);
    }

    private static string Read(string variable, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value ? value : fallback;
}
