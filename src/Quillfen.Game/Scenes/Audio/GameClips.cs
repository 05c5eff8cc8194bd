using Quillfen.Engine.Audio;

namespace Quillfen.Game.Scenes.Audio;

/// <summary>
/// The game's eight sounds, made by code at start-up: a calm lobby loop, a driving run loop, and
/// short effects for jumps, the slide, pickups, a hit and button presses. The loops hold whole
/// bars and their phrases fade before the seam.
/// </summary>
internal sealed class GameClips
{
    private const float EffectPeak = 0.8f;
    private const float MusicPeak = 0.7f;

    private GameClips()
    {
    }

    public required AudioClip LobbyBgm { get; init; }

    public required AudioClip GameBgm { get; init; }

    public required AudioClip Jump { get; init; }

    public required AudioClip DoubleJump { get; init; }

    public required AudioClip Slide { get; init; }

    public required AudioClip GemCollect { get; init; }

    public required AudioClip PlayerHit { get; init; }

    public required AudioClip Button { get; init; }

    public static GameClips Create() => new()
    {
        LobbyBgm = LobbyLoop(),
        GameBgm = RunLoop(),
        Jump = JumpEffect(),
        DoubleJump = DoubleJumpEffect(),
        Slide = SlideEffect(),
        GemCollect = GemEffect(),
        PlayerHit = HitEffect(),
        Button = ButtonEffect(),
    };

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    private static float Pitch(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>96 beats a minute, four bars of C, A minor, F and G: a soft pad, a walking bass and a plucked tune.</summary>
    private static AudioClip LobbyLoop()
    {
        const float beat = 60f / 96f;
        const float bar = 4f * beat;
        var buffer = new SampleBuffer(4f * bar, loop: true);

        int[][] chords = [[60, 64, 67], [60, 64, 69], [60, 65, 69], [59, 62, 67]];
        int[] roots = [48, 45, 41, 43];
        for (var b = 0; b < 4; b++)
        {
            var start = b * bar;
            foreach (var note in chords[b])
            {
                buffer.Note(start, bar + 0.3f, Pitch(note), 0.07f, Timbre.Soft, attack: 0.35f, release: 0.6f);
            }

            buffer.Note(start, 1.5f * beat, Pitch(roots[b]), 0.3f, Timbre.Soft, attack: 0.01f, decay: 0.5f, release: 0.15f);
            buffer.Note(start + 2f * beat, 1.2f * beat, Pitch(roots[b] + 7), 0.22f, Timbre.Soft, attack: 0.01f, decay: 0.4f, release: 0.15f);
            buffer.Note(start + 3.5f * beat, 0.5f * beat, Pitch(roots[b] + 12), 0.14f, Timbre.Soft, attack: 0.01f, decay: 0.2f, release: 0.08f);

            // A soft kick on one and three, a brush on the off-beats.
            for (var k = 0; k < 4; k += 2)
            {
                buffer.Note(start + k * beat, 0.18f, 95f, 0.35f, Timbre.Sine, attack: 0.002f, decay: 0.06f, release: 0.05f, endFrequency: 48f);
            }

            for (var e = 1; e < 8; e += 2)
            {
                buffer.Noise(start + e * beat / 2f, 0.06f, 0.05f, attack: 0.003f, decay: 0.02f, release: 0.02f, highPass: 4500f);
            }
        }

        // (beat, length in beats, note); each two-bar phrase ends on a held note that dies away.
        (float Beat, float Length, int Note)[] tune =
        [
            (0f, 1f, 76), (1f, 0.5f, 79), (1.5f, 0.5f, 81), (2f, 1f, 79), (3f, 0.5f, 76), (3.5f, 0.5f, 74),
            (4f, 1f, 72), (5f, 0.5f, 74), (5.5f, 0.5f, 76), (6f, 1.75f, 69),
            (8f, 1f, 72), (9f, 0.5f, 77), (9.5f, 0.5f, 76), (10f, 1f, 74), (11f, 0.5f, 72), (11.5f, 0.5f, 74),
            (12f, 1f, 76), (13f, 0.5f, 74), (13.5f, 0.5f, 71), (14f, 1.75f, 74),
        ];
        foreach (var (at, length, note) in tune)
        {
            buffer.Note(at * beat, length * beat + 0.25f, Pitch(note), 0.2f, Timbre.Soft, attack: 0.006f, decay: 0.35f, release: 0.2f);
        }

        // A bell an octave up at the start of each phrase.
        buffer.Note(0f, 1.2f, Pitch(88), 0.06f, Timbre.Sine, attack: 0.003f, decay: 0.4f, release: 0.3f);
        buffer.Note(2f * bar, 1.2f, Pitch(84), 0.06f, Timbre.Sine, attack: 0.003f, decay: 0.4f, release: 0.3f);
        return buffer.ToClip("lobbyBgm", MusicPeak);
    }

    /// <summary>138 beats a minute, four bars of A minor, F, C and G: kick, snare, hats, a pulsing bass, arpeggios and a hook.</summary>
    private static AudioClip RunLoop()
    {
        const float beat = 60f / 138f;
        const float bar = 4f * beat;
        const float eighth = beat / 2f;
        const float sixteenth = beat / 4f;
        var buffer = new SampleBuffer(4f * bar, loop: true, noiseSeed: 0x2545F491u);

        int[] roots = [45, 41, 48, 43];
        int[][] arps = [[69, 72, 76, 81], [65, 69, 72, 77], [67, 72, 76, 79], [67, 71, 74, 79]];
        int[] bassSteps = [0, 0, 12, 0, 0, 0, 12, 7];
        for (var b = 0; b < 4; b++)
        {
            var start = b * bar;
            for (var k = 0; k < 4; k++)
            {
                buffer.Note(start + k * beat, 0.22f, 150f, 0.8f, Timbre.Sine, attack: 0.002f, decay: 0.09f, release: 0.05f, endFrequency: 45f);
            }

            for (var k = 1; k < 4; k += 2)
            {
                buffer.Noise(start + k * beat, 0.18f, 0.4f, attack: 0.002f, decay: 0.06f, release: 0.05f, lowPass: 7000f, highPass: 900f);
                buffer.Note(start + k * beat, 0.1f, 210f, 0.18f, Timbre.Sine, attack: 0.002f, decay: 0.04f, release: 0.03f, endFrequency: 160f);
            }

            for (var e = 0; e < 8; e++)
            {
                var open = e % 2 == 1;
                buffer.Noise(start + e * eighth, open ? 0.07f : 0.03f, open ? 0.14f : 0.07f, attack: 0.001f, decay: open ? 0.025f : 0.01f, release: 0.01f, highPass: 7500f);
                buffer.Note(start + e * eighth, eighth * 0.9f, Pitch(roots[b] + bassSteps[e]), 0.26f, Timbre.Triangle, attack: 0.004f, decay: 0.12f, release: 0.03f);
            }

            for (var s = 0; s < 16; s++)
            {
                var note = arps[b][s % 4] + (s >= 8 ? 12 : 0);
                buffer.Note(start + s * sixteenth, sixteenth * 1.6f, Pitch(note), 0.07f, Timbre.Triangle, attack: 0.003f, decay: 0.07f, release: 0.03f);
            }
        }

        (float Beat, float Length, int Note)[] hook =
        [
            (0f, 0.75f, 76), (0.75f, 0.75f, 72), (1.5f, 0.5f, 76), (2f, 1f, 79), (3f, 1f, 76),
            (4f, 0.75f, 77), (4.75f, 0.75f, 76), (5.5f, 0.5f, 72), (6f, 1.5f, 69),
            (8f, 0.75f, 72), (8.75f, 0.75f, 76), (9.5f, 0.5f, 79), (10f, 1f, 84), (11f, 1f, 79),
            (12f, 0.75f, 79), (12.75f, 0.75f, 77), (13.5f, 0.5f, 74), (14f, 1.5f, 71),
        ];
        foreach (var (at, length, note) in hook)
        {
            buffer.Note(at * beat, length * beat, Pitch(note), 0.13f, Timbre.Chip, attack: 0.005f, decay: 0.3f, release: 0.06f);
        }

        return buffer.ToClip("gameBgm", MusicPeak);
    }

    /// <summary>A quick rising hop.</summary>
    private static AudioClip JumpEffect()
    {
        var buffer = new SampleBuffer(0.18f, loop: false);
        buffer.Note(0f, 0.17f, 320f, 0.6f, Timbre.Triangle, attack: 0.004f, decay: 0.09f, release: 0.04f, endFrequency: 760f);
        return buffer.ToClip("jumpSfx", EffectPeak);
    }

    /// <summary>A higher hop with a sparkle on top.</summary>
    private static AudioClip DoubleJumpEffect()
    {
        var buffer = new SampleBuffer(0.24f, loop: false);
        buffer.Note(0f, 0.12f, 520f, 0.5f, Timbre.Triangle, attack: 0.003f, decay: 0.07f, release: 0.03f, endFrequency: 980f);
        buffer.Note(0.07f, 0.16f, 780f, 0.45f, Timbre.Triangle, attack: 0.003f, decay: 0.08f, release: 0.04f, endFrequency: 1480f);
        buffer.Note(0.07f, 0.16f, 2960f, 0.08f, Timbre.Sine, attack: 0.003f, decay: 0.05f, release: 0.04f);
        return buffer.ToClip("doubleJumpSfx", EffectPeak);
    }

    /// <summary>A soft falling swoosh.</summary>
    private static AudioClip SlideEffect()
    {
        var buffer = new SampleBuffer(0.32f, loop: false, noiseSeed: 0x68E31DA4u);
        buffer.Noise(0f, 0.3f, 0.6f, attack: 0.04f, decay: 0.15f, release: 0.1f, lowPass: 5200f, highPass: 300f, lowPassEnd: 700f);
        buffer.Note(0f, 0.26f, 300f, 0.2f, Timbre.Sine, attack: 0.02f, decay: 0.12f, release: 0.08f, endFrequency: 140f);
        return buffer.ToClip("slideSfx", EffectPeak * 0.85f);
    }

    /// <summary>Two bright bell notes a fifth apart.</summary>
    private static AudioClip GemEffect()
    {
        var buffer = new SampleBuffer(0.36f, loop: false);
        buffer.Note(0f, 0.2f, Pitch(88), 0.45f, Timbre.Soft, attack: 0.002f, decay: 0.08f, release: 0.05f);
        buffer.Note(0.07f, 0.28f, Pitch(95), 0.5f, Timbre.Soft, attack: 0.002f, decay: 0.11f, release: 0.08f);
        buffer.Note(0.07f, 0.2f, Pitch(107), 0.07f, Timbre.Sine, attack: 0.002f, decay: 0.06f, release: 0.05f);
        return buffer.ToClip("gemCollectSfx", EffectPeak);
    }

    /// <summary>A thump, a crack and a falling buzz: the player has been hit.</summary>
    private static AudioClip HitEffect()
    {
        var buffer = new SampleBuffer(0.45f, loop: false, noiseSeed: 0x1B873593u);
        buffer.Note(0f, 0.25f, 170f, 0.8f, Timbre.Sine, attack: 0.002f, decay: 0.09f, release: 0.05f, endFrequency: 50f);
        buffer.Noise(0f, 0.12f, 0.45f, attack: 0.001f, decay: 0.03f, release: 0.03f, lowPass: 3500f);
        buffer.Note(0.03f, 0.4f, 440f, 0.28f, Timbre.Chip, attack: 0.005f, decay: 0.16f, release: 0.1f, endFrequency: 120f);
        return buffer.ToClip("playerDeathSfx", EffectPeak);
    }

    /// <summary>A short, soft pop.</summary>
    private static AudioClip ButtonEffect()
    {
        var buffer = new SampleBuffer(0.08f, loop: false);
        buffer.Note(0f, 0.075f, 900f, 0.6f, Timbre.Soft, attack: 0.002f, decay: 0.025f, release: 0.02f, endFrequency: 620f);
        return buffer.ToClip("buttonSfx", EffectPeak * 0.7f);
    }
}
