using CsCheck;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>Where wrapped lines break: at punctuation and between list items before inside a word.</summary>
public class LineBreakTests
{
    // Size 20 with the fixed-advance measurer: a Chinese character 20 wide, a digit or space 10.
    [Theory]
    // The key help: each "N 名称、" item stays whole, the line ending at its "、".
    [InlineData("打开底部菜单：1 首页、2 属性、3 背包、4 商城、5 任务、6 雇员", 280,
        new[] { "打开底部菜单：1 首页、", "2 属性、3 背包、4 商城、", "5 任务、6 雇员" })]
    // A clause ends the line at its comma rather than cut the next word.
    [InlineData("金币不足，请先完成任务领取奖励", 140, new[] { "金币不足，", "请先完成任务领", "取奖励" })]
    // Going back would leave the line too short: the word is cut at the width as before.
    [InlineData("好，这是一段很长很长很长的说明文字", 200, new[] { "好，这是一段很长很长", "很长的说明文字" })]
    // Between Latin words the space is the place, as ever.
    [InlineData("press the button 开始游戏 now", 200, new[] { "press the button", "开始游戏 now" })]
    // Latin clauses too: the line ends at the comma rather than part a pair of words.
    [InlineData("apples and pears, big plums", 220, new[] { "apples and pears,", "big plums" })]
    // A space after punctuation is the punctuation's place: nothing leads the new line.
    [InlineData("第一项、 第二项、 第三项、 第四项", 180, new[] { "第一项、 第二项、", "第三项、 第四项" })]
    // Plain Chinese without a better place still breaks between any two characters.
    [InlineData("今天天气很好我们去公园散步吧", 100, new[] { "今天天气很", "好我们去公", "园散步吧" })]
    // Closing punctuation never starts a line, whatever the width.
    [InlineData("价格很高，但是值得", 80, new[] { "价格很", "高，但是", "值得" })]
    public void A_line_breaks_at_punctuation_or_between_items_before_inside_a_word(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        var widths = new List<float>();

        TextWrap.Break(text, 20, width, FixedAdvanceMeasurer.Instance, lines, widths);

        Assert.Equal(expected, lines);
        Assert.All(widths, w => Assert.True(w <= width, $"a line of {w} in {width}"));
        // Nothing is lost or doubled: the lines are the text with only the spaces at breaks gone.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void Any_text_breaks_into_lines_within_the_width_that_lose_and_double_nothing()
    {
        var texts = Gen.Char["中文字、，。：ab1 （）%\n"].Array[0, 80].Select(c => new string(c));
        Gen.Select(texts, Gen.Int[20, 320]).Sample((text, width) =>
        {
            var lines = new List<string>();
            var widths = new List<float>();

            TextWrap.Break(text, 20, width, FixedAdvanceMeasurer.Instance, lines, widths);

            Assert.All(widths, w => Assert.True(w <= width, $"a line of {w} in {width}"));
            Assert.Equal(text.Replace(" ", "").Replace("\n", ""), string.Concat(lines).Replace(" ", ""));
        });
    }
}
