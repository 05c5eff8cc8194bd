using System.Numerics;

namespace Quillfen.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components.
/// Destroying is deferred to the end of the frame; until then the object still exists and can
/// be reached; after the flush <see cref="IsDestroyed"/> is true and it tests as gone.
/// </summary>
public abstract class EngineObject
{
    internal bool DestroyPending;

    /// <summary>True once the object has been flushed out of its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name; a component answers its object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>Destroys an object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.DestroyPending)
        {
            return;
        }

        target.DestroyPending = true;
        Runtime.Current.QueueDestroy(target);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        if (target.Transform.Parent is not null)
        {
            Log.Warning("Only root objects can be kept across scene loads: '" + target.Name + "' has a parent.");
            return;
        }

        target.Kept = true;
    }

    /// <summary>Makes a copy of a template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector2 position, float rotation = 0f, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    /// <summary>Makes a copy of a template at its parent's origin.</summary>
    public static GameObject Instantiate(Template template, Transform parent)
        => template.Instantiate(parent);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public static T? FindObjectOfType<T>()
        where T : class
        => Runtime.Current.FindComponent<T>();

    public override string ToString() => Name;
}
