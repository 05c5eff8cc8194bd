using System.Numerics;

namespace Quillfen.Engine;

/// <summary>
/// An object template: a factory that fills a fresh object. Two templates are the same only when
/// they are the same instance.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Places a new copy at a world position and rotation; the factory runs with the object already placed.</summary>
    public GameObject Instantiate(Vector2 position, float rotation = 0f, Transform? parent = null)
    {
        var obj = new GameObject(Name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        _build(obj);
        return obj;
    }

    /// <summary>Places a new copy at the parent's origin.</summary>
    public GameObject Instantiate(Transform parent)
    {
        var obj = new GameObject(Name);
        obj.Transform.SetParent(parent, false);
        _build(obj);
        return obj;
    }
}
