/*
 * Builds the object that plays the game's sounds: GameClips makes the clips in one call, and each
 * is then handed to its field on a new SoundManager. KeptServices calls this while the first scene
 * is set up.
 */
using Quillfen.Engine;
using Quillfen.Game.Scenes.Audio;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Services;

/// <summary>The sound service's content: a kept object with the eight clips made at start-up.</summary>
internal static class SoundService
{
    public static SoundManager Create()
    {
        var clips = GameClips.Create();
        return new GameObject("SoundManager").AddComponent<SoundManager>(s =>
        {
            s.lobbyBgm = clips.LobbyBgm;
            s.gameBgm = clips.GameBgm;
            s.jumpSfx = clips.Jump;
            s.doubleJumpSfx = clips.DoubleJump;
            s.slideSfx = clips.Slide;
            s.gemCollectSfx = clips.GemCollect;
            // The clip called PlayerHit fills the death slot.
            s.playerDeathSfx = clips.PlayerHit;
            s.buttonSfx = clips.Button;
        });
    }
}
