using System.Reflection;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// How many rounds a long trial runs: a smaller count by default so the suite stays quick in
/// CI, the full count with QUORVEL_TRIALS=full.
/// </summary>
internal static class Trials
{
    public static bool Full => string.Equals(Environment.GetEnvironmentVariable("QUORVEL_TRIALS"), "full", StringComparison.OrdinalIgnoreCase);

    public static int Count(int ci, int full) => Full ? full : ci;

    /// <summary>A build path the test project records about itself (see the project file).</summary>
    public static string Metadata(string key) =>
        typeof(Trials).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value
        ?? throw new InvalidOperationException("No " + key + " recorded in the test assembly.");

    public static string NewFolder(string what)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"quorvel-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void DeleteFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        // A trial may leave a folder read-only behind it.
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder, recursive: true);
    }
}
