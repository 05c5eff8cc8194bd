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

    /// <summary>The game server's port: the one the app was pointed at, else this build's.</summary>
    public static int ServerPort => ServerPortOverride ?? TestServerPort ?? (ReleaseServerPort | (Application.IsDebugBuild ? 1 : 0));

    /// <summary>The port of another game server the app was pointed at; null uses this build's port.</summary>
    public static int? ServerPortOverride { get; set; }

    /// <summary>Lets tests talk to a server on a free port instead of the game's own.</summary>
    internal static int? TestServerPort { get; set; }

    static GameSettings() => EngineStatics.RegisterReset(() =>
    {
        ServerHost = DefaultServerHost;
        ServerPortOverride = null;
        TestServerPort = null;
    });
}
