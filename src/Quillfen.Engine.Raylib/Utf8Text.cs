using System.Text;

namespace Quillfen.Engine.Raylib;

/// <summary>A reused, zero-terminated UTF-8 buffer, so handing text to raylib allocates nothing per call.</summary>
internal sealed class Utf8Text
{
    private byte[] _buffer = new byte[256];

    /// <summary>The text encoded into the buffer, terminated; valid until the next call.</summary>
    internal byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length)
        {
            var exact = Encoding.UTF8.GetByteCount(text) + 1;
            if (exact > _buffer.Length)
            {
                _buffer = new byte[Math.Max(exact, _buffer.Length * 2)];
            }
        }

        var written = Encoding.UTF8.GetBytes(text, 0, text.Length, _buffer, 0);
        _buffer[written] = 0;
        return _buffer;
    }
}
