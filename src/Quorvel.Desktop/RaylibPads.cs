using Microsoft.Extensions.Logging;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The window's gamepads through raylib. The first pad found is the one in use; when it is
/// unplugged the next one connected takes over, and a pad plugged in later is picked up at the
/// next look, so a pad may come and go while the game runs.
/// </summary>
internal sealed class RaylibPads : IPadSource
{
    // raylib follows four pads.
    private const int Slots = 4;

    private static readonly (GamepadButton Button, PadButtons As)[] Map =
    [
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.LeftTrigger1, PadButtons.LB), (GamepadButton.RightTrigger1, PadButtons.RB),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
    ];

    private readonly ILogger _log;
    private int _slot = -1;

    public RaylibPads(ILogger log) => _log = log;

    public PadState? Poll()
    {
        if (_slot >= 0 && !Raylib.IsGamepadAvailable(_slot))
        {
            _log.LogInformation("Gamepad {Slot} disconnected", _slot);
            _slot = -1;
        }
        if (_slot < 0)
        {
            for (var i = 0; i < Slots; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                _slot = i;
                _log.LogInformation("Gamepad {Slot} connected: {Name}", i, Raylib.GetGamepadName_(i));
                break;
            }
            if (_slot < 0) return null;
        }

        var held = PadButtons.None;
        foreach (var (button, to) in Map)
            if (Raylib.IsGamepadButtonDown(_slot, button)) held |= to;
        return new PadState(held,
            Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftY),
            Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.RightY));
    }
}
