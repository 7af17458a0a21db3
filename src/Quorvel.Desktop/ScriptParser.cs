using System.Globalization;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>
/// Reads a scripted play: one command a line (wait SECONDS, press PATH (or tap PATH), scroll PATH, type TEXT,
/// key NAME (a UiKey name, a digit "0".."9", or Shift+Tab), pad BUTTON (a, b, lb, rb, start, back,
/// up, down, left, right), expect PATH TEXT, focused PATH, shot PATH.png, quit),
/// blank lines and lines starting with # ignored. The whole script is
/// checked before the window opens, so a typo on line 40 does not surface a minute into a run.
/// </summary>
internal static class ScriptParser
{
    public static bool TryParse(string text, out IReadOnlyList<ScriptCommand> commands, out string? error)
    {
        var list = new List<ScriptCommand>();
        commands = list;
        error = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var n = i + 1;
            var cut = line.IndexOfAny([' ', '\t']);
            var verb = cut < 0 ? line : line[..cut];
            var rest = cut < 0 ? "" : line[(cut + 1)..].Trim();

            switch (verb)
            {
                case "wait":
                    if (!float.TryParse(rest, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s))
                        return Fail(n, $"wait needs a number of seconds, not '{rest}'", out error);
                    list.Add(new ScriptCommand(ScriptOp.Wait, n, Seconds: s));
                    break;
                case "press":
                case "tap":
                    if (rest.Length == 0) return Fail(n, verb + " needs an element path", out error);
                    list.Add(new ScriptCommand(ScriptOp.Tap, n, rest));
                    break;
                case "scroll":
                    if (rest.Length == 0) return Fail(n, "scroll needs an element path", out error);
                    list.Add(new ScriptCommand(ScriptOp.Scroll, n, rest));
                    break;
                case "type":
                    if (rest.Length == 0) return Fail(n, "type needs some text", out error);
                    list.Add(new ScriptCommand(ScriptOp.Type, n, rest));
                    break;
                case "key":
                    if (!TryKey(rest, out var key))
                        return Fail(n, $"unknown key '{rest}' (one of {string.Join(", ", Enum.GetNames<UiKey>())})", out error);
                    list.Add(new ScriptCommand(ScriptOp.Key, n, Key: key));
                    break;
                case "pad":
                    if (!TryPad(rest, out var button))
                        return Fail(n, $"unknown pad button '{rest}' (one of {string.Join(", ", PadNames.Select(p => p.Name))})", out error);
                    list.Add(new ScriptCommand(ScriptOp.Pad, n, Pad: button));
                    break;
                case "expect":
                    // Element names hold no spaces, so the path ends at the first one and the rest is the text.
                    var gap = rest.IndexOfAny([' ', '\t']);
                    if (rest.Length == 0) return Fail(n, "expect needs an element path and a text", out error);
                    var path = gap < 0 ? rest : rest[..gap];
                    var wanted = gap < 0 ? "" : rest[(gap + 1)..];
                    list.Add(new ScriptCommand(ScriptOp.Expect, n, path, Expected: wanted));
                    break;
                case "focused":
                    if (rest.Length == 0) return Fail(n, "focused needs an element path", out error);
                    list.Add(new ScriptCommand(ScriptOp.Focused, n, rest));
                    break;
                case "shot":
                    if (!HostOptions.IsPngPath(rest)) return Fail(n, $"shot needs a path ending in .png, not '{rest}'", out error);
                    list.Add(new ScriptCommand(ScriptOp.Shot, n, rest));
                    break;
                case "quit":
                    if (rest.Length != 0) return Fail(n, "quit takes nothing after it", out error);
                    list.Add(new ScriptCommand(ScriptOp.Quit, n));
                    break;
                default:
                    return Fail(n, $"unknown command '{verb}'", out error);
            }
        }
        return true;
    }

    private static bool TryKey(string name, out UiKey key)
    {
        key = default;
        // A digit may be named as itself: "key 3" presses the 3 key (D3).
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = name[0] == '0' ? UiKey.D0 : UiKey.D1 + (name[0] - '1');
            return true;
        }
        if (string.Equals(name, "Shift+Tab", StringComparison.OrdinalIgnoreCase))
        {
            key = UiKey.BackTab;
            return true;
        }
        // Enum.TryParse also takes "3" or "Left, Right"; a script names exactly one key.
        foreach (var k in Enum.GetValues<UiKey>())
        {
            if (!string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            key = k;
            return true;
        }
        return false;
    }

    private static readonly (string Name, PadButtons Button)[] PadNames =
    [
        ("a", PadButtons.A), ("b", PadButtons.B), ("lb", PadButtons.LB), ("rb", PadButtons.RB),
        ("start", PadButtons.Start), ("back", PadButtons.Back),
        ("up", PadButtons.Up), ("down", PadButtons.Down), ("left", PadButtons.Left), ("right", PadButtons.Right),
    ];

    private static bool TryPad(string name, out PadButtons button)
    {
        foreach (var (n, b) in PadNames)
        {
            if (!string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) continue;
            button = b;
            return true;
        }
        button = PadButtons.None;
        return false;
    }

    private static bool Fail(int line, string message, out string? error)
    {
        error = $"script line {line}: {message}";
        return false;
    }
}
