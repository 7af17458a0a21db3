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
    private readonly byte[] _tail = new byte[2];
    private int _held;

    public bool Maybe { get; private set; }

    public void See(ReadOnlySpan<byte> piece)
    {
        if (Maybe || piece.IsEmpty) return;
        if (_held > 0)
        {
            // The held bytes and this piece's first two, so a marker held back finds its exponent.
            Span<byte> joint = stackalloc byte[4];
            _tail.AsSpan(0, _held).CopyTo(joint);
            var taken = Math.Min(2, piece.Length);
            piece[..taken].CopyTo(joint[_held..]);
            joint = joint[..(_held + taken)];
            for (var i = 0; i < _held; i++)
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
        if (piece.Length >= 2)
        {
            piece[^2..].CopyTo(_tail);
            _held = 2;
        }
        else if (_held == 2)
        {
            _tail[0] = _tail[1];
            _tail[1] = piece[0];
        }
        else
        {
            _tail[_held++] = piece[0];
        }
    }

    /// <summary>The end of the save: a marker among its last two bytes is a maybe.</summary>
    public void End()
    {
        for (var i = 0; i < _held; i++)
            if (_tail[i] is 0xcb or 0xca) Maybe = true;
        _held = 0;
    }

    private static bool IsNonFinite(ReadOnlySpan<byte> span, int at)
    {
        if (span[at] is not (0xcb or 0xca)) return false;
        var high = span[at + 1] & 0x7f;
        var next = span[at + 2];
        return high == 0x7f && (span[at] == 0xcb ? next >= 0xf0 : next >= 0x80);
    }
}
