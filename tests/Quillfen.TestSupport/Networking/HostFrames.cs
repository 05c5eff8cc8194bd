using System.Diagnostics;
using Quillfen.Engine.Hosting;

namespace Quillfen.TestSupport.Networking;

/// <summary>
/// Frame driving for tests that wait on real network work: before each frame, a short wait for a
/// web request in flight to end, so replies land in the next frame without sleeping through
/// frames when nothing is in flight.
/// </summary>
public static class HostFrames
{
    /// <summary>The frames a wait runs at least before it gives up.</summary>
    public const int MaxFrames = 20_000;

    /// <summary>The real time a wait runs at least before it gives up.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(20);

    // The longest pause before one frame while requests are in flight; one that ends sooner ends it.
    private static readonly TimeSpan _frameWait = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Runs frames until the condition holds (tested before each frame) and answers how many it
    /// took; fails with the description once both <see cref="MaxFrames"/> and
    /// <see cref="MaxWait"/> have passed.
    /// </summary>
    public static int RunUntil(HeadlessHost host, Func<bool> condition, string description)
    {
        var clock = Stopwatch.StartNew();
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames >= MaxFrames && clock.Elapsed >= MaxWait)
            {
                throw new HostTimeoutException($"'{description}' did not hold within {frames} frames ({clock.Elapsed.TotalSeconds:0.#} s of real time).");
            }

            EngineLoop.WaitForWebRequest(_frameWait);
            host.Step();
        }
    }

    /// <summary>Runs the given number of frames, each after a short wait for a request in flight.</summary>
    public static void Run(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.WaitForWebRequest(_frameWait);
            host.Step();
        }
    }
}
