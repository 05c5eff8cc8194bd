using Quillfen.Engine;
using Quillfen.Engine.Audio;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The one sound service: music chosen by the scene that has just loaded, and one-shot effects
/// that overlap each other and leave the music alone. Its object is kept for the app run, so
/// the music plays on across scene changes.
/// </summary>
public class SoundManager : Behaviour
{
    private const float LobbyVolume = 0.5f;
    private const float GameVolume = 1.0f;

    /// <summary>The one live service.</summary>
    public static SoundManager? instance;

    public AudioClip? lobbyBgm;
    public AudioClip? gameBgm;
    public AudioClip? jumpSfx;
    public AudioClip? doubleJumpSfx;
    public AudioClip? slideSfx;
    public AudioClip? gemCollectSfx;
    public AudioClip? playerDeathSfx;
    public AudioClip? buttonSfx;

    private AudioSource? bgmPlayer;
    private AudioSource? sfxPlayer;

    static SoundManager() => EngineStatics.RegisterReset(ResetInstance);

    /// <summary>Plays <paramref name="bgm"/> as the music; the clip that already plays goes on without a restart.</summary>
    public void PlayBGM(AudioClip? bgm)
    {
        if (bgmPlayer is null || (bgmPlayer.Clip == bgm && bgmPlayer.IsPlaying))
        {
            return;
        }

        bgmPlayer.Clip = bgm;
        bgmPlayer.Play();
    }

    /// <summary>Plays <paramref name="sfx"/> once beside whatever sounds already.</summary>
    public void PlaySFX(AudioClip? sfx)
    {
        sfxPlayer?.PlayOneShot(sfx);
    }

    public void PlayButtonSFX()
    {
        PlaySFX(buttonSfx);
    }

    /// <summary>The button sound on the live service; with none nothing plays.</summary>
    public static void PlayButtonOnLive()
    {
        var sound = instance;
        if (sound.IsAlive())
        {
            sound.PlayButtonSFX();
        }
    }

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
        bgmPlayer = GameObject.AddComponent<AudioSource>(s => s.Loop = true);
        sfxPlayer = GameObject.AddComponent<AudioSource>();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
        }
    }

    private static void ResetInstance() => instance = null;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        switch (scene.Name)
        {
            case SceneNames._00_Login:
            case SceneNames._01_Lobby:
                PlayBGM(lobbyBgm);
                bgmPlayer!.Volume = LobbyVolume;
                break;
            case SceneNames._02_Main:
            case SceneNames._03_Tutorial:
                PlayBGM(gameBgm);
                bgmPlayer!.Volume = GameVolume;
                break;
        }
    }
}
