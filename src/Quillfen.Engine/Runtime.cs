using System.Reflection;
using System.Runtime.InteropServices;
using Quillfen.Engine.Input;
using Quillfen.Engine.Physics;
using Quillfen.Engine.UI;

namespace Quillfen.Engine;

/// <summary>
/// One app run of the engine: every object, behaviour, routine and scene, and the frame that
/// drives them. The static facades (Time, SceneManager, …) read the current run.
/// </summary>
internal sealed class Runtime
{
    private static Runtime? _current;
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> _overrides = new();

    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();

    // Behaviours made while a pass walks the update lists wait here, so the lists never change under the walk.
    private readonly List<Behaviour> _addedDuringPass = new();
    private bool _walking;
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _subtree = new();
    private bool _needsCompaction;
    private Rendering.RenderRuntime? _rendering;
    private Audio.AudioRuntime? _audio;

    /// <summary>The run of the host started last.</summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    internal static Runtime Current => _current ?? throw new InvalidOperationException(NoRunMessage);

    internal const string NoRunMessage =
        "No engine host is running: start a HeadlessHost (tests) or the window host before making objects or using scenes, routines, physics or UI.";

    /// <summary>The current run, or null when no host is running.</summary>
    internal static Runtime? CurrentOrNull => _current;

    private Runtime()
    {
        Time.Use(Clock);
        Physics = new PhysicsWorld(Clock);
        PhysicsStage = Physics.Step;
        InputStage = InputFrame.BeginFrame;
        PointerStage = Ui.DispatchPointer;
    }

    internal FrameClock Clock { get; } = new();

    internal RoutineScheduler Routines { get; } = new();

    internal SceneRegistry Scenes { get; } = new();

    /// <summary>Cameras, sprite renderers and the draw step of this run; made on first use.</summary>
    internal Rendering.RenderRuntime Rendering => _rendering ??= new Rendering.RenderRuntime(this);

    /// <summary>Audio sources' backend and the audio step of this run; made on first use.</summary>
    internal Audio.AudioRuntime Audio => _audio ??= new Audio.AudioRuntime(this);

    internal PhysicsWorld Physics { get; }

    /// <summary>Keys, typed text and pointer of the current frame.</summary>
    internal InputFrame InputFrame { get; } = new();

    /// <summary>Canvases, pointer press and hover, input focus.</summary>
    internal UiState Ui { get; } = new();

    /// <summary>Frame stages filled in by the engine's subsystems and backends.</summary>
    internal Action? InputStage;
    internal Action? PhysicsStage;
    internal Action? PointerStage;
    internal Action? AudioStage;
    internal Action? DrawStage;

    internal int ObjectCount => _objects.Count;

    /// <summary>Whether this is the run of the host started last.</summary>
    internal bool IsCurrent => ReferenceEquals(_current, this);

    /// <summary>A new runtime becomes the current one (only <see cref="EngineStatics.StartRun"/> calls this).</summary>
    internal static Runtime StartNew()
    {
        _current = new Runtime();
        return _current;
    }

    /// <summary>Ends this run when it is the current one: the runtime can no longer be touched until a new host starts.</summary>
    internal void End()
    {
        if (IsCurrent)
        {
            _current = null;
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    /// <remarks>
    /// The frame, in order:
    /// 1. time: real delta as given, scaled delta clamped for hitches and times the scale;
    /// 2. input snapshot;
    /// 3. scene switch for a load requested earlier (unload, build, loaded notification);
    /// 4. start steps of behaviours not started yet;
    /// 5. physics in fixed steps of scaled time, then contact callbacks;
    /// 6. UI pointer events;
    /// 7. update pass;
    /// 8. start steps of behaviours made during the update pass;
    /// 9. routines whose wait is over;
    /// 10. late update pass;
    /// 11. destroy flush;
    /// 12. audio step, then drawing (world, canvases, fade on top).
    /// </remarks>
    internal void RunFrame(float unscaledDelta)
    {
        Clock.Advance(unscaledDelta);
        Routines.Frame = Clock.Frame;
        Routines.ScaledTime = Clock.ScaledTime;
        Routines.RealTime = Clock.RealTime;

        InputStage?.Invoke();
        Scenes.SwitchPending(this);
        RunStarts();
        PhysicsStage?.Invoke();
        PointerStage?.Invoke();
        RunUpdates<UpdatePass>(_updaters);
        RunStarts();
        Routines.ResumeReady();
        RunUpdates<LateUpdatePass>(_lateUpdaters);
        FlushDestroyed();
        Preferences.EndOfFrame(Clock.RealTime);
        AudioStage?.Invoke();
        DrawStage?.Invoke();
    }

    internal void RegisterObject(GameObject obj) => _objects.Add(obj);

    internal void ComponentAdded(Component component)
    {
        component.OnAttached();
        if (component is not Behaviour behaviour)
        {
            return;
        }

        _behaviours.Add(behaviour);
        if (_walking)
        {
            _addedDuringPass.Add(behaviour);
        }
        else
        {
            AddToPasses(behaviour);
        }

        behaviour.Awoken = true;
        try
        {
            behaviour.Awake();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        if (!behaviour.IsDestroyed && behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy && !behaviour.EnableCalled)
        {
            CallEnable(behaviour);
        }
    }

    internal void EnabledChanged(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !behaviour.Awoken)
        {
            return;
        }

        if (behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy && !behaviour.EnableCalled)
        {
            CallEnable(behaviour);
        }
        else if (!behaviour.Enabled && behaviour.EnableCalled)
        {
            CallDisable(behaviour);
        }

        RefreshUpdatable(behaviour);
    }

    internal void ActiveChanged(GameObject obj, bool active)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            component.OnActiveChanged(active);
            if (component is not Behaviour behaviour || !behaviour.Awoken)
            {
                continue;
            }

            RefreshUpdatable(behaviour);

            if (active)
            {
                if (behaviour.Enabled && !behaviour.EnableCalled)
                {
                    CallEnable(behaviour);
                }
            }
            else
            {
                if (behaviour.EnableCalled)
                {
                    CallDisable(behaviour);
                }

                RoutineScheduler.StopAll(behaviour);
            }
        }
    }

    internal void QueueDestroy(EngineObject target) => _destroyQueue.Add(target);

    internal T? FindComponent<T>()
        where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                var found = obj.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Destroys every root object that is not kept, at once (the scene switch).</summary>
    internal void UnloadSceneObjects()
    {
        var roots = new List<GameObject>();
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.Kept)
            {
                roots.Add(obj);
            }
        }

        foreach (var root in roots)
        {
            DestroyObjectNow(root);
        }

        Compact();

        // The scene's textures go with it; kept objects that still draw one upload it again.
        _rendering?.Textures.ReleaseScene();
    }

    /// <summary>Tells every live behaviour on an active object that the application paused or resumed.</summary>
    internal void BroadcastPause(bool paused) => Broadcast(static (b, p) => b.OnApplicationPause(p), paused);

    /// <summary>Tells every live behaviour on an active object that the application is quitting.</summary>
    internal void BroadcastQuit() => Broadcast(static (b, _) => b.OnApplicationQuit(), false);

    private void Broadcast<TArg>(Action<Behaviour, TArg> hook, TArg arg)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                hook(b, arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static (bool Update, bool LateUpdate) OverridesOf(Type type)
    {
        lock (_overrides)
        {
            if (!_overrides.TryGetValue(type, out var result))
            {
                result = (Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)));
                _overrides[type] = result;
            }

            return result;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

    private static void RefreshUpdatable(Behaviour b) =>
        b.Updatable = b.Started && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    private void CallEnable(Behaviour behaviour)
    {
        behaviour.EnableCalled = true;
        if (!behaviour.Started && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStart.Add(behaviour);
        }

        try
        {
            behaviour.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void CallDisable(Behaviour behaviour)
    {
        behaviour.EnableCalled = false;
        try
        {
            behaviour.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Start steps in creation order; behaviours made by a start step start in the same pass.</summary>
    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy)
            {
                // Queued again by its next enable step.
                continue;
            }

            b.Started = true;
            RefreshUpdatable(b);
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _pendingStart.Clear();
    }

    private void AddToPasses(Behaviour behaviour)
    {
        var (update, late) = OverridesOf(behaviour.GetType());
        if (update)
        {
            _updaters.Add(behaviour);
        }

        if (late)
        {
            _lateUpdaters.Add(behaviour);
        }
    }

    private void RunUpdates<TPass>(List<Behaviour> list)
        where TPass : struct, IUpdatePass
    {
        // Behaviours made during the pass are not started yet; they join the lists after it.
        // The try sits outside the hot loop: a throwing behaviour is logged and the pass goes
        // on with the next one.
        _walking = true;
        try
        {
            var next = 0;
            while (next < list.Count)
            {
                try
                {
                    RunFrom<TPass>(list, ref next);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    next++;
                }
            }
        }
        finally
        {
            _walking = false;
        }

        if (_addedDuringPass.Count > 0)
        {
            foreach (var behaviour in _addedDuringPass)
            {
                AddToPasses(behaviour);
            }

            _addedDuringPass.Clear();
        }
    }

    private static void RunFrom<TPass>(List<Behaviour> list, ref int next)
        where TPass : struct, IUpdatePass
    {
        // Nothing is added to or removed from the list during the pass, so the span stays valid.
        var items = CollectionsMarshal.AsSpan(list);
        var i = next;
        for (; i < items.Length; i++)
        {
            var b = items[i];
            if (b.Updatable)
            {
                // Where to go on from if this call throws.
                next = i;
                default(TPass).Call(b);
            }
        }

        next = i;
    }

    private interface IUpdatePass
    {
        void Call(Behaviour behaviour);
    }

    private struct UpdatePass : IUpdatePass
    {
        public readonly void Call(Behaviour behaviour) => behaviour.Update();
    }

    private struct LateUpdatePass : IUpdatePass
    {
        public readonly void Call(Behaviour behaviour) => behaviour.LateUpdate();
    }

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        // Destroy hooks may destroy more; those go in this same flush.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject obj:
                    DestroyObjectNow(obj);
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }

        _destroyQueue.Clear();
        Compact();
    }

    private void DestroyObjectNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        // Hooks may start another object's destruction (a scene unload inside a hook), so each
        // call works on its own range of the shared list.
        var start = _subtree.Count;
        CollectSubtree(root.Transform);
        var end = _subtree.Count;

        for (var s = start; s < end; s++)
        {
            var obj = _subtree[s];
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && !b.IsDestroyed)
                {
                    DisableForDestroy(b);
                }
            }
        }

        for (var s = start; s < end; s++)
        {
            var components = _subtree[s].Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed)
                {
                    continue;
                }

                if (component is Behaviour b)
                {
                    CallDestroy(b);
                }

                RemoveComponent(component);
            }
        }

        root.Transform.Parent?.GameObject.Transform.DetachChild(root.Transform);
        for (var s = start; s < end; s++)
        {
            var obj = _subtree[s];
            obj.ForceInactive();
            obj.IsDestroyed = true;
            obj.DestroyPending = false;
        }

        _subtree.RemoveRange(start, end - start);

        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour b)
        {
            DisableForDestroy(b);
            CallDestroy(b);
        }

        RemoveComponent(component);
        component.GameObject.Components.Remove(component);
    }

    private static void DisableForDestroy(Behaviour b)
    {
        if (b.EnableCalled)
        {
            CallDisable(b);
        }

        RoutineScheduler.StopAll(b);
    }

    /// <summary>The destroy step; routines started by the disable step are stopped first.</summary>
    private static void CallDestroy(Behaviour b)
    {
        RoutineScheduler.StopAll(b);
        if (!b.Awoken)
        {
            return;
        }

        try
        {
            b.OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void RemoveComponent(Component component)
    {
        try
        {
            component.OnRemoved();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        component.IsDestroyed = true;
        component.DestroyPending = false;
        if (component is Behaviour behaviour)
        {
            behaviour.Updatable = false;
        }

        _needsCompaction = true;
    }

    private void CollectSubtree(Transform t)
    {
        _subtree.Add(t.GameObject);
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectSubtree(t.GetChild(i));
        }
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
    }
}
