namespace Quillfen.Engine;

/// <summary>Scene builders by name and position, and the loads waiting for the next scene switch.</summary>
internal sealed class SceneRegistry
{
    private readonly List<(string Name, Action Build)> _scenes = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<SceneLoadOperation> _switching = new();

    internal Scene Active { get; private set; } = new(string.Empty, -1);

    internal int Count => _scenes.Count;

    internal bool HasPendingLoads => _pending.Count > 0;

    /// <summary>How many scene switches this run has made; a scene's lifetime is one value of it.</summary>
    internal int LoadCount { get; private set; }

    internal void Register(string name, Action build)
    {
        var index = IndexOf(name);
        if (index >= 0)
        {
            // Replacing in place keeps the build index, so a load already queued for it runs the
            // new builder.
            _scenes[index] = (name, build);
        }
        else
        {
            _scenes.Add((name, build));
        }
    }

    internal int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    internal SceneLoadOperation Request(int index, string label)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            // The waiting routine still ends, so a fade does not stay black forever.
            Log.Error("Scene '" + label + "' cannot be loaded: it is not in the list of scenes.");
            var failed = new SceneLoadOperation(-1);
            failed.Complete();
            return failed;
        }

        var operation = new SceneLoadOperation(index);
        _pending.Add(operation);
        return operation;
    }

    /// <summary>Switches to every scene requested before this frame, in request order.</summary>
    internal void SwitchPending(Runtime runtime)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _switching.AddRange(_pending);
        _pending.Clear();
        foreach (var operation in _switching)
        {
            var (name, build) = _scenes[operation.BuildIndex];
            runtime.UnloadSceneObjects();
            LoadCount++;
            Active = new Scene(name, operation.BuildIndex);
            try
            {
                build();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            SceneManager.RaiseSceneLoaded(Active);
            operation.Complete();
        }

        _switching.Clear();
        Preferences.WriteNow(runtime.Clock.RealTime);
    }
}
