using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Lobby;

/// <summary>Brings a headless run to the real lobby scene, with the kept services made first as the start-up screen makes them.</summary>
internal static class LobbyBoot
{
    public const string Boot = "Boot";

    /// <summary>The cached state the player data service starts from, written before it is made.</summary>
    public static void Cache(int hearts, int coins, int gems, DateTime? nextHeartUtc = null)
    {
        Preferences.SetInt(PlayerDataManager.HeartsKey, hearts);
        Preferences.SetInt(PlayerDataManager.CoinsKey, coins);
        Preferences.SetInt(PlayerDataManager.CrystalsKey, gems);
        if (nextHeartUtc is { } due)
        {
            Preferences.SetString(PlayerDataManager.NextHeartTimeKey, Stored(due));
        }
    }

    /// <summary>The stored form of a UTC instant: the tick count with the UTC mark.</summary>
    public static string Stored(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Loads the services (the message panel only when asked) and then the lobby; returns the lobby once it has started.</summary>
    public static LobbyManager Open(HeadlessHost host, TimeProvider clock, bool withMessagePanel = true)
    {
        LobbyManager.Clock = clock;
        GameScenes.RegisterAll();
        SceneManager.Register(Boot, () =>
        {
            if (withMessagePanel)
            {
                KeptServices.Create();
            }
            else
            {
                TransitionService.Create();
                SoundService.Create();
            }
        });
        host.LoadScene(Boot);
        host.LoadScene(SceneNames._01_Lobby);
        return EngineObject.FindObjectOfType<LobbyManager>()!;
    }

    /// <summary>The hearts as the player sees them: "W" for a white heart, "g" for a gray one.</summary>
    public static string Hearts(LobbyManager lobby) =>
        string.Concat(lobby.heartImages.Select(i => i.Color == Engine.Rendering.Color.White ? "W" : i.Color == Gray ? "g" : "?"));

    public static readonly Engine.Rendering.Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>"on" or "off" for whether the button takes taps, and the colour every graphic on and below it has ("white", "gray" or "mixed").</summary>
    public static string Look(Button button)
    {
        var colours = button.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true).Select(g => g.Color).Distinct().ToList();
        var colour = colours.Count != 1 ? "mixed" : colours[0] == Engine.Rendering.Color.White ? "white" : colours[0] == Gray ? "gray" : "other";
        return (button.Interactable ? "on " : "off ") + colour;
    }

    public static bool TimerShown(LobbyManager lobby) => lobby.heartTimerText!.GameObject.ActiveSelf;

    /// <summary>How many times the button sound has been played in this run.</summary>
    public static int ButtonSounds() =>
        ((Engine.Audio.SilentAudioBackend)Engine.Audio.AudioOutput.Backend).OneShots.Count(s => s.Clip == SoundManager.instance!.buttonSfx);
}
