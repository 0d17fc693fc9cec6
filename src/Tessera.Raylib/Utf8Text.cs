using System.Text;

namespace Tessera.Raylib;

/// <summary>
/// A reusable, zero-terminated UTF-8 copy of a piece of text for raylib's char* calls, so that drawing
/// text every frame does not allocate.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] bytes = new byte[256];

    /// <summary>Encodes the text and returns the buffer, zero-terminated; valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > bytes.Length) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length] = 0;
        return bytes;
    }
}
