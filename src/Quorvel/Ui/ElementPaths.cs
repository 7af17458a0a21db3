using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>A path a screen binds or writes names no element of its layout.</summary>
public sealed class MissingElementException(string screen, string path, string under)
    : InvalidOperationException($"{screen}: no element at \"{path}\" under \"{under}\"")
{
    public string Screen { get; } = screen;
    public string Path { get; } = path;
}

/// <summary>
/// What happens when a screen looks up a path that matches nothing: a misspelt name would
/// otherwise leave a button that does nothing and a text that never changes. Where the game is
/// tested the lookup throws; the player's game logs each miss once, naming the screen and the
/// path, and goes on without the element.
/// </summary>
public sealed class ElementPaths
{
    private readonly ILogger _log;
    private readonly HashSet<(string Screen, string Path)> _reported = new();

    public ElementPaths(ILogger log, bool strict)
    {
        _log = log;
        Strict = strict;
    }

    /// <summary>For screens built outside the game (a kit test's bare tree): misses stay quiet.</summary>
    public static ElementPaths Unchecked { get; } = new(NullLogger.Instance, strict: false);

    /// <summary>Throw on a miss rather than log it.</summary>
    public bool Strict { get; }

    /// <summary>The element at the path under from; a miss is thrown or logged once, and answers null.</summary>
    public UiElement? Find(string screen, UiElement? from, string path)
    {
        // An absent start is a miss already reported where it was looked up.
        if (from == null) return null;
        if (path.Length == 0) return from;
        var found = from.Find(path);
        if (found != null) return found;
        if (Strict) throw new MissingElementException(screen, path, from.Path);
        lock (_reported)
        {
            if (!_reported.Add((screen, path))) return null;
        }
        _log.LogError("{Screen}: no element at \"{Path}\" under \"{Under}\"", screen, path, from.Path);
        return null;
    }
}
