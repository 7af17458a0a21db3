namespace Quorvel.Core;

/// <summary>
/// The quick look for a NaN or an infinity over a save's bytes, whole or passing by in pieces
/// on their way to the disk (<see cref="RecordGuard.MayHoldNonFinite"/> runs it over bytes in
/// memory): true when some float's marker (0xcb, 0xca) is followed by an exponent of all ones,
/// also when the marker and its exponent lie in different pieces. The last two bytes of each
/// piece wait for the next; a marker among the save's last two bytes counts as a maybe.
/// </summary>
internal sealed class NonFiniteLook
{
    private LastTwoBytes _tail;

    public bool Maybe { get; private set; }

    public void See(ReadOnlySpan<byte> piece)
    {
        if (Maybe || piece.IsEmpty) return;
        var held = _tail.Count;
        if (held > 0)
        {
            // The held bytes and this piece's first two, so a marker held back finds its exponent.
            Span<byte> joint = stackalloc byte[4];
            _tail.CopyTo(joint);
            var taken = Math.Min(2, piece.Length);
            piece[..taken].CopyTo(joint[held..]);
            joint = joint[..(held + taken)];
            for (var i = 0; i < held; i++)
                if (i + 2 < joint.Length && IsNonFinite(joint, i)) Maybe = true;
            if (Maybe) return;
        }
        var at = 0;
        while (at < piece.Length)
        {
            var found = piece[at..].IndexOfAny((byte)0xcb, (byte)0xca);
            if (found < 0) break;
            at += found;
            // A marker in the last two bytes is judged with the next piece.
            if (at + 2 >= piece.Length) break;
            if (IsNonFinite(piece, at))
            {
                Maybe = true;
                return;
            }
            at++;
        }
        // Keep the stream's last two bytes (a short piece keeps one held byte before its own).
        _tail.Take(piece);
    }

    /// <summary>The end of the save: a marker among its last two bytes is a maybe.</summary>
    public void End()
    {
        Span<byte> last = stackalloc byte[2];
        _tail.CopyTo(last);
        foreach (var b in last[.._tail.Count])
            if (b is 0xcb or 0xca) Maybe = true;
        _tail = default;
    }

    private static bool IsNonFinite(ReadOnlySpan<byte> span, int at)
    {
        if (span[at] is not (0xcb or 0xca)) return false;
        var high = span[at + 1] & 0x7f;
        var next = span[at + 2];
        return high == 0x7f && (span[at] == 0xcb ? next >= 0xf0 : next >= 0x80);
    }
}

/// <summary>The last two bytes of a stream that comes in pieces of any length, one byte included.</summary>
internal struct LastTwoBytes
{
    private byte _first, _second;

    public int Count { get; private set; }

    public void Take(ReadOnlySpan<byte> piece)
    {
        if (piece.Length >= 2)
        {
            (_first, _second, Count) = (piece[^2], piece[^1], 2);
        }
        else if (piece.Length == 1)
        {
            if (Count == 0) (_first, Count) = (piece[0], 1);
            else if (Count == 1) (_second, Count) = (piece[0], 2);
            else (_first, _second) = (_second, piece[0]);
        }
    }

    /// <summary>The bytes held, oldest first, into the start of <paramref name="into"/>.</summary>
    public readonly void CopyTo(Span<byte> into)
    {
        if (Count > 0) into[0] = _first;
        if (Count > 1) into[1] = _second;
    }

    public readonly byte[] ToArray()
    {
        var bytes = new byte[Count];
        CopyTo(bytes);
        return bytes;
    }
}
