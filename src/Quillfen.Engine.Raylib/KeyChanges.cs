using Quillfen.Engine.Input;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// Turns one poll of the keyboard (the presses queued since the last one, in order, and which
/// keys are down now) into the frame's key events, so that no press is lost or doubled.
/// </summary>
internal static class KeyChanges
{
    /// <param name="held">Which keys the frame was last told are held; kept up to date here.</param>
    /// <param name="keys">Every key the device reports.</param>
    /// <param name="isDown">Whether a key is down now.</param>
    internal static void Apply(InputFrame frame, bool[] held, IReadOnlyList<Key> pressed, IReadOnlyList<Key> keys, Func<Key, bool> isDown)
    {
        // Indexed loops: a foreach over the interfaces would allocate an enumerator every frame.
        for (var i = 0; i < pressed.Count; i++)
        {
            var key = pressed[i];
            // A key seen held that is pressed again was let go in between.
            if (held[(int)key])
            {
                frame.KeyReleased(key);
            }

            frame.KeyPressed(key);
            held[(int)key] = true;
        }

        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var down = isDown(key);
            if (held[(int)key] && !down)
            {
                frame.KeyReleased(key);
                held[(int)key] = false;
            }
            else if (!held[(int)key] && down)
            {
                // Held when the window got the keyboard: it counts from now.
                frame.KeyPressed(key);
                held[(int)key] = true;
            }
        }
    }
}
