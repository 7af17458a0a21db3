using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Quorvel.Core;

/// <summary>
/// Unpredictable bytes from the operating system's own generator. On Linux they come from the
/// kernel (<c>getrandom</c>), which is where OpenSSL's generator seeds itself: asking OpenSSL
/// for them instead would load its library and its tables (some 3.5 MB of the game's memory)
/// for a few dozen bytes a run. Elsewhere, and on a kernel without the call, the framework's
/// generator gives them.
/// </summary>
public static class SystemEntropy
{
    private const int Interrupted = 4; // EINTR
    private static bool _kernelRefused;

    public static void Fill(Span<byte> buffer)
    {
        if (buffer.IsEmpty) return;
        var done = OperatingSystem.IsLinux() && !Volatile.Read(ref _kernelRefused) ? FromKernel(buffer) : 0;
        if (done < buffer.Length) RandomNumberGenerator.Fill(buffer[done..]);
    }

    /// <summary>A uniform whole number x with 0 ≤ x &lt; <paramref name="toExclusive"/>.</summary>
    public static int Below(int toExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toExclusive);
        // Draws past the last whole multiple of the range are thrown back, so no value is favoured.
        var limit = uint.MaxValue - (uint.MaxValue % (uint)toExclusive);
        Span<byte> four = stackalloc byte[4];
        while (true)
        {
            Fill(four);
            var draw = BitConverter.ToUInt32(four);
            if (draw < limit) return (int)(draw % (uint)toExclusive);
        }
    }

    /// <summary>How many bytes the kernel filled; fewer only when it refuses the call.</summary>
    private static int FromKernel(Span<byte> buffer)
    {
        var done = 0;
        while (done < buffer.Length)
        {
            // One call gives at most 32 MiB, and a signal may cut a large one short.
            var rest = buffer[done..];
            var got = getrandom(ref MemoryMarshal.GetReference(rest), (nuint)rest.Length, 0);
            if (got > 0)
            {
                done += (int)got;
                continue;
            }
            if (got < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
            // No such call (an old kernel, a sandbox that forbids it): the framework's generator from now on.
            Volatile.Write(ref _kernelRefused, true);
            break;
        }
        return done;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern nint getrandom(ref byte buffer, nuint length, uint flags);
}
