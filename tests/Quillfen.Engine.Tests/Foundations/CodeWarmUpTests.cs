/*
 * Checks that CodeWarmUp compiles the methods of given types ahead of time, without running them
 * and without letting a failure escape. Start takes a function that supplies the types and returns
 * a task, which each test awaits with a time limit before it looks at results. The nested types
 * are the material: some count whatever runs of them, others offer the different ways a method can
 * be called. The runtime's own count of compiled methods shows whether a later call still had to
 * be compiled.
 */
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Foundations;

public sealed class CodeWarmUpTests
{
    [Fact]
    public async Task Compiling_runs_no_code_of_the_types_not_even_their_static_constructors()
    {
        using var log = new LogRecorder();

        // Mixes in awkward cases: a nested type, an open generic whose methods can't be compiled
        // without a type argument, and an interface method with no body. None of them may cause a
        // log entry.
        var done = CodeWarmUp.Start(static () => [typeof(Watched), typeof(Watched.Inner), typeof(Generic<>), typeof(IWatched)]);

        await done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(0, Seen.Calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Plain_overriding_and_interface_methods_are_all_compiled_ahead()
    {
        await CodeWarmUp.Start(static () => [typeof(Ready)]).WaitAsync(TimeSpan.FromSeconds(30));
        var thing = new Ready();

        // What runs below compiles nothing more on this thread, but for the method left out.
        Assert.Equal(0, CompiledBy(() => thing.Plain()));
        // The casts make these calls go through the base class or the interface, so the bodies
        // that dispatch lands on must be the compiled ones.
        Assert.Equal(0, CompiledBy(() => ((Base)thing).Overriding()));
        Assert.Equal(0, CompiledBy(() => ((IReady)thing).Implicit()));
        Assert.Equal(0, CompiledBy(() => ((IReady)thing).Explicit()));
        // The counterproof: this type was not handed to Start, so its first call must raise the
        // count. If it did not, the zeros above would prove nothing.
        Assert.True(CompiledBy(() => LeftOut.Method()) > 0);
    }

    /// <summary>How many methods the current thread compiles while <paramref name="call"/> runs (the call itself is compiled first).</summary>
    private static long CompiledBy(Func<int> call)
    {
        // Without these two steps the lambda's own compilation would fall between the two readings
        // and be counted.
        _ = call.Method.MethodHandle.GetFunctionPointer();
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(call.Method.MethodHandle);
        // Counts the current thread alone, so that compilation going on in the background does not
        // disturb the difference.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        call();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    [Fact]
    public async Task A_failure_is_logged_once_as_a_warning_and_never_thrown()
    {
        using var log = new LogRecorder();

        // The failure comes from the function that supplies the types, before there is anything to
        // compile.
        var done = CodeWarmUp.Start(static () => throw new InvalidOperationException("no types"));

        await done.WaitAsync(TimeSpan.FromSeconds(30));
        // The task ends as completed, not faulted, so a caller that awaits it needs no handling of
        // its own.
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
        /// <summary>
        /// Adds 100 where the other members add 1, so a failing count tells whether the static
        /// constructor was among what ran.
        /// </summary>
        static Watched() => Seen.Calls += 100;

        public Watched() => Seen.Calls++;

        public void Abstract() => Seen.Calls++;

        public static void Work() => Seen.Calls++;

        public sealed class Inner
        {
            public static void Nested() => Seen.Calls++;
        }
    }

    private interface IReady
    {
        int Implicit();

        int Explicit();
    }

    private abstract class Base
    {
        public abstract int Overriding();
    }

    private sealed class Ready : Base, IReady
    {
        private readonly int _plain = 1;

        public int Plain() => _plain;

        public override int Overriding() => 2;

        public int Implicit() => 3;

        /// <summary>
        /// An explicit implementation is private to the class and can be reached through the
        /// interface only, so a warm-up that looked at public methods alone would miss it.
        /// </summary>
        int IReady.Explicit() => 4;
    }

    private static class LeftOut
    {
        // Not inlined into the calling lambda, so its first call has it compiled.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public static int Method() => 5;
    }

    private static class Generic<T>
    {
        public static T? Default() => default;
    }
}
