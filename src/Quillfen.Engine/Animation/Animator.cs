namespace Quillfen.Engine.Animation;

/// <summary>
/// Animation parameters of an object: booleans and triggers by name. Game code sets them; whatever
/// draws the object reads them. A trigger stays set until something consumes or resets it.
/// </summary>
public sealed class Animator : Component
{
    // Sized up front: the first jump or landing of a run then allocates nothing.
    private const int InitialParameters = 4;

    private readonly Dictionary<string, bool> _bools = new(InitialParameters, StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(InitialParameters, StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The boolean's value; false when it was never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True when the trigger was set, clearing it: each firing is seen once.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
