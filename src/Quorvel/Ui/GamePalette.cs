using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>
/// The one palette of the game, by role. Layouts name these roles; only the game's own quoted
/// colours (quality tiers, row states) appear as hex in screens.
/// </summary>
public static class GamePalette
{
    // The game's own selection colours of the place and industry lists: the chosen row red,
    // other cities blue, other industries and the tabs white.
    public static readonly UiColor SelectedRow = new(255, 0, 0);
    public static readonly UiColor PlainRow = new(255, 255, 255);
    public static readonly UiColor OtherCityRow = new(0, 0, 255);

    public static UiPalette Create()
    {
        var p = new UiPalette();
        p.Set("bg", new UiColor(0x1E, 0x24, 0x33));          // the canvas behind everything
        p.Set("letterbox", new UiColor(0x10, 0x13, 0x1B));   // window area outside the canvas
        p.Set("header", new UiColor(0x2B, 0x33, 0x48));      // top bars and the bottom menu
        p.Set("panel", new UiColor(0x2F, 0x38, 0x4F));       // cards, pop-up bodies
        p.Set("panelAlt", new UiColor(0x38, 0x43, 0x5E));    // rows inside a panel
        p.Set("field", new UiColor(0x24, 0x2B, 0x3D));       // input fields, wells
        p.Set("line", new UiColor(0x4A, 0x56, 0x75));        // borders and separators
        p.Set("accent", new UiColor(0xF2, 0xA9, 0x3B));      // primary buttons
        p.Set("accentText", new UiColor(0x2A, 0x1A, 0x05));  // text on accent
        p.Set("button", new UiColor(0x45, 0x52, 0x73));      // secondary buttons
        p.Set("buttonText", new UiColor(0xF1, 0xF3, 0xF8));
        p.Set("text", new UiColor(0xF1, 0xF3, 0xF8));        // body text
        // Text roles are bright enough to read at 4.5:1 on every surface they are drawn over
        // (the buttons and rows included); a test holds the palette and the layouts to it.
        p.Set("muted", new UiColor(0xBF, 0xC7, 0xDA));       // secondary text, placeholders
        p.Set("gold", new UiColor(0xFF, 0xD1, 0x5C));        // money figures
        p.Set("success", new UiColor(0x6A, 0xDC, 0xA2));
        p.Set("danger", new UiColor(0xFF, 0x9A, 0x94));      // warning text
        p.Set("dangerFill", new UiColor(0xB8, 0x3B, 0x3B));  // destructive buttons and the lock badge, under light text
        p.Set("tabOn", new UiColor(0xF2, 0xA9, 0x3B));
        p.Set("tabOff", new UiColor(0x3A, 0x45, 0x60));
        p.Set("overlay", new UiColor(0x00, 0x00, 0x00, 0xA0)); // dims the screen behind pop-ups
        p.Set("toast", new UiColor(0x10, 0x13, 0x1B, 0xE6));
        return p;
    }
}
