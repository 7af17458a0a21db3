/*
 * Exercises the ElementSetters helpers and DestroyChild on small trees built by hand, with no
 * scene or layout. List gives the tests a common shape, two rows with a grandchild under the
 * first, so that they can tell direct children from deeper ones.
 */
using Quorvel.Core;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

public class ElementSetterTests
{
    /// <summary>
    /// Adds nothing; the tests only need an instance to call DestroyChild on.
    /// </summary>
    private sealed class Screen : ScreenBehaviour { }

    private static UiElement List(out UiElement first, out UiElement grandchild)
    {
        var list = new UiElement("列表");
        first = new UiElement("1");
        grandchild = new UiElement("名称");
        first.AddChild(grandchild);
        list.AddChild(first);
        list.AddChild(new UiElement("2"));
        return list;
    }

    [Fact]
    public void Setters_on_an_absent_element_do_nothing()
    {
        // There is nothing to assert on a null element: the test passes if none of these calls
        // throws.
        ElementSetters.SetText(null, "金币:0");
        ElementSetters.SetTextColor(null, "#F81507");
        ElementSetters.SetChildActive(null, false);
        new Screen().DestroyChild(null);
    }

    [Fact]
    public void Child_visibility_touches_the_direct_children_only()
    {
        var list = List(out var first, out var grandchild);
        // Hidden beforehand, so a setter that reached below the rows would switch it on in the
        // second half.
        grandchild.SetActive(false);

        ElementSetters.SetChildActive(list, false);
        Assert.True(list.ActiveSelf);
        Assert.All(list.Children, c => Assert.False(c.ActiveSelf));

        ElementSetters.SetChildActive(list, true);
        Assert.All(list.Children, c => Assert.True(c.ActiveSelf));
        Assert.False(grandchild.ActiveSelf);
    }

    [Theory]
    [InlineData("#F81507", "#F81507")]
    [InlineData("#00FF0080", "#00FF0080")]
    [InlineData("F81507", "#FFFFFF")]
    [InlineData("#F8150", "#FFFFFF")]
    [InlineData("", "#FFFFFF")]
    public void Text_colour_comes_from_an_html_colour_string(string colour, string expected)
    {
        var element = new UiElement("文本");
        // White is the sign of a refused string: with no "#", five digits or nothing at all, the
        // colour stays #FFFFFF.
        element.AddText().Color = UiColor.White;

        ElementSetters.SetTextColor(element, colour);

        Assert.Equal(expected, element.Text!.Color.ToString());
    }

    [Fact]
    public void Clearing_a_list_removes_its_rows_at_once_and_keeps_the_list()
    {
        var list = List(out var first, out _);

        new Screen().DestroyChild(list);

        Assert.Empty(list.Children);
        // The row was held from before the call, which shows it was destroyed and not merely
        // detached.
        Assert.True(first.Destroyed);
        Assert.False(list.Destroyed);
    }
}
