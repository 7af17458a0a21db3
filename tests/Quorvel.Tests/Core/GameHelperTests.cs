/*
 * Checks the game's text and number helpers: amounts shown with Chinese myriad units, rounding of
 * money, random strings and unique codes. The formatting and rounding tests are tables of inputs
 * and exact outputs. The others use a scripted random source and a manual clock, so the expected
 * text can be worked out in advance and the draws counted.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class GameHelperTests
{
    /// <summary>
    /// The unit is chosen before rounding: 99999999 is divided by 10000 to 9999.9999 and rounds to
    /// 10000万, not 1亿. Halves round away from zero, so 0.125 gives .13. A zero before the point is
    /// dropped, which leaves 0.001 as an empty text. Negative amounts get no unit.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(9999, "9999")]
    [InlineData(9999.994, "9999.99")]
    [InlineData(9999.999, "10000")]
    [InlineData(10000, "1万")]
    [InlineData(12345.678, "1.23万")]
    [InlineData(15000, "1.5万")]
    [InlineData(99999999, "10000万")]
    [InlineData(100000000, "1亿")]
    [InlineData(150000000, "1.5亿")]
    [InlineData(1e12, "1兆")]
    [InlineData(2.5e16, "2.5京")]
    [InlineData(1e72, "1大数")]
    [InlineData(0.5, ".5")]
    [InlineData(0.25, ".25")]
    [InlineData(0.125, ".13")]
    [InlineData(-0.125, "-.13")]
    [InlineData(11250, "1.13万")]
    [InlineData(0.001, "")]
    [InlineData(3.10, "3.1")]
    [InlineData(-0.5, "-.5")]
    [InlineData(-123456, "-123456")]
    [InlineData(-1.5e12, "-1500000000000")]
    public void Amounts_are_shown_with_myriad_units(double number, string shown)
    {
        Assert.Equal(shown, GameHelper.FormatNumberWithUnit(number));
    }

    /// <summary>
    /// The last unit stands for 1e72. 1e80 divided by it is 1e8 and is written out, while 1e84
    /// gives 1e12, where the scientific form begins. Negative amounts follow their own size,
    /// without a unit: -1e83 is written out and -1e90 is not.
    /// </summary>
    [Theory]
    [InlineData(1e80, "100000000大数")]
    [InlineData(9.99e83, "999000000000大数")]
    [InlineData(1e84, "1E+12大数")]
    [InlineData(1e308, "1E+236大数")]
    [InlineData(1.2345e100, "1.23E+28大数")]
    [InlineData(double.MaxValue, "1.8E+236大数")]
    [InlineData(-1e90, "-1E+90")]
    [InlineData(-1e83, "-100000000000000000000000000000000000000000000000000000000000000000000000000000000000")]
    public void Past_the_largest_unit_a_short_scientific_form_keeps_the_header_readable(double number, string shown)
    {
        Assert.Equal(shown, GameHelper.FormatNumberWithUnit(number));
    }

    [Theory]
    [InlineData(1e76)]
    [InlineData(1e80)]
    [InlineData(double.MaxValue)]
    public void Amounts_beyond_the_last_unit_stay_in_it(double number)
    {
        var shown = GameHelper.FormatNumberWithUnit(number);

        Assert.EndsWith("大数", shown);
        // Cuts off the two characters of the unit and reads back the number. 1e76 / 1e72 is
        // exactly 10000, the smallest value allowed here.
        Assert.True(double.Parse(shown[..^2], CultureInfo.InvariantCulture) >= 10000, shown);
    }

    /// <summary>
    /// These halves are exact in binary, so they are true ties: 0.125 goes down to 0.12 and 0.375
    /// up to 0.38. The display format above rounds 0.125 to .13 instead, so the two cannot replace
    /// each other.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12)]
    [InlineData(0.375, 0.38)]
    [InlineData(2.5, 2.5)]
    [InlineData(-0.125, -0.12)]
    public void Money_rounds_halves_to_even(double value, double rounded)
    {
        Assert.Equal(rounded, GameHelper.Round2(value));
    }

    [Fact]
    public void A_random_string_of_no_length_is_empty()
    {
        Assert.Equal("", GameHelper.GenerateRandomString(0));
        Assert.Equal("", GameHelper.GenerateRandomString(new ScriptedRandom(), 0));
    }

    [Fact]
    public void Every_byte_picks_its_letter_modulo_the_alphabet()
    {
        // Each byte value occurs once. As 256 = 4 × 61 + 12, the first twelve letters come up five
        // times and the rest four; the last, at index 60, comes from bytes 60, 121, 182 and 243.
        var bytes = Enumerable.Range(0, 256).Select(b => (byte)b).ToArray();
        var random = new ScriptedRandom().Bytes(bytes);

        var text = GameHelper.GenerateRandomString(random, 256);

        Assert.Equal(61, GameHelper.Alphabet.Length);
        Assert.Equal(new string(bytes.Select(b => GameHelper.Alphabet[b % 61]).ToArray()), text);
        // "9" ends the alphabet and is reached by four of the byte values.
        Assert.Equal(4, text.Count(c => c == '9'));
        Assert.Equal(GameHelper.Alphabet.Order(), text.Distinct().Order());
    }

    [Fact]
    public void A_random_string_has_the_asked_length_from_the_alphabet()
    {
        var text = GameHelper.GenerateRandomString(300);

        Assert.Equal(300, text.Length);
        Assert.All(text, c => Assert.Contains(c, GameHelper.Alphabet));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(42, "42")]
    [InlineData(999, "999")]
    public void A_unique_string_is_the_clock_ticks_then_a_number_below_a_thousand(int drawn, string suffix)
    {
        // The odd ticks make the moment finer than a second, so a code built from a rounded time
        // would differ.
        var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0).AddTicks(1234567));
        var random = new ScriptedRandom(drawn);

        var text = GameHelper.MakeUniqueString(clock, random);

        Assert.Equal(clock.Now.Ticks.ToString(CultureInfo.InvariantCulture) + suffix, text);
        // One draw with bounds 0 and 1000. The number is not padded: 7 adds "7", not "007".
        Assert.Equal((0, 1000), Assert.Single(random.Draws));
    }

    [Fact]
    public void A_new_bag_code_is_drawn_again_while_the_bag_holds_it()
    {
        var random = new ScriptedRandom();
        var game = TestGame.Create(random: random);
        // Creating the game may already have drawn numbers, so the record of draws is emptied
        // before counting.
        random.Then(5, 5, 8).Draws.Clear();
        var ticks = game.Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        // Takes the code that a draw of 5 would give. The clock stands still, so only the number
        // can change: 5 and 5 collide and 8 is free, which makes three draws.
        game.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = ticks + "5", Code = "3001" });

        var code = game.Context.NewBagUniqueCode();

        Assert.Equal(ticks + "8", code);
        Assert.Equal(3, random.Draws.Count);
    }
}
