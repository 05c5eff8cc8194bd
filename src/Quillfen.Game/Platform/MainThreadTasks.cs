using Quillfen.Engine;

namespace Quillfen.Game.Platform;

/// <summary>
/// Runs task continuations on the engine's main thread: a kept object looks at the waiting tasks
/// once per frame and calls the continuation of each one that has ended, in the order they were
/// given. A continuation never runs inside the call that hands it over.
/// </summary>
public static class MainThreadTasks
{
    private static readonly List<(Task Task, Action Continuation)> _waiting = new();
    private static Pump? pump;

    static MainThreadTasks() => EngineStatics.RegisterReset(Reset);

    /// <summary>Calls <paramref name="continuation"/> with the task on the main thread once it has ended.</summary>
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        Enqueue(task, () => continuation(task));

    /// <summary>Calls <paramref name="continuation"/> with the task on the main thread once it has ended.</summary>
    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        Enqueue(task, () => continuation(task));

    /// <summary>Back to a fresh app run: nothing waits.</summary>
    public static void Reset()
    {
        _waiting.Clear();
        pump = null;
    }

    private static void Enqueue(Task task, Action continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        _waiting.Add((task, continuation));
        if (!pump.IsAlive())
        {
            var holder = new GameObject("MainThreadTasks");
            pump = holder.AddComponent<Pump>();
            EngineObject.DontDestroyOnLoad(holder);
        }
    }

    /// <summary>Calls the continuations of the tasks that have ended; those queued meanwhile wait for the next frame.</summary>
    private static void RunEnded()
    {
        var count = _waiting.Count;
        var index = 0;
        for (var i = 0; i < count; i++)
        {
            var (task, continuation) = _waiting[index];
            if (!task.IsCompleted)
            {
                index++;
                continue;
            }

            _waiting.RemoveAt(index);
            try
            {
                continuation();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private sealed class Pump : Behaviour
    {
        protected override void Update() => RunEnded();
    }
}
