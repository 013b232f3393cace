/*
 * Turns marked-up label text into a flat list of styled runs. Parse scans once from left to right,
 * asks TryTag about each '<', and keeps the open tags in a list that Flush reads to style the text
 * collected so far. Strip reuses Parse and joins the run texts, so both agree on what counts as
 * markup.
 */
using System.Globalization;
using System.Text;

namespace Pelmora.Engine.UI;

/// <summary>
/// Reads the markup labels use: &lt;color=#RRGGBB[AA]&gt; (or a colour name), &lt;b&gt;, &lt;i&gt; and
/// &lt;size=N&gt;, each closed by its end tag. Anything that is not a well-formed known tag, or an end
/// tag that closes nothing open, is shown as written rather than swallowed.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["orange"] = new(1f, 0.65f, 0f),
        ["purple"] = new(0.5f, 0f, 0.5f),
    };

    public static List<RichRun> Parse(string? text, bool richText = true)
    {
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!richText)
        {
            runs.Add(new RichRun(text, null, false, null));
            return runs;
        }

        // Open tags, outermost first; one left unclosed styles the text up to the end.
        var stack = new List<(string Tag, Color? Color, float? Size)>();
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var isEnd, out var col, out var size))
                {
                    if (!isEnd)
                    {
                        // Flush before changing the open tags, so the text already collected keeps
                        // the style it was written under.
                        Flush();
                        stack.Add((tag, col, size));
                        i = close + 1;
                        continue;
                    }

                    // Closes the innermost open tag of that name even when others were opened
                    // after it, so overlapping tags work.
                    var open = stack.FindLastIndex(s => s.Tag == tag);
                    if (open >= 0)
                    {
                        Flush();
                        stack.RemoveAt(open);
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Rejected tags and unmatched end tags also land here, one character at a time from
            // their '<'.
            sb.Append(text[i]);
            i++;
        }

        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            Color? c = null;
            float? s = null;
            var bold = false;
            // Later entries overwrite earlier ones, so the innermost colour or size wins: blue
            // opened inside red shows blue, then red again once blue closes. An italic tag is
            // consumed but leaves no mark on the run.
            foreach (var (tag, col, size) in stack)
            {
                if (tag == "color") c = col;
                else if (tag == "size") s = size;
                else if (tag == "b") bold = true;
            }

            runs.Add(new RichRun(sb.ToString(), c, bold, s));
            sb.Clear();
        }
    }

    /// <summary>The text with the markup removed (what a player reads).</summary>
    public static string Strip(string? text) => string.Concat(Parse(text).Select(r => r.Text));

    private static bool TryTag(ReadOnlySpan<char> body, out string tag, out bool isEnd, out Color? color, out float? size)
    {
        tag = "";
        color = null;
        size = null;
        isEnd = body.Length > 0 && body[0] == '/';
        if (isEnd) body = body[1..];
        var eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim().ToString().ToLowerInvariant();
        // Null means there was no '=', which the cases below use to tell b from b=1; the latter is
        // rejected.
        var value = eq >= 0 ? body[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString() : null;
        switch (name)
        {
            case "b" or "i" when value is null:
                tag = name;
                return true;
            case "color" when isEnd && value is null:
            case "size" when isEnd && value is null:
                tag = name;
                return true;
            case "color" when value is not null:
                // Hex needs its leading '#'; other values must be in the name table, or the tag
                // stays visible as text.
                if (Color.TryParseHtml(value, out var c) && value.TrimStart().StartsWith('#')) color = c;
                else if (Named.TryGetValue(value, out var nc)) color = nc;
                else return false;
                tag = name;
                return true;
            case "size" when value is not null:
                // The invariant culture makes 1.5 read the same in any locale; zero and negative
                // sizes are refused.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
                size = n;
                tag = name;
                return true;
            default:
                return false;
        }
    }
}
