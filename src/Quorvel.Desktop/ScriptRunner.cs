namespace Quorvel.Desktop;

/// <summary>
/// Plays a parsed script over frames. A tap, a key or a shot ends the frame's turn, so the
/// tree updates and draws before the next command looks at it; waits run on frame time.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private int _next;
    private float _waited;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands) => _commands = commands;

    /// <summary>Every command ran (or quit was reached).</summary>
    public bool Finished => _next >= _commands.Count || QuitRequested;

    public bool QuitRequested { get; private set; }

    /// <summary>The exit code the run ends with after a failure: 1 for an expectation not met, 2 for a script that cannot go on.</summary>
    public int FailureExitCode { get; private set; } = 2;

    // The path a script would name: below the canvas.
    private static string PathOf(Quorvel.Ui.Kit.UiElement e)
    {
        var names = new List<string>();
        for (var x = e; x.Parent != null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Runs what is due this frame; a message when the script cannot go on.</summary>
    public string? Step(float dt, IScriptTarget target)
    {
        var time = dt;
        while (!Finished)
        {
            var c = _commands[_next];
            switch (c.Op)
            {
                case ScriptOp.Wait:
                    _waited += time;
                    time = 0;
                    if (_waited < c.Seconds) return null;
                    _waited = 0;
                    _next++;
                    break;
                case ScriptOp.Tap:
                    var element = target.Find(c.Text);
                    if (element == null) return $"script line {c.Line}: no element '{c.Text}'";
                    if (!element.ActiveInHierarchy) return $"script line {c.Line}: element '{c.Text}' is not shown";
                    // A click the player could not make (below the fold, under another layer)
                    // would change nothing, and the play would pass without having done its step.
                    if (target.PressProblem(element) is { } why) return $"script line {c.Line}: element '{c.Text}' {why}";
                    target.Tap(element);
                    _next++;
                    return null;
                case ScriptOp.Scroll:
                    var row = target.Find(c.Text);
                    if (row == null) return $"script line {c.Line}: no element '{c.Text}'";
                    if (!row.ActiveInHierarchy) return $"script line {c.Line}: element '{c.Text}' is not shown";
                    if (!target.ScrollIntoView(row)) return $"script line {c.Line}: element '{c.Text}' is in no scroll view";
                    _next++;
                    return null;
                case ScriptOp.Type:
                    foreach (var rune in c.Text.EnumerateRunes()) target.TypeChar(rune.Value);
                    _next++;
                    return null;
                case ScriptOp.Key:
                    target.Key(c.Key);
                    _next++;
                    return null;
                case ScriptOp.Pad:
                    target.Pad(c.Pad);
                    _next++;
                    return null;
                case ScriptOp.Expect:
                    var shown = target.Find(c.Text)?.Text?.Value;
                    _next++;
                    if (shown == c.Expected) break;
                    FailureExitCode = 1;
                    return shown == null
                        ? $"script line {c.Line}: expected '{c.Expected}' at '{c.Text}', but there is no text there"
                        : $"script line {c.Line}: expected '{c.Expected}' at '{c.Text}', found '{shown}'";
                case ScriptOp.Focused:
                    // A keys-only play checks where its presses will land before it makes them.
                    var wantedFocus = target.Find(c.Text);
                    var focus = target.Focused;
                    _next++;
                    if (wantedFocus != null && focus == wantedFocus) break;
                    FailureExitCode = 1;
                    return wantedFocus == null
                        ? $"script line {c.Line}: no element '{c.Text}'"
                        : $"script line {c.Line}: expected the focus on '{c.Text}', found it on '{(focus == null ? "nothing" : PathOf(focus))}'";
                case ScriptOp.Shot:
                    target.RequestShot(c.Text);
                    _next++;
                    return null;
                case ScriptOp.Quit:
                    QuitRequested = true;
                    return null;
            }
        }
        return null;
    }
}
