/*
 * Tests how PadChooser picks one pad out of several slots and follows it as pads come and go.
 * Slots plays the hardware: a test changes its array between polls, and the chooser notices at its
 * next Poll. The second test passes each poll result on to UiPad.Feed, to see that a vanished pad
 * also ends what it was holding.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

public class PadChooserTests
{
    private sealed class Slots : IPadSlots
    {
        public readonly PadState?[] Pads = new PadState?[4];
        public int Count => Pads.Length;
        public bool Available(int slot) => Pads[slot] != null;
        public string Name(int slot) => "pad " + slot;
        /// <summary>
        /// Null marks an empty slot. Reading one throws, so a chooser that skips the Available
        /// check fails the test.
        /// </summary>
        public PadState Read(int slot) => Pads[slot] ?? throw new InvalidOperationException("read an empty slot " + slot);
    }

    [Fact]
    public void Pads_plugged_in_and_pulled_out_while_playing_are_picked_up_without_a_restart()
    {
        var slots = new Slots();
        var chooser = new PadChooser(slots, NullLogger.Instance);
        Assert.Null(chooser.Poll());

        // Plugged into the third slot mid-game.
        slots.Pads[2] = new PadState(PadButtons.A);
        Assert.Equal(PadButtons.A, chooser.Poll()!.Value.Held);
        Assert.Equal(2, chooser.Slot);

        // A second pad in the first slot waits while the one in use stays.
        slots.Pads[0] = new PadState(PadButtons.B);
        Assert.Equal(PadButtons.A, chooser.Poll()!.Value.Held);

        // The one in use is pulled out: the other takes over at the next look.
        slots.Pads[2] = null;
        Assert.Equal(PadButtons.B, chooser.Poll()!.Value.Held);
        Assert.Equal(0, chooser.Slot);

        slots.Pads[0] = null;
        Assert.Null(chooser.Poll());
        // With no pad left, Poll gives null and Slot goes back to -1.
        Assert.Equal(-1, chooser.Slot);
    }

    [Fact]
    public void A_pad_pulled_out_through_the_chooser_lets_go_of_a_held_direction()
    {
        var slots = new Slots();
        var chooser = new PadChooser(slots, NullLogger.Instance);
        var root = new UiRoot();
        var pad = new UiPad();
        var keys = new List<UiKey>();
        root.KeyPressed += keys.Add;

        // First seen with nothing held, so Start and Down count as fresh presses in the next poll.
        slots.Pads[1] = new PadState(PadButtons.None);
        pad.Feed(root, chooser.Poll(), 0.016f);
        slots.Pads[1] = new PadState(PadButtons.Start | PadButtons.Down);
        pad.Feed(root, chooser.Poll(), 0.016f);
        Assert.True(pad.Busy);
        slots.Pads[1] = null;
        // Poll returns null here, and Feed must take that as everything released, or Down would
        // stay held.
        pad.Feed(root, chooser.Poll(), 0.016f);
        Assert.False(pad.Busy);
        Assert.Equal([UiKey.Start], keys);
    }
}
