namespace Quillfen.Game.Scripts;

/// <summary>
/// A screen's idempotency keys, one per operation it may send again (a pet's purchase, a revive):
/// the key stays while the operation has not succeeded, so tapping again after a failed or lost
/// reply repeats the same change, and is dropped once it has succeeded.
/// </summary>
public sealed class OperationKeys
{
    private readonly Dictionary<string, string> _keys = new();

    /// <summary>The key of the operation, made on first use.</summary>
    public string For(string operation)
    {
        if (!_keys.TryGetValue(operation, out var key))
        {
            key = IdempotencyKey.New();
            _keys[operation] = key;
        }

        return key;
    }

    /// <summary>The operation has succeeded: its next attempt is a new change.</summary>
    public void Succeeded(string operation) => _keys.Remove(operation);
}
