using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// The on-screen keyboard "屏幕键盘弹出框": opened over an input field that a pad put the focus
/// on, it types into that field with the pad alone. LB deletes, Start (or 完成, or B) is done;
/// closing gives the focus back to the field. RB and Back do nothing here.
/// </summary>
public sealed class PopKeyboardController : ScreenBehaviour, IScreen, IPopup<UiElement>
{
    public static string LayoutName => "屏幕键盘弹出框";

    private UiKeyboard? _keyboard;
    private UiInputField? _field;

    public PopKeyboardController(ScreenServices screens) : base(screens) { }

    /// <summary>The keyboard's keys, for the field it types into now.</summary>
    public UiKeyboard? Keyboard => _keyboard;

    public void Initialize(UiElement field)
    {
        if (field.Input is not { } input) return;
        _field = input;
        _keyboard ??= new UiKeyboard(
            Element.Find("按键") ?? throw new InvalidOperationException("The keyboard has no key area."),
            Layouts.Load("Rows/屏幕键盘按键", Screens.Palette));
        _keyboard.Show(input);
        BindButton("操作/删除", () => _keyboard.Backspace());
        BindButton("操作/清空", () => _keyboard.Clear());
        BindButton("操作/完成", ClosePopup);
        Redraw();
    }

    public override void Redraw()
    {
        if (_field == null) return;
        SetTextAt("预览/文本", _field.Value.Length > 0 ? _field.Value : _field.Placeholder);
    }

    public override bool OnShortcut(UiKey key)
    {
        switch (key)
        {
            case UiKey.TabPrevious:
                _keyboard?.Backspace();
                Context.AnnounceChange();
                return true;
            case UiKey.Start:
                ClosePopup();
                return true;
            default:
                // The statistics or a tab over a half-typed field would only be in the way.
                return true;
        }
    }
}
