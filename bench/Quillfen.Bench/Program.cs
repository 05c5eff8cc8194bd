namespace Quillfen.Bench;

/// <summary>
/// Runs every benchmark, or those named on the command line. Each prints one line per figure,
/// with the ratio or the figure last.
/// </summary>
public static class Program
{
    private static readonly (string Name, Action Run)[] _benches =
    [
        ("engine", EngineBench.Run),
        ("render", RenderBench.Run),
        ("web", WebBench.Run),
        ("server", ServerBench.Run),
        ("startup", StartupBench.Run),
        ("frames", FramesBench.Run),
        ("run", RunBench.Run),
        ("memory", MemoryBench.Run),
        ("scenes", ScenesBench.Run),
    ];

    public static int Main(string[] args)
    {
        if (args is [StartupBench.BareWindowArgument])
        {
            return StartupBench.BareWindow();
        }

        var unknown = args.Where(a => !_benches.Any(b => b.Name == a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine("Unknown benchmark: " + string.Join(", ", unknown) + ". Known: " + string.Join(", ", _benches.Select(b => b.Name)));
            return 2;
        }

        foreach (var (name, run) in _benches)
        {
            if (args.Length == 0 || args.Contains(name))
            {
                run();
            }
        }

        return 0;
    }
}
