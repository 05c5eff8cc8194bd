namespace Quillfen.Engine.UI;

/// <summary>Copy-on-write listener arrays: a running event keeps the array it started with.</summary>
internal static class ListenerArray
{
    internal static T[] With<T>(T[] listeners, T listener)
    {
        var grown = new T[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        return grown;
    }

    /// <summary>Without the first entry equal to <paramref name="listener"/>; the same array when there is none.</summary>
    internal static T[] Without<T>(T[] listeners, T listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var shrunk = new T[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, shrunk.Length - index);
        return shrunk;
    }
}
