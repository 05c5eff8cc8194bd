namespace Quillfen.Game.Scenes.Audio;

/// <summary>The tone colour of a synthesised note: a sine and a few of its harmonics.</summary>
internal enum Timbre
{
    /// <summary>A pure sine.</summary>
    Sine,

    /// <summary>A sine with a little of its octave and twelfth: warm and round.</summary>
    Soft,

    /// <summary>Odd harmonics falling fast: a mellow triangle.</summary>
    Triangle,

    /// <summary>Odd harmonics falling slowly: a bright, hollow square.</summary>
    Chip,
}
