using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Foundations;

public sealed class CodeWarmUpTests
{
    [Fact]
    public async Task Compiling_runs_no_code_of_the_types_not_even_their_static_constructors()
    {
        using var log = new LogRecorder();

        var done = CodeWarmUp.Start(static () => [typeof(Watched), typeof(Watched.Inner), typeof(Generic<>), typeof(IWatched)]);

        await done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(0, Seen.Calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task A_failure_is_logged_once_as_a_warning_and_never_thrown()
    {
        using var log = new LogRecorder();

        var done = CodeWarmUp.Start(static () => throw new InvalidOperationException("no types"));

        await done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(done.IsCompletedSuccessfully);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("no types", warning.Message, StringComparison.Ordinal);
    }

    private interface IWatched
    {
        void Abstract();
    }

    /// <summary>Counts what ran of <see cref="Watched"/>; kept apart so that reading it runs nothing of it.</summary>
    private static class Seen
    {
        public static int Calls;
    }

    private sealed class Watched : IWatched
    {
        static Watched() => Seen.Calls += 100;

        public Watched() => Seen.Calls++;

        public void Abstract() => Seen.Calls++;

        public static void Work() => Seen.Calls++;

        public sealed class Inner
        {
            public static void Nested() => Seen.Calls++;
        }
    }

    private static class Generic<T>
    {
        public static T? Default() => default;
    }
}
