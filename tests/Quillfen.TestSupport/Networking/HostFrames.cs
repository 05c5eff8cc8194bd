using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Networking;

/// <summary>Frame driving for tests that wait on real network work: each frame follows a short real pause.</summary>
public static class HostFrames
{
    /// <summary>About 20 seconds of real time at the most.</summary>
    public const int MaxFrames = 20_000;

    public static int RunUntil(HeadlessHost host, Func<bool> condition, string description) =>
        host.RunUntil(
            () =>
            {
                if (condition())
                {
                    return true;
                }

                Thread.Sleep(1);
                return false;
            },
            description,
            MaxFrames);

    /// <summary>Runs the given number of frames with a real pause before each.</summary>
    public static void Run(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(1);
            host.Step();
        }
    }
}
