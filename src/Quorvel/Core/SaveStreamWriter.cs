using System.Buffers;

namespace Quorvel.Core;

/// <summary>
/// The save written straight into its file through one buffer: full, the buffer goes to the
/// file and is written again. A late game's save is megabytes; gathered whole before it went to
/// the disk, it held that much memory, and held it again in the pool that kept its pieces. The
/// bytes pass the non-finite look on their way.
/// </summary>
internal sealed class SaveStreamWriter : IBufferWriter<byte>, IDisposable
{
    private const int Size = 128 << 10;
    private readonly Stream _stream;
    private readonly NonFiniteLook? _look;
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(Size);
    private int _used;

    public SaveStreamWriter(Stream stream, NonFiniteLook? look = null)
    {
        _stream = stream;
        _look = look;
    }

    public long Written { get; private set; }

    public void Advance(int count)
    {
        if (count < 0 || _used + count > _buffer.Length) throw new ArgumentOutOfRangeException(nameof(count));
        _used += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        MakeRoom(sizeHint);
        return _buffer.AsMemory(_used);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        MakeRoom(sizeHint);
        return _buffer.AsSpan(_used);
    }

    /// <summary>Everything written so far into the file; the look told the end.</summary>
    public void Complete()
    {
        Drain();
        _look?.End();
    }

    public void Dispose()
    {
        var buffer = Interlocked.Exchange(ref _buffer, []);
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }

    private void MakeRoom(int sizeHint)
    {
        var need = Math.Max(sizeHint, 1);
        if (_buffer.Length - _used >= need) return;
        Drain();
        // One value larger than the buffer (a very long text) gets a buffer of its own size.
        if (need > _buffer.Length)
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = ArrayPool<byte>.Shared.Rent(need);
        }
    }

    private void Drain()
    {
        if (_used == 0) return;
        var bytes = _buffer.AsSpan(0, _used);
        _look?.See(bytes);
        _stream.Write(bytes);
        Written += _used;
        _used = 0;
    }
}
