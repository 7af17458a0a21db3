using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

internal enum ScriptOp { Wait, Tap, Type, Key, Shot, Quit }

/// <summary>One line of a scripted play; Line is 1-based for messages.</summary>
internal readonly record struct ScriptCommand(ScriptOp Op, int Line, string Text = "", float Seconds = 0, UiKey Key = default);
