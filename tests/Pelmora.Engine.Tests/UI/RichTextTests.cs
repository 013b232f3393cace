/*
 * Checks how RichText turns markup into styled runs. Each case's runs are flattened into one
 * string, so text, colour, boldness, size and the places where runs split are compared together. A
 * second test covers parsing with markup switched off and stripping the tags.
 */
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Tags that cannot be applied, such as a bad colour, a size of 0 or a stray closing tag, stay
    /// in the text. The italic tag is removed without any effect, an unclosed tag holds to the end,
    /// and inner runs inherit the outer style. Six-digit colours gain an alpha of FF.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // input → runs (split by /) written as text|colour|bold|size
        { "plain", "plain|-|0|-" },
        { "a <b>bold</b> c", "a |-|0|-/bold|-|1|-/ c|-|0|-" },
        { "<color=#FF0000>red</color>", "red|FF0000FF|0|-" },
        { "<color=#00FF0080>half</color>", "half|00FF0080|0|-" },
        { "<color=\"#0000FF\">q</color>", "q|0000FFFF|0|-" },
        { "<color=red>n</color>", "n|FF0000FF|0|-" },
        { "<size=90>Big</size> small", "Big|-|0|90/ small|-|0|-" },
        { "<b><color=#FFFFFF>x<size=20>y</size></color></b>", "x|FFFFFFFF|1|-/y|FFFFFFFF|1|20" },
        { "1 < 2 > 0", "1 < 2 > 0|-|0|-" },
        { "<color=#XYZ>x</color>", "<color=#XYZ>x</color>|-|0|-" },
        { "stray</b> end", "stray</b> end|-|0|-" },
        { "<i>slanted</i>", "slanted|-|0|-" },
        { "<size=0>z</size>", "<size=0>z</size>|-|0|-" },
        { "<b>unclosed", "unclosed|-|1|-" },
        { "奖励 <color=#FFD700>×2</color>", "奖励 |-|0|-/×2|FFD700FF|0|-" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_is_read_into_styled_runs(string input, string expected)
    {
        var runs = RichText.Parse(input);
        // A dash marks a colour or size that the markup leaves unset, which differs from one set
        // explicitly.
        var written = string.Join("/", runs.Select(r =>
            $"{r.Text}|{(r.Color is { } c ? Hex(c) : "-")}|{(r.Bold ? 1 : 0)}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}"));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_written()
    {
        var runs = RichText.Parse("<b>x</b>", richText: false);
        Assert.Equal("<b>x</b>", Assert.Single(runs).Text);
        Assert.Equal("a b", RichText.Strip("<b>a</b> <size=3>b</size>"));
    }

    private static string Hex(Color c)
    {
        var c32 = c.ToColor32();
        return $"{c32.R:X2}{c32.G:X2}{c32.B:X2}{c32.A:X2}";
    }
}
