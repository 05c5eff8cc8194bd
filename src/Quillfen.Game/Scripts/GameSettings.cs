using Quillfen.Engine;

namespace Quillfen.Game.Scripts;

/// <summary>Settings fixed in the build. The app may point <see cref="ServerHost"/> elsewhere at start-up.</summary>
public static class GameSettings
{
    public const string DefaultServerHost = "127.0.0.1";

    /// <summary>The game server's port: 31000, with its lowest bit set in a debug build.</summary>
    public const int ReleaseServerPort = 31000;

    /// <summary>Where the update panel sends the player for a new version.</summary>
    public const string UpdatePageUrl = "https://quillfen.example.com/redirect/apk/quillfen";

    /// <summary>The app the sign-in's ID tokens are made for, and checked against.</summary>
    public const string OAuthWebClientId = "quillfen-desktop.local-sign-in";

    /// <summary>The maker's home page, opened from the lobby.</summary>
    public const string HomePageUrl = "https://brindlecap.example.com/";

    /// <summary>The game's guide on the maker's site, opened from the lobby.</summary>
    public const string HowToPlayPageUrl = "https://brindlecap.example.com/quillfen/how-to-play/";

    /// <summary>Host name or address of the game server.</summary>
    public static string ServerHost { get; set; } = DefaultServerHost;

    /// <summary>The game server's port for this build.</summary>
    public static int ServerPort => TestServerPort ?? (ReleaseServerPort | (Application.IsDebugBuild ? 1 : 0));

    /// <summary>Lets tests talk to a server on a free port instead of the game's own.</summary>
    internal static int? TestServerPort { get; set; }

    static GameSettings() => EngineStatics.RegisterReset(() =>
    {
        ServerHost = DefaultServerHost;
        TestServerPort = null;
    });
}
