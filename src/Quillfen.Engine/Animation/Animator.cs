namespace Quillfen.Engine.Animation;

/// <summary>
/// Animation parameters of an object: booleans and triggers by name. Game code sets them; whatever
/// draws the object reads them. A trigger stays set until something consumes or resets it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The boolean's value; false when it was never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True when the trigger was set, clearing it: each firing is seen once.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
