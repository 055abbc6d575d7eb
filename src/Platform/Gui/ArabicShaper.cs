using System.Text;

namespace Brakmoor.Platform;

/// <summary>
/// Turns Arabic text in reading order into what a left-to-right text drawer should draw: letters replaced by their
/// joined presentation forms (isolated, initial, medial, final; lam-alef ligatures). <see cref="Bidi"/> then puts
/// the line in display order. Vowel marks are left out: the text drawer would set them beside their letters.
/// </summary>
public static class ArabicShaper
{
    // isolated, final, initial, medial (0 = the letter has no such form: it joins on the right only)
    private static readonly Dictionary<char, (char Iso, char Fin, char Ini, char Med)> Forms = Build();

    private static Dictionary<char, (char, char, char, char)> Build()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        void Right(char c, int iso) => d[c] = ((char)iso, (char)(iso + 1), '\0', '\0');
        void Dual(char c, int iso) => d[c] = ((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));
        d['\u0621'] = ('\uFE80', '\0', '\0', '\0');
        Right('\u0622', 0xFE81); Right('\u0623', 0xFE83); Right('\u0624', 0xFE85); Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89); Right('\u0627', 0xFE8D); Dual('\u0628', 0xFE8F); Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95); Dual('\u062B', 0xFE99); Dual('\u062C', 0xFE9D); Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5); Right('\u062F', 0xFEA9); Right('\u0630', 0xFEAB); Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF); Dual('\u0633', 0xFEB1); Dual('\u0634', 0xFEB5); Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD); Dual('\u0637', 0xFEC1); Dual('\u0638', 0xFEC5); Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD); Dual('\u0641', 0xFED1); Dual('\u0642', 0xFED5); Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD); Dual('\u0645', 0xFEE1); Dual('\u0646', 0xFEE5); Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED); Right('\u0649', 0xFEEF); Dual('\u064A', 0xFEF1);
        return d;
    }

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    private static char LamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        '\u0627' => final ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';
    private static bool JoinsLeft(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.Ini != '\0');
    private static bool Joins(char c) => c == Tatweel || Forms.ContainsKey(c);

    /// <summary>Joined forms in reading order, without reordering.</summary>
    public static string Join(string s) => Join(s, null);

    /// <summary>Joined forms in reading order; <paramref name="source"/> gets, for each character out, the index it came from.</summary>
    public static string Join(string s, List<int>? source)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (IsTransparent(c)) continue;
            source?.Add(i);
            if (!Forms.TryGetValue(c, out var f)) { sb.Append(c); continue; }
            var prev = Neighbour(s, i, -1);
            var next = Neighbour(s, i, +1);
            var joinsPrev = prev >= 0 && JoinsLeft(s[prev]);
            if (c == Lam && next >= 0 && LamAlef(s[next], joinsPrev) is var lig && lig != '\0')
            {
                sb.Append(lig);
                i = next;
                continue;
            }
            var joinsNext = f.Ini != '\0' && next >= 0 && Joins(s[next]);
            sb.Append(joinsPrev && joinsNext ? f.Med : joinsPrev && f.Fin != '\0' ? f.Fin : joinsNext ? f.Ini : f.Iso);
        }
        return sb.ToString();
    }

    private static int Neighbour(string s, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < s.Length; k += step)
            if (!IsTransparent(s[k])) return Joins(s[k]) ? k : -1;
        return -1;
    }

    /// <summary>Shapes a line and puts it in display order (left to right on screen) by the bidirectional algorithm.</summary>
    public static string Shape(string s) => Bidi.HasRightToLeft(s) ? Bidi.Reorder(Join(s)) : s;
}
