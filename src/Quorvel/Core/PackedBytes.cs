using System.Buffers.Binary;

namespace Quorvel.Core;

/// <summary>
/// Steps over MessagePack bytes without building anything, for the looks that run before every
/// read of a save (its bounds, and whether a newer version wrote fields this one lacks). Bytes
/// that are no well-formed MessagePack run off the end and throw an
/// <see cref="IndexOutOfRangeException"/>, <see cref="ArgumentOutOfRangeException"/> or
/// <see cref="OverflowException"/>, which the callers take as "no answer here".
/// </summary>
internal static class PackedBytes
{
    public static bool IsMap(byte b) => b is >= 0x80 and <= 0x8f or 0xde or 0xdf;

    public static bool IsArray(byte b) => b is >= 0x90 and <= 0x9f or 0xdc or 0xdd;

    public static bool IsString(byte b) => b is >= 0xa0 and <= 0xbf or 0xd9 or 0xda or 0xdb;

    /// <summary>A text read past: its UTF-8 bytes.</summary>
    public static ReadOnlySpan<byte> Name(ReadOnlySpan<byte> d, ref int pos)
    {
        var length = checked((int)Header(d, ref pos));
        var name = d.Slice(pos, length);
        pos += length;
        return name;
    }

    /// <summary>The count of a map or an array, or the length of a text, read past its header.</summary>
    public static long Header(ReadOnlySpan<byte> d, ref int pos)
    {
        var b = d[pos++];
        switch (b)
        {
            case >= 0x80 and <= 0x8f: return b & 0x0f;
            case >= 0x90 and <= 0x9f: return b & 0x0f;
            case >= 0xa0 and <= 0xbf: return b & 0x1f;
            case 0xd9: return d[pos++];
            case 0xda or 0xdc or 0xde:
                pos += 2;
                return BinaryPrimitives.ReadUInt16BigEndian(d.Slice(pos - 2, 2));
            case 0xdb or 0xdd or 0xdf:
                pos += 4;
                return BinaryPrimitives.ReadUInt32BigEndian(d.Slice(pos - 4, 4));
            default: throw new IndexOutOfRangeException();
        }
    }

    /// <summary>
    /// Passes over this many values, nested ones included, without recursion. A head claiming
    /// more entries than there are bytes runs off the end and throws, after at most one step a byte.
    /// </summary>
    public static void Skip(ReadOnlySpan<byte> d, ref int pos, long values)
    {
        while (values > 0)
        {
            values--;
            var b = d[pos];
            switch (b)
            {
                case <= 0x7f or >= 0xe0 or 0xc0 or 0xc2 or 0xc3:
                    pos++;
                    break;
                case >= 0x80 and <= 0x8f or 0xde or 0xdf:
                    values += 2 * Header(d, ref pos);
                    break;
                case >= 0x90 and <= 0x9f or 0xdc or 0xdd:
                    values += Header(d, ref pos);
                    break;
                case >= 0xa0 and <= 0xbf or 0xd9 or 0xda or 0xdb:
                    var length = Header(d, ref pos);
                    pos = checked(pos + (int)length);
                    break;
                case 0xc4: pos = checked(pos + 2 + d[pos + 1]); break;
                case 0xc5: pos = checked(pos + 3 + BinaryPrimitives.ReadUInt16BigEndian(d.Slice(pos + 1, 2))); break;
                case 0xc6: pos = checked(pos + 5 + (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(pos + 1, 4))); break;
                case 0xc7: pos = checked(pos + 3 + d[pos + 1]); break;
                case 0xc8: pos = checked(pos + 4 + BinaryPrimitives.ReadUInt16BigEndian(d.Slice(pos + 1, 2))); break;
                case 0xc9: pos = checked(pos + 6 + (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(pos + 1, 4))); break;
                case 0xca or 0xce or 0xd2: pos += 5; break;
                case 0xcb or 0xcf or 0xd3: pos += 9; break;
                case 0xcc or 0xd0: pos += 2; break;
                case 0xcd or 0xd1: pos += 3; break;
                case 0xd4: pos += 3; break;
                case 0xd5: pos += 4; break;
                case 0xd6: pos += 6; break;
                case 0xd7: pos += 10; break;
                case 0xd8: pos += 18; break;
                default: throw new IndexOutOfRangeException();
            }
            if (pos > d.Length) throw new IndexOutOfRangeException();
        }
    }
}
