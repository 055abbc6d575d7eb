using System.Text;

namespace Brakmoor.Platform;

public static partial class Bidi
{
    /// <summary>
    /// The display order of the line [start, end) of a paragraph whose levels <see cref="ResolveLevels"/> gave: the
    /// logical indices from left to right. Characters that only steer directions (embedding, override and isolate
    /// controls, and other invisible formatting characters) are left out.
    /// </summary>
    public static int[] VisualOrder(ReadOnlySpan<char> paragraph, ReadOnlySpan<byte> levels, byte paragraphLevel, int start, int end)
    {
        var classes = Classes(paragraph[start..end]);
        var n = end - start;
        var lv = levels.Slice(start, n).ToArray();
        // Separators, and the white space before them and at the end of the line, go back to the paragraph level.
        var trailing = true;
        for (var k = n - 1; k >= 0; k--)
        {
            var c = classes[k];
            if (c is Class.S or Class.B) { lv[k] = paragraphLevel; trailing = true; }
            else if (trailing && (c is Class.WS or Class.LRI or Class.RLI or Class.FSI or Class.PDI || IsRemoved(c))) lv[k] = paragraphLevel;
            else trailing = false;
        }

        var order = new int[n];
        for (var k = 0; k < n; k++) order[k] = start + k;
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var l in lv)
        {
            highest = Math.Max(highest, l);
            if ((l & 1) == 1) lowestOdd = Math.Min(lowestOdd, l);
        }
        // From the highest level down to the lowest odd one, every run at that level or above is reversed.
        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var k = 0; k < n; k++)
            {
                if (lv[k] < level) continue;
                var e = k;
                while (e < n && lv[e] >= level) e++;
                Array.Reverse(order, k, e - k);
                Array.Reverse(lv, k, e - k);
                k = e;
            }
        }

        var shown = new List<int>(n);
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            if (IsSteering(classes[i - start])) continue;
            // A reversed surrogate pair is put back in order.
            if (char.IsLowSurrogate(paragraph[i]) && k + 1 < n && order[k + 1] == i - 1 && char.IsHighSurrogate(paragraph[i - 1]))
            {
                shown.Add(i - 1);
                shown.Add(i);
                k++;
                continue;
            }
            shown.Add(i);
        }
        return shown.ToArray();
    }

    private static bool IsSteering(Class c) => c is Class.LRE or Class.LRO or Class.RLE or Class.RLO or Class.PDF or Class.BN
        or Class.LRI or Class.RLI or Class.FSI or Class.PDI;

    /// <summary>The characters of a line in display order, mirrored characters swapped where they run right to left.</summary>
    public static string Display(ReadOnlySpan<char> paragraph, ReadOnlySpan<byte> levels, byte paragraphLevel, int start, int end, out int[] order)
    {
        order = VisualOrder(paragraph, levels, paragraphLevel, start, end);
        var sb = new StringBuilder(order.Length);
        foreach (var i in order)
        {
            var c = paragraph[i];
            sb.Append((levels[i] & 1) == 1 && !char.IsSurrogate(c) ? (char)MirrorOf(c) : c);
        }
        return sb.ToString();
    }

    /// <summary>One line of text, as a paragraph of its own, in display order.</summary>
    public static string Reorder(string line, ParagraphDirection direction = ParagraphDirection.Auto)
    {
        if (line.Length == 0) return line;
        var levels = ResolveLevels(line, out var paragraphLevel, direction);
        return Display(line, levels, paragraphLevel, 0, line.Length, out _);
    }

    /// <summary>
    /// Text written right to left that may start with a Latin letter (a key name, a team name), set to read right to
    /// left: a right-to-left mark goes before each of its lines that holds right-to-left letters and would otherwise
    /// take its direction from a first letter written left to right.
    /// </summary>
    public static string RightToLeftLines(string text)
    {
        if (!HasRightToLeft(text)) return text;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var classes = Classes(lines[i]);
            if (HasRightToLeft(lines[i]) && FirstStrong(classes, MatchIsolates(classes), 0, classes.Length) == 0) lines[i] = "\u200F" + lines[i];
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// A name or other outside text set apart from the line it is put in (first-strong isolate), so that its own
    /// direction neither takes over the line nor is taken from it. Text without right-to-left letters is returned as it is.
    /// </summary>
    public static string Isolate(string text) => HasRightToLeft(text) ? "\u2068" + text + "\u2069" : text;
}
