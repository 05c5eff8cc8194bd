using Quillfen.Engine.Audio;

namespace Quillfen.Game.Scenes.Audio;

/// <summary>
/// A mono buffer that notes and noise bursts are mixed into. Every sound starts and ends at
/// silence (its attack and release), so nothing clicks. A looping buffer wraps the tails that run
/// past its end round to its start, which makes the seam as smooth as any other moment.
/// </summary>
internal sealed class SampleBuffer
{
    public const int Rate = 22050;

    private const int TableSize = 4096;

    // One cycle of each timbre, so a sample costs one table lookup whatever the timbre.
    private static readonly float[][] _tables = MakeTables();

    private readonly float[] _data;
    private readonly bool _loop;
    private uint _noiseState;

    public SampleBuffer(float seconds, bool loop, uint noiseSeed = 0x9E3779B9u)
    {
        _data = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];
        _loop = loop;
        _noiseState = noiseSeed == 0 ? 1u : noiseSeed;
    }

    /// <summary>
    /// Mixes in a note: <paramref name="attack"/> seconds rising from silence, then a decay with
    /// time constant <paramref name="decay"/> (0 holds), and the last <paramref name="release"/>
    /// seconds falling back to silence. The pitch glides from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/> when one is given.
    /// </summary>
    public void Note(float start, float length, float frequency, float amplitude, Timbre timbre,
        float attack = 0.005f, float decay = 0f, float release = 0.02f, float endFrequency = 0f)
    {
        var count = (int)(length * Rate);
        var first = (int)(start * Rate);
        var freq = frequency / Rate;
        var glide = endFrequency > 0f && count > 1 ? MathF.Pow(endFrequency / frequency, 1f / count) : 1f;
        var phase = 0f;
        var table = _tables[(int)timbre];
        var envelope = new Envelope(count, attack, decay, release);
        for (var i = 0; i < count; i++)
        {
            var position = phase * TableSize;
            var index = (int)position;
            var sample = table[index] + (table[index + 1] - table[index]) * (position - index);
            Mix(first + i, sample * amplitude * envelope.Next());
            phase += freq;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            freq *= glide;
        }
    }

    /// <summary>
    /// Mixes in white noise through a band: a one-pole low-pass at <paramref name="lowPass"/> Hz
    /// (0 leaves it open), minus what passes a low-pass at <paramref name="highPass"/> Hz (0 keeps
    /// the lows). The low-pass can sweep to <paramref name="lowPassEnd"/> Hz over the burst.
    /// </summary>
    public void Noise(float start, float length, float amplitude, float attack, float decay, float release,
        float lowPass = 0f, float highPass = 0f, float lowPassEnd = 0f)
    {
        var count = (int)(length * Rate);
        var first = (int)(start * Rate);
        var envelope = new Envelope(count, attack, decay, release);
        var low = 0f;
        var bass = 0f;
        var highCoefficient = highPass > 0f ? Coefficient(highPass) : 0f;
        var lowCoefficient = lowPass > 0f ? Coefficient(lowPass) : 1f;
        var sweep = lowPassEnd > 0f && count > 0 ? (Coefficient(lowPassEnd) - lowCoefficient) / count : 0f;
        for (var i = 0; i < count; i++)
        {
            var white = NextNoise();
            low += lowCoefficient * (white - low);
            lowCoefficient += sweep;
            bass += highCoefficient * (low - bass);
            Mix(first + i, (low - bass) * amplitude * envelope.Next());
        }
    }

    /// <summary>The finished clip, scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        var loudest = 0f;
        foreach (var s in _data)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }

        if (loudest > 0f)
        {
            var gain = peak / loudest;
            for (var i = 0; i < _data.Length; i++)
            {
                _data[i] *= gain;
            }
        }

        return new AudioClip(name, _data, Rate);
    }

    private static float Coefficient(float cutoff) => 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);

    private static float[][] MakeTables()
    {
        var tables = new float[Enum.GetValues<Timbre>().Length][];
        foreach (var timbre in Enum.GetValues<Timbre>())
        {
            var table = new float[TableSize + 1];
            for (var i = 0; i <= TableSize; i++)
            {
                var x = MathF.Tau * i / TableSize;
                table[i] = timbre switch
                {
                    Timbre.Soft => MathF.Sin(x) + 0.25f * MathF.Sin(2f * x) + 0.08f * MathF.Sin(3f * x),
                    Timbre.Triangle => MathF.Sin(x) - MathF.Sin(3f * x) / 9f + MathF.Sin(5f * x) / 25f,
                    Timbre.Chip => MathF.Sin(x) + MathF.Sin(3f * x) / 3f + MathF.Sin(5f * x) / 5f + MathF.Sin(7f * x) / 7f,
                    _ => MathF.Sin(x),
                };
            }

            tables[(int)timbre] = table;
        }

        return tables;
    }

    private void Mix(int index, float value)
    {
        if (_loop)
        {
            // Tails never run a whole loop long, so one wrap is enough.
            _data[index < _data.Length ? index : index - _data.Length] += value;
        }
        else if (index < _data.Length)
        {
            _data[index] += value;
        }
    }

    /// <summary>Xorshift: the same noise on every start, so the clips never differ between runs.</summary>
    private float NextNoise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Gain over a sound's samples, read in order: linear attack, exponential decay, linear release to silence.</summary>
    private struct Envelope
    {
        private readonly int _count;
        private readonly int _attack;
        private readonly int _release;
        private readonly float _decayFactor;
        private int _index;
        private float _held;

        public Envelope(int count, float attack, float decay, float release)
        {
            _count = count;
            _attack = Math.Max(1, (int)(attack * Rate));
            _release = Math.Max(1, (int)(release * Rate));
            _decayFactor = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
            _held = 1f;
        }

        public float Next()
        {
            var i = _index++;
            float gain;
            if (i < _attack)
            {
                gain = (float)i / _attack;
            }
            else
            {
                gain = _held;
                _held *= _decayFactor;
            }

            var left = _count - i;
            return left < _release ? gain * left / _release : gain;
        }
    }
}
