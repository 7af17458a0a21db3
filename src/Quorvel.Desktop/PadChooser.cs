using Microsoft.Extensions.Logging;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>The slots a window follows pads in: which hold one, and what it reads.</summary>
internal interface IPadSlots
{
    int Count { get; }
    bool Available(int slot);
    string Name(int slot);
    PadState Read(int slot);
}

/// <summary>
/// Picks the pad in use from the slots at every look: the first one found, and when it is
/// unplugged the next one connected, so a pad may come and go while the game runs. A pad
/// plugged in beside the one in use waits until that one goes.
/// </summary>
internal sealed class PadChooser : IPadSource
{
    private readonly IPadSlots _slots;
    private readonly ILogger _log;
    private int _slot = -1;

    public PadChooser(IPadSlots slots, ILogger log)
    {
        _slots = slots;
        _log = log;
    }

    /// <summary>The slot of the pad in use, or -1.</summary>
    public int Slot => _slot;

    public PadState? Poll()
    {
        if (_slot >= 0 && !_slots.Available(_slot))
        {
            _log.LogInformation("Gamepad {Slot} disconnected", _slot);
            _slot = -1;
        }
        if (_slot < 0)
        {
            for (var i = 0; i < _slots.Count; i++)
            {
                if (!_slots.Available(i)) continue;
                _slot = i;
                _log.LogInformation("Gamepad {Slot} connected: {Name}", i, _slots.Name(i));
                break;
            }
            if (_slot < 0) return null;
        }
        return _slots.Read(_slot);
    }
}

/// <summary>The window's gamepads through raylib, which follows four.</summary>
internal sealed class RaylibPadSlots : IPadSlots
{
    private static readonly (GamepadButton Button, PadButtons As)[] Map =
    [
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.LeftTrigger1, PadButtons.LB), (GamepadButton.RightTrigger1, PadButtons.RB),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
    ];

    public int Count => 4;

    public bool Available(int slot) => Raylib.IsGamepadAvailable(slot);

    public string Name(int slot) => Raylib.GetGamepadName_(slot) ?? "";

    public PadState Read(int slot)
    {
        var held = PadButtons.None;
        foreach (var (button, to) in Map)
            if (Raylib.IsGamepadButtonDown(slot, button)) held |= to;
        return new PadState(held,
            Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY),
            Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightY));
    }
}
