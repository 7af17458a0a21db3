using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

internal enum ScriptOp { Wait, Tap, Scroll, Type, Key, Pad, Expect, Focused, Shot, Quit }

/// <summary>One line of a scripted play; Line is 1-based for messages. Expect carries the path in Text and the wanted text in Expected.</summary>
internal readonly record struct ScriptCommand(ScriptOp Op, int Line, string Text = "", float Seconds = 0, UiKey Key = default, string Expected = "", PadButtons Pad = PadButtons.None);
