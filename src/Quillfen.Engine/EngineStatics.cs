namespace Quillfen.Engine;

/// <summary>
/// Static state belongs to one app run. Every host start resets the engine's statics and then
/// calls the resets registered here, so game code can put its own statics back as well.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> _resets = new();

    /// <summary>Registers a reset to run at every host start; registering the same delegate twice runs it once.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (_resets)
        {
            if (!_resets.Contains(reset))
            {
                _resets.Add(reset);
            }
        }
    }

    internal static void RunGameResets()
    {
        Action[] resets;
        lock (_resets)
        {
            resets = _resets.ToArray();
        }

        foreach (var reset in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
