/*
 * Drives a UiRoot without a real window: taps, keys, typed code points and pointer events go in,
 * and the tests inspect the field's value, the draw list and the recorded presses. The first two
 * tests push broken text into an input field by paste, typing and direct assignment, and use
 * AssertWhole to look for split surrogate pairs. The last two destroy and rebuild list rows around
 * a press, to show that a press acts once and that a removed row no longer acts.
 */
using System.Text;
using Quorvel.Tests.Ui.Kit;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Hostile text in an input field and hammered buttons, through the tree's own input path: the
/// field keeps to its limit and to whole characters, and every press is one action.
/// </summary>
public class BadInputTests
{
    private const string Rlm = "\u200F";
    private const string Rlo = "\u202E";

    /// <summary>A 10,000-unit paste of everything a field should survive: emoji, controls, marks, stray halves.</summary>
    private static string NastyPaste(int seed)
    {
        // The seed fixes the text, so a failing paste can be repeated exactly.
        var random = new Random(seed);
        string[] pieces = { "a", "码", "😀", "👨‍👩‍👧", "\r\n", "\t", "\0", "\u0007", "\u0085", Rlm, Rlo, "\u200B", "\uFEFF", "\uD83D", "\uDE00", "ع", "\u0301" };
        var sb = new StringBuilder();
        while (sb.Length < 10_000) sb.Append(pieces[random.Next(pieces.Length)]);
        // The cut at exactly 10,000 units may itself fall inside a pair and leave one more stray
        // half at the end.
        return sb.ToString(0, 10_000);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(7)]
    public void A_ten_thousand_character_paste_keeps_the_limit_and_whole_characters(int limit)
    {
        var root = new UiRoot(FixedAdvanceMeasurer.Instance);
        var field = Kit.Box(root.Canvas, "礼包码", 20, 100, 300, 48);
        field.AddText().Size = 24;
        var input = field.AddInput();
        input.CharacterLimit = limit;
        var (button, presses) = Kit.Button(root.Canvas, "兑换", 20, 200, 160, 56);
        root.Tap(field);

        // The limit doubles as the seed, so both pastes insert the same text, the second one at
        // the start of the field.
        root.Clipboard = () => NastyPaste(limit);
        root.Key(UiKey.Paste);
        root.Key(UiKey.Home);
        root.Key(UiKey.Paste);

        var value = input.Value;
        // A limit of 0 means none, so two pastes of 10,000 units may add up to 20,000. The lower
        // bound of 1 rules out a field that passes by refusing the paste whole.
        Assert.InRange(value.Length, 1, limit == 0 ? 20_000 : limit);
        AssertWhole(value);
        Assert.DoesNotContain(value, char.IsControl);

        // The tree still lays out, draws the field and takes the next tap.
        var passes = root.LayoutPasses;
        var drawn = root.DrawList();
        Assert.Equal(passes + 1, root.LayoutPasses);
        Assert.Contains(drawn, c => c.Kind == DrawKind.Text && c.Value is string s && value.StartsWith(s, StringComparison.Ordinal));
        root.Tap(button);
        Assert.Single(presses);
    }

    [Fact]
    public void Random_typing_pasting_editing_and_setting_never_break_a_character_or_the_limit()
    {
        // One seeded generator drives the steps, the clipboard and the assigned values, so the
        // step number in a failure message can be reached again.
        var random = new Random(42);
        var root = new UiRoot(FixedAdvanceMeasurer.Instance);
        var field = Kit.Box(root.Canvas, "礼包码", 20, 100, 300, 48);
        var input = field.AddInput();
        input.CharacterLimit = 12;
        root.Tap(field);
        // Besides lone surrogates, the list holds 0x110000, one past the last Unicode code point,
        // and -1. Neither can be turned into a character.
        int[] codepoints = { 'a', '码', 0x1F600, 0x1F468, 0x200D, 0x200F, 0x202E, 0x0A, 0x00, 0x7F, 0x85, 0xD83D, 0xDE00, 0x110000, -1, 0x301 };
        UiKey[] keys = { UiKey.Backspace, UiKey.Delete, UiKey.Left, UiKey.Right, UiKey.Home, UiKey.End, UiKey.Paste };
        root.Clipboard = () => NastyPaste(random.Next()).Substring(0, random.Next(0, 40));

        for (var step = 0; step < 5_000; step++)
        {
            switch (random.Next(10))
            {
                case < 6:
                    root.TypeChar(codepoints[random.Next(codepoints.Length)]);
                    break;
                case < 9:
                    root.Key(keys[random.Next(keys.Length)]);
                    break;
                // The assigned value has 1 + 2n units, up to 19. A plain cut at 12 would split the
                // sixth emoji, since 码 and five emoji take 11, so assignment has to respect pairs
                // as well as the limit.
                default:
                    // A screen filling the field itself, say with a code from the record.
                    input.Value = "码" + string.Concat(Enumerable.Repeat("😀", random.Next(0, 10)));
                    break;
            }

            var v = input.Value;
            Assert.True(v.Length <= 12, $"step {step}: {v.Length} units");
            AssertWhole(v);
            Assert.InRange(input.Caret, 0, v.Length);
            Assert.False(input.Caret > 0 && input.Caret < v.Length && char.IsSurrogatePair(v[input.Caret - 1], v[input.Caret]), $"step {step}: caret inside a pair");
            if (step % 500 == 0) root.DrawList();
        }
    }

    [Fact]
    public void Rapid_presses_of_a_row_that_rebuilds_its_own_list_do_one_action_each()
    {
        var root = new UiRoot(FixedAdvanceMeasurer.Instance);
        var list = Kit.List(root.Canvas, "列表", 0, 100, 540, 600, rows: 0, rowHeight: 80);
        var content = list.Find("Viewport/Content")!;
        var actions = new List<string>();

        void Rebuild()
        {
            // As list screens do: empty the container and fill it again from the record.
            content.DestroyChildren();
            for (var i = 0; i < 5; i++)
            {
                var row = Kit.Sized(content, "行" + i, 0, 80);
                row.AddImage().Color = new UiColor(80, 80, 80);
                // The loop has a single i, which is 5 once the loop ends. A copy made inside the
                // body gives each listener its own row name.
                var key = "行" + i;
                row.AddButton().AddListener(() =>
                {
                    actions.Add(key);
                    Rebuild();
                });
            }
        }
        Rebuild();

        for (var press = 0; press < 100; press++)
        {
            // Even presses look the row up again, because the press before replaced it. Odd ones
            // hit fixed coordinates: list top 100, two rows of 80 and half a row give y = 300, the
            // middle of the third row, 行2.
            if (press % 2 == 0)
            {
                root.Tap(root.Find("列表/Viewport/Content/行2")!);
            }
            else
            {
                // The same spot again, straight from the pointer, before any frame runs.
                root.PointerDown(270, 100 + 2 * 80 + 40);
                root.PointerUp(270, 100 + 2 * 80 + 40);
            }
        }

        // A press that also reached the freshly built row would push the count over 100.
        Assert.Equal(100, actions.Count);
        Assert.All(actions, a => Assert.Equal("行2", a));
        Assert.Equal(5, content.Children.Count);
    }

    [Fact]
    public void A_press_kept_from_a_row_that_was_rebuilt_does_nothing()
    {
        var root = new UiRoot(FixedAdvanceMeasurer.Instance);
        var list = Kit.List(root.Canvas, "列表", 0, 100, 540, 600, rows: 0, rowHeight: 80);
        var content = list.Find("Viewport/Content")!;
        var actions = 0;
        var row = Kit.Sized(content, "行0", 0, 80);
        row.AddButton().AddListener(() => actions++);
        var stale = row.Button!;

        // From here row and stale point at a destroyed row, while a new one with the same name and
        // its own listener stands in the list. Neither the direct click nor the tap may reach
        // either listener.
        content.DestroyChildren();
        Kit.Sized(content, "行0", 0, 80).AddButton().AddListener(() => actions++);
        stale.Click();
        root.Tap(row);

        Assert.Equal(0, actions);
    }

    private static void AssertWhole(string v)
    {
        for (var i = 0; i < v.Length; i++)
        {
            // A high half followed by a low half is a whole character, so both are stepped over. A
            // surrogate that gets past this line has no partner.
            if (char.IsHighSurrogate(v[i]) && i + 1 < v.Length && char.IsLowSurrogate(v[i + 1])) { i++; continue; }
            Assert.False(char.IsSurrogate(v[i]), $"half a pair at {i} of {v.Length}");
        }
    }
}
