using System.Reflection;
using Microsoft.AspNetCore.Routing;

namespace Quillfen.Server;

/// <summary>Settings of the stand-in game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>The game's server port: 31000, or 31001 in a debug build, as the game's start-up check addresses it.</summary>
#if DEBUG
    public const int DefaultPort = 31001;
#else
    public const int DefaultPort = 31000;
#endif

    /// <summary>Overrides the default data folder when set and not empty.</summary>
    public const string DataDirVariable = "QUILLFEN_DATA_DIR";

    public const int DefaultHeartRegenMinutes = 30;

    /// <summary>Keeps a quote for the largest coin amount within decimal range.</summary>
    public const decimal MaxTokenRate = 1_000_000m;

    /// <summary>Port on 127.0.0.1; 0 lets the system pick a free one (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Folder of the SQLite database; made when missing.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Minutes for one heart to come back while the user has fewer than five.</summary>
    public int HeartRegenMinutes { get; set; } = DefaultHeartRegenMinutes;

    /// <summary>The version the start-up check compares the app's own with.</summary>
    public string VersionName { get; set; } = DefaultVersionName();

    /// <summary>ZLKC tokens per coin in the token quote.</summary>
    public decimal TokenRate { get; set; } = 0.01m;

    /// <summary>Clock of heart regeneration.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Where a request's unexpected failure is reported, with what failed and the exception (its
    /// stack trace included); the client only gets a bare 500. Standard error by default.
    /// </summary>
    public Action<string, Exception> LogUnexpected { get; set; } = static (what, failure) =>
        Console.Error.WriteLine("Quillfen.Server: " + what + ": " + failure);

    /// <summary>
    /// Where warnings go: a failing disk (once per cause while the server runs) and request bodies
    /// cut short or sent too slowly. One line each, no stack trace. Standard error by default.
    /// </summary>
    public Action<string> LogWarning { get; set; } = static line => Console.Error.WriteLine("Quillfen.Server: " + line);

    /// <summary>How long a request body may arrive slower than Kestrel's minimum rate before it is turned down.</summary>
    internal TimeSpan BodyGracePeriod { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>More endpoints beside the game's, under the same base path (the benchmark's baseline).</summary>
    internal Action<IEndpointRouteBuilder>? ExtraEndpoints { get; set; }

    /// <summary>
    /// The user data folder plus "Quillfen", or the value of <see cref="DataDirVariable"/> when it is set.
    /// </summary>
    public static string DefaultDataDir()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment;
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quillfen");
    }

    /// <summary>The game's own version: this assembly's informational version.</summary>
    public static string DefaultVersionName()
    {
        Assembly assembly = typeof(GameServerOptions).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? string.Empty;
    }

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Port, nameof(Port));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Port, 65535, nameof(Port));
        ArgumentException.ThrowIfNullOrWhiteSpace(DataDir, nameof(DataDir));
        ArgumentOutOfRangeException.ThrowIfLessThan(HeartRegenMinutes, 1, nameof(HeartRegenMinutes));
        ArgumentNullException.ThrowIfNull(VersionName, nameof(VersionName));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(TokenRate, 0m, nameof(TokenRate));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(TokenRate, MaxTokenRate, nameof(TokenRate));
        ArgumentNullException.ThrowIfNull(Clock, nameof(Clock));
        ArgumentNullException.ThrowIfNull(LogUnexpected, nameof(LogUnexpected));
        ArgumentNullException.ThrowIfNull(LogWarning, nameof(LogWarning));
    }
}
