using Quillfen.Engine.UI;

namespace Quillfen.Engine;

/// <summary>
/// Ties the continuations of one request to whoever asked for it. A reply can land after the
/// player has moved on: its shared-state part (balances, caches, preferences) must still happen,
/// its scene part only while the owner (a component or object, or the scene that was active) is
/// alive. Widgets given as held stay non-interactable from the request until its reply, so the
/// player cannot press what the reply would contradict; every continuation releases them first.
/// </summary>
public sealed class ReplyScope
{
    private readonly EngineObject? _owner;
    private readonly Runtime _runtime;
    private readonly int _sceneLoad;
    private readonly Selectable?[] _held;
    private readonly bool[] _wasInteractable;
    private bool _released;

    private ReplyScope(EngineObject? owner, Selectable?[] held)
    {
        _owner = owner;
        _runtime = Runtime.Current;
        _sceneLoad = _runtime.Scenes.LoadCount;
        _held = held;
        _wasInteractable = new bool[held.Length];
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i] is { } widget && widget.IsAlive())
            {
                _wasInteractable[i] = widget.Interactable;
                widget.Interactable = false;
            }
        }
    }

    /// <summary>True while the owner lives: not destroyed nor about to be, in the app run it was made in.</summary>
    public bool IsOwnerAlive
    {
        get
        {
            if (!ReferenceEquals(Runtime.CurrentOrNull, _runtime))
            {
                return false;
            }

            return _owner is null
                ? _runtime.Scenes.LoadCount == _sceneLoad
                : _owner.IsAlive() && !IsBeingDestroyed(_owner);
        }
    }

    /// <summary>A scope owned by a component or object, holding the given widgets (unset ones are skipped).</summary>
    public static ReplyScope Of(EngineObject owner, params Selectable?[] hold)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return new ReplyScope(owner, hold);
    }

    /// <summary>A scope owned by the scene active now: it ends with the next scene switch.</summary>
    public static ReplyScope OfActiveScene(params Selectable?[] hold) => new(null, hold);

    /// <summary>A continuation: releases the held widgets, runs <paramref name="always"/>, then <paramref name="whileAlive"/> if the owner lives.</summary>
    public Action Then(Action? whileAlive, Action? always = null) => () =>
    {
        Release();
        always?.Invoke();
        if (whileAlive is not null && IsOwnerAlive)
        {
            whileAlive();
        }
    };

    /// <inheritdoc cref="Then(Action?, Action?)"/>
    public Action<T> Then<T>(Action<T>? whileAlive, Action<T>? always = null) => value =>
    {
        Release();
        always?.Invoke(value);
        if (whileAlive is not null && IsOwnerAlive)
        {
            whileAlive(value);
        }
    };

    /// <summary>Gives the held widgets back the interactable state they had; later calls do nothing.</summary>
    public void Release()
    {
        if (_released || !ReferenceEquals(Runtime.CurrentOrNull, _runtime))
        {
            return;
        }

        _released = true;
        for (var i = 0; i < _held.Length; i++)
        {
            if (_held[i] is { } widget && widget.IsAlive())
            {
                widget.Interactable = _wasInteractable[i];
            }
        }
    }

    /// <summary>Destroyed during this frame, itself or through its object or a parent; the flush at the frame's end takes it.</summary>
    private static bool IsBeingDestroyed(EngineObject owner)
    {
        if (owner.DestroyPending)
        {
            return true;
        }

        var transform = owner switch
        {
            Component component => component.Transform,
            GameObject obj => obj.Transform,
            _ => null,
        };
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.DestroyPending)
            {
                return true;
            }
        }

        return false;
    }
}

public static class ReplyScopeExtensions
{
    /// <summary>Runs <paramref name="whileAlive"/> only while <paramref name="owner"/> lives; <paramref name="always"/> runs first, whatever happened.</summary>
    public static Action WhileAlive(this EngineObject owner, Action? whileAlive, Action? always = null) =>
        ReplyScope.Of(owner).Then(whileAlive, always);

    /// <inheritdoc cref="WhileAlive(EngineObject, Action?, Action?)"/>
    public static Action<T> WhileAlive<T>(this EngineObject owner, Action<T>? whileAlive, Action<T>? always = null) =>
        ReplyScope.Of(owner).Then(whileAlive, always);
}
