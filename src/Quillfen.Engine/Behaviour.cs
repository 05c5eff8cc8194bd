using System.Collections;
using Quillfen.Engine.Physics;

namespace Quillfen.Engine;

/// <summary>
/// A component with lifecycle hooks. The engine calls them in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, inside AddComponent (after the init callback has set fields).</item>
/// <item><see cref="OnEnable"/> when the behaviour is enabled on an object active in the hierarchy
/// (at once after Awake, and again after every re-enable or re-activation).</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/>: in the frame's start step
/// for behaviours made before it, or right after the update pass for behaviours made during it.</item>
/// <item><see cref="Update"/> every frame and <see cref="LateUpdate"/> after the frame's routines,
/// while enabled, started and active.</item>
/// <item><see cref="OnTriggerEnter2D"/> and <see cref="OnCollisionEnter2D"/> after the physics step
/// in which a contact of the object's colliders began (before the update pass), enabled or not,
/// while the object is active.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/> once, in the end-of-frame destroy flush (or when its scene is unloaded).</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> go to every live behaviour.
/// Disabling a behaviour stops its per-frame calls but not its routines; deactivating or
/// destroying its object stops them. An exception from any hook is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;

    /// <summary>Started, enabled, alive and active: the per-frame passes test only this.</summary>
    internal bool Updatable;
    internal List<Coroutine>? Routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Runtime.Current.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Starts a resumable routine on this behaviour. Its first step runs inside this call. On an
    /// inactive object nothing runs: an error is logged and a finished handle is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine of this behaviour; a finished or foreign handle does nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }
}
