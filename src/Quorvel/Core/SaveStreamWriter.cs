using System.Buffers;
using System.IO.Hashing;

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

    /// <summary>Opens the save last written, for pieces copied from it (<see cref="Splice"/>); null when there is none.</summary>
    public Func<Stream>? Previous { get; init; }

    /// <summary>Bytes copied from the last save rather than written anew.</summary>
    public long Spliced { get; private set; }

    /// <summary>
    /// The stream is an older save written over in place (it can be read and sought): a piece
    /// whose bytes already stand where it goes is left there, neither read from the last save
    /// nor written, so its pages are not touched and need no flush.
    /// </summary>
    public bool OverOlder { get; init; }

    /// <summary>Of <see cref="Spliced"/>, the bytes that were already in place.</summary>
    public long LeftInPlace { get; private set; }

    private long Position => Written + _used;

    private Stream? _previous;
    private XxHash128? _hash;
    private long _rangeStart = -1;
    private long _hashedTo;
    private readonly byte[] _head = new byte[2];
    private int _headCount;
    private LastTwoBytes _tail;

    /// <summary>The bytes written from here to <see cref="EndRange"/> are one piece; its range is recorded.</summary>
    public void BeginRange()
    {
        if (_rangeStart >= 0) throw new InvalidOperationException("A piece of the save is already being recorded.");
        _hash ??= new XxHash128();
        _hash.Reset();
        _rangeStart = _hashedTo = Position;
        _headCount = 0;
        _tail = default;
    }

    public PieceRange EndRange()
    {
        if (_rangeStart < 0) throw new InvalidOperationException("No piece of the save is being recorded.");
        HashTo(Position);
        var range = new PieceRange(_rangeStart, Position - _rangeStart, _hash!.GetCurrentHashAsUInt128(), _head[.._headCount], _tail.ToArray());
        _rangeStart = -1;
        return range;
    }

    /// <summary>
    /// A piece of the last save copied into this one where it stands, and its range here. Its
    /// bytes are hashed on the way and must be the ones the range was written with; if the file
    /// changed since, <see cref="StalePieceException"/> says the save must be written whole.
    /// The look sees the piece's first and last bytes: the rest is bytes it saw when they were written.
    /// </summary>
    public PieceRange Splice(PieceRange range)
    {
        if (_rangeStart >= 0) throw new InvalidOperationException("A piece of the save is being recorded.");
        Drain();
        if (OverOlder && StandsHere(range))
        {
            _look?.See(range.Head);
            _look?.See(range.Tail);
            var here = Written;
            Written += range.Length;
            _stream.Position = Written;
            Spliced += range.Length;
            LeftInPlace += range.Length;
            return range with { Offset = here };
        }
        _previous ??= OpenPrevious();
        if (_previous.Length < range.Offset + range.Length) throw new StalePieceException("The earlier save is shorter than when it was written.");
        _look?.See(range.Head);
        _hash ??= new XxHash128();
        _hash.Reset();
        var start = Written;
        _previous.Position = range.Offset;
        for (var left = range.Length; left > 0;)
        {
            var n = _previous.Read(_buffer, 0, (int)Math.Min(_buffer.Length, left));
            if (n <= 0) throw new StalePieceException("The earlier save ended inside a piece.");
            _hash.Append(_buffer.AsSpan(0, n));
            _stream.Write(_buffer, 0, n);
            Written += n;
            left -= n;
        }
        if (_hash.GetCurrentHashAsUInt128() != range.Hash) throw new StalePieceException("A piece of the earlier save changed since it was written.");
        _look?.See(range.Tail);
        Spliced += range.Length;
        return range with { Offset = start };
    }

    // Whether the stream holds the piece's bytes where it stands: their first and last two bytes,
    // then all of them by the hash they were written with. It is left where it stood.
    private bool StandsHere(PieceRange range)
    {
        var at = Written;
        if (range.Length < 4 || _stream.Length < at + range.Length) return false;
        try
        {
            if (!BytesAre(at, range.Head) || !BytesAre(at + range.Length - range.Tail.Length, range.Tail)) return false;
            _hash ??= new XxHash128();
            _hash.Reset();
            _stream.Position = at;
            for (var left = range.Length; left > 0;)
            {
                var n = _stream.Read(_buffer, 0, (int)Math.Min(_buffer.Length, left));
                if (n <= 0) return false;
                _hash.Append(_buffer.AsSpan(0, n));
                left -= n;
            }
            return _hash.GetCurrentHashAsUInt128() == range.Hash;
        }
        finally
        {
            _stream.Position = at;
        }
    }

    private bool BytesAre(long at, byte[] expected)
    {
        _stream.Position = at;
        var span = _buffer.AsSpan(0, expected.Length);
        return _stream.ReadAtLeast(span, expected.Length, throwOnEndOfStream: false) == expected.Length && span.SequenceEqual(expected);
    }

    private Stream OpenPrevious()
    {
        try
        {
            return Previous?.Invoke() ?? throw new StalePieceException("There is no earlier save to copy a piece from.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not StalePieceException)
        {
            throw new StalePieceException("The earlier save could not be opened: " + e.Message);
        }
    }

    // The buffer holds the bytes from Written to Position; those of the open range not yet hashed are hashed.
    private void HashTo(long end)
    {
        if (_rangeStart < 0 || end <= _hashedTo) return;
        var span = _buffer.AsSpan((int)(_hashedTo - Written), (int)(end - _hashedTo));
        _hash!.Append(span);
        for (var i = 0; i < span.Length && _headCount < 2; i++) _head[_headCount++] = span[i];
        _tail.Take(span);
        _hashedTo = end;
    }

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
        _previous?.Dispose();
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
        HashTo(Position);
        var bytes = _buffer.AsSpan(0, _used);
        _look?.See(bytes);
        _stream.Write(bytes);
        Written += _used;
        _used = 0;
    }
}
