/*
 * Checks which music plays in which scene, how effects sound beside it, and what the generated
 * clips look like as samples. StartWithSound creates the service in the boot scene and registers
 * bare marker scenes under the real scene names, so loading one switches the music without
 * building a screen. The tests then read play counts, start times and one-shots from the silent
 * audio backend. The helper properties look up the live service at each use, so they work only
 * after StartWithSound.
 */
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Audio;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.SceneFlow;

public class SoundServiceTests
{
    private static SoundManager Service => SoundManager.instance!;

    /// <summary>
    /// The cast holds only while the silent backend is installed; with another one it throws.
    /// </summary>
    private static SilentAudioBackend Audio => (SilentAudioBackend)AudioOutput.Backend;

    /// <summary>The music source: the first of the service's two sources.</summary>
    private static AudioSource Music => Sources()[0];

    /// <summary>
    /// The second source carries the one-shot effects. Both lookups depend on the order in which
    /// the sources sit on the service's object.
    /// </summary>
    private static AudioSource Effects => Sources()[1];

    private static List<AudioSource> Sources()
    {
        var sources = new List<AudioSource>();
        Service.GameObject.GetComponents(sources);
        return sources;
    }

    /// <summary>
    /// The splash scene gets no marker here, which is why the music test skips loading it.
    /// </summary>
    private static FlowHost StartWithSound()
    {
        var flow = new FlowHost(() => SoundService.Create());
        foreach (var name in new[] { SceneNames._00_Login, SceneNames._01_Lobby, SceneNames._02_Main, SceneNames._03_Tutorial, SceneNames._04_Pet })
        {
            SceneManager.Register(name, () => _ = new GameObject("Marker " + name));
        }

        return flow;
    }

    /// <summary>
    /// Each expected entry gives the clip, the 1-based load at which its playback began, and the
    /// volume. For "_01_Lobby _02_Main" the play count changes at both loads, giving "from 1" and
    /// "from 2". For "_02_Main _04_Pet" it changes only at the first, so the second entry still
    /// says "from 1": the pet scene keeps whichever music is on.
    /// </summary>
    [Theory]
    [InlineData("_00_Splash", "silence")]
    [InlineData("_00_Login _01_Lobby", "lobbyBgm from 1 at 0.5 | lobbyBgm from 1 at 0.5")]
    [InlineData("_01_Lobby _04_Pet _01_Lobby", "lobbyBgm from 1 at 0.5 | lobbyBgm from 1 at 0.5 | lobbyBgm from 1 at 0.5")]
    [InlineData("_01_Lobby _02_Main", "lobbyBgm from 1 at 0.5 | gameBgm from 2 at 1.0")]
    [InlineData("_01_Lobby _03_Tutorial", "lobbyBgm from 1 at 0.5 | gameBgm from 2 at 1.0")]
    [InlineData("_02_Main _02_Main _03_Tutorial", "gameBgm from 1 at 1.0 | gameBgm from 1 at 1.0 | gameBgm from 1 at 1.0")]
    [InlineData("_02_Main _01_Lobby", "gameBgm from 1 at 1.0 | lobbyBgm from 2 at 0.5")]
    [InlineData("_02_Main _04_Pet", "gameBgm from 1 at 1.0 | gameBgm from 1 at 1.0")]
    public void The_music_follows_the_scene_and_goes_on_without_a_restart_where_it_stays_the_same(string loads, string expected)
    {
        using var flow = StartWithSound();
        var heard = new List<string>();
        var startedAt = 0;
        var plays = Audio.StateOf(Music).PlayCount;
        var names = loads.Split(' ');
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] != SceneNames._00_Splash)
            {
                flow.Host.LoadScene(names[i]);
                flow.Host.Step(30);
            }

            var state = Audio.StateOf(Music);
            // A changed play count marks a new start even when the clip is the same, so an
            // unwanted restart shows up as a later "from" number.
            if (state.PlayCount != plays)
            {
                plays = state.PlayCount;
                startedAt = i + 1;
            }

            heard.Add(Music.IsPlaying ? state.Clip!.Name + " from " + startedAt + " at " + state.Volume.ToString("0.0", CultureInfo.InvariantCulture) : "silence");
        }

        Assert.Equal(expected, string.Join(" | ", heard));
    }

    [Fact]
    public void Music_that_starts_again_starts_from_its_beginning()
    {
        using var flow = StartWithSound();
        flow.Host.LoadScene(SceneNames._02_Main);
        // Lets the run music get well past its beginning, so that resuming and restarting can be
        // told apart.
        flow.Host.RunFor(2f);

        flow.Host.LoadScene(SceneNames._01_Lobby);
        var lobbyStart = Time.RealtimeSinceStartup;
        flow.Host.RunFor(2f);
        flow.Host.LoadScene(SceneNames._02_Main);

        var state = Audio.StateOf(Music);
        Assert.Same(Service.gameBgm, state.Clip);
        // The lobby played for about 2 s, so a fresh start falls near lobbyStart + 2; the limit of
        // 1.9 leaves 0.1 s of slack.
        Assert.True(state.StartedAt > lobbyStart + 1.9f, "the run music went on from where it was instead of starting over");
        Assert.True(Music.Loop);
    }

    [Fact]
    public void Two_effects_in_one_frame_both_sound_beside_the_music()
    {
        using var flow = StartWithSound();
        flow.Host.LoadScene(SceneNames._02_Main);
        // Taken before the effects, so the last checks can show that they neither restarted nor
        // stopped the music.
        var musicPlays = Audio.StateOf(Music).PlayCount;

        Service.PlaySFX(Service.jumpSfx);
        Service.PlaySFX(Service.gemCollectSfx);
        Service.PlayButtonSFX();
        flow.Host.Step();

        Assert.Equal(3, Audio.SoundingOneShots(Effects));
        Assert.Equal([Service.jumpSfx, Service.gemCollectSfx, Service.buttonSfx], Audio.OneShots.Select(s => s.Clip));
        Assert.Equal(musicPlays, Audio.StateOf(Music).PlayCount);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void A_clip_the_scene_left_unset_plays_nothing_and_silences_the_music_it_replaces()
    {
        using var flow = StartWithSound();
        flow.Host.LoadScene(SceneNames._01_Lobby);
        // Cleared while the lobby music is playing, so the next load has something to silence.
        Service.gameBgm = null;
        Service.jumpSfx = null;

        flow.Host.LoadScene(SceneNames._02_Main);
        Service.PlaySFX(Service.jumpSfx);

        Assert.False(Music.IsPlaying);
        Assert.Empty(Audio.OneShots);
        Assert.Empty(flow.Host.LogsOf(LogType.Exception));
    }

    [Fact]
    public void A_scene_with_its_own_sound_service_keeps_the_first_one_playing()
    {
        using var flow = StartWithSound();
        flow.Host.LoadScene(SceneNames._01_Lobby);
        var first = Service;
        SoundManager? second = null;
        SceneManager.Register("With sound", () => second = SoundService.Create());

        flow.Host.LoadScene("With sound");
        flow.Host.LoadScene(SceneNames._01_Lobby);

        Assert.Same(first, SoundManager.instance);
        Assert.True(second!.GameObject.IsDestroyed);
        // One start covers all three loads: the second service neither took over nor made the
        // first begin its music again.
        Assert.Equal(1, Audio.StateOf(Music).PlayCount);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void Every_clip_is_made_and_short_and_the_loops_run_on_smoothly_over_their_seam()
    {
        using var flow = StartWithSound();
        AudioClip[] effects = [Service.jumpSfx!, Service.doubleJumpSfx!, Service.slideSfx!, Service.gemCollectSfx!, Service.playerDeathSfx!, Service.buttonSfx!];

        foreach (var effect in effects)
        {
            Assert.InRange(effect.Length, 0.05f, 0.6f);
            // Both ends of an effect must lie close to zero, together within 0.01, so that it
            // starts and stops without a click.
            Assert.InRange(MathF.Abs(effect.Samples[0]) + MathF.Abs(effect.Samples[^1]), 0f, 0.01f);
        }

        foreach (var loop in new[] { Service.lobbyBgm!, Service.gameBgm! })
        {
            Assert.InRange(loop.Length, 4f, 16f);
            // When a loop wraps, the last sample is followed by the first, so their difference is
            // the step heard at the seam.
            var seam = MathF.Abs(loop.Samples[0] - loop.Samples[^1]);
            Assert.True(seam <= TypicalStep(loop.Samples), loop.Name + " jumps by " + seam + " at its seam");
        }
    }

    /// <summary>The step between neighbouring samples that nine in ten steps stay within.</summary>
    private static float TypicalStep(float[] samples)
    {
        // Neighbouring pairs number one fewer than the samples, so at least two samples are needed
        // for the lookup at the end to find a step.
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        }

        Array.Sort(steps);
        // Taking the 90% position of the sorted steps keeps a few sharp jumps from raising the
        // limit, as the maximum would. With 100 samples there are 99 steps, and 99 × 0.9 = 89.1 is
        // cut to index 89.
        return steps[(int)(steps.Length * 0.9)];
    }
}
