using System.Buffers;
using System.Runtime.InteropServices;

namespace Tessera.Raylib;

/// <summary>
/// Pixels read from a file for one upload, kept outside the managed heap and given back as soon as the
/// texture is up (<see cref="PrebuiltTexture.Release"/>). A picture's chain is garbage the moment it has
/// been uploaded; as managed arrays (most of them large objects) such chains stayed resident until a full
/// collection, which a game that allocates nothing per frame never gets: about 10 MiB at the menu.
/// Whoever reads one releases it (there is no finalizer: a span over it may still be in use).
/// </summary>
internal sealed unsafe class NativePixels : MemoryManager<byte>
{
    private byte* pointer;
    private readonly int length;

    public NativePixels(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        this.length = length;
        pointer = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
    }

    public bool IsReleased => pointer == null;

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(pointer == null, this);
        return new Span<byte>(pointer, length);
    }

    // Native memory never moves: pinning is a no-op.
    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ObjectDisposedException.ThrowIf(pointer == null, this);
        return new MemoryHandle(pointer + elementIndex);
    }

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        byte* p = pointer;
        pointer = null;
        if (p != null) NativeMemory.Free(p);
    }
}
