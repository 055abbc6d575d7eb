namespace Brakmoor.Platform;

/// <summary>How a paragraph's base direction is chosen.</summary>
public enum ParagraphDirection
{
    /// <summary>From the first strong letter; left to right when there is none.</summary>
    Auto,
    /// <summary>From the first strong letter; right to left when there is none (a right-to-left context).</summary>
    AutoRightToLeft,
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph of UTF-16 text: <see cref="ResolveLevels"/> gives every
/// code unit its embedding level (base direction, explicit embeddings, overrides and isolates, weak types, paired
/// brackets and other neutrals, implicit levels), and <see cref="Display"/> puts one line of it in display order,
/// left to right, with mirrored characters swapped where they run right to left.
/// Not done: combining marks are not moved back after their base (the text drawer places no marks), and a
/// paragraph separator inside the text ends embeddings but does not start a new base direction (callers break
/// paragraphs at line feeds).
/// </summary>
public static partial class Bidi
{
    public enum Class : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI }

    /// <summary>The deepest explicit level; pushes beyond it are counted as overflow and ignored.</summary>
    public const int MaxDepth = 125;

    // Deeper bracket nesting than this stops pairing for the rest of the run sequence.
    private const int MaxBracketDepth = 63;

    public static Class ClassOf(int codePoint)
    {
        if ((uint)codePoint > 0x10FFFF) return Class.L;
        int lo = 0, hi = ClassRuns.Length - 1;
        var key = (uint)codePoint << 5 | 31;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (ClassRuns[mid] <= key) lo = mid; else hi = mid - 1;
        }
        return (Class)(ClassRuns[lo] & 31);
    }

    /// <summary>The mirror image of a character (a bracket's partner), or the character itself.</summary>
    public static int MirrorOf(int codePoint)
    {
        var i = FindPair(MirrorPairs, codePoint);
        return i >= 0 ? (int)MirrorPairs[i + 1] : codePoint;
    }

    private static int FindPair(uint[] pairs, int key)
    {
        int lo = 0, hi = pairs.Length / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var k = (int)pairs[2 * mid];
            if (k == key) return 2 * mid;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    // Two angle brackets are canonically the same as the CJK ones, so either closes the other.
    private static int Canonical(int c) => c switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => c };

    /// <summary>True when the text holds anything that can run right to left, so that it may need reordering.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
        {
            if (ch < 0x590) continue;
            if (char.IsSurrogate(ch)) { if (char.IsHighSurrogate(ch) && ch >= '\uD802' && ch <= '\uD83B') return true; continue; }
            if (ClassOf(ch) is Class.R or Class.AL or Class.RLE or Class.RLO or Class.RLI or Class.FSI) return true;
        }
        return false;
    }

    /// <summary>The class of every code unit; both halves of a surrogate pair take their code point's class.</summary>
    private static Class[] Classes(ReadOnlySpan<char> text)
    {
        var classes = new Class[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                classes[i] = classes[i + 1] = ClassOf(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else classes[i] = ClassOf(text[i]);
        }
        return classes;
    }

    private static bool IsIsolateInitiator(Class c) => c is Class.LRI or Class.RLI or Class.FSI;
    private static bool IsRemoved(Class c) => c is Class.LRE or Class.LRO or Class.RLE or Class.RLO or Class.PDF or Class.BN;
    private static bool IsNeutralOrIsolate(Class c) => c is Class.B or Class.S or Class.WS or Class.ON or Class.LRI or Class.RLI or Class.FSI or Class.PDI;

    /// <summary>The matching isolate terminator of every isolate initiator (-1 where none).</summary>
    private static int[] MatchIsolates(Class[] classes)
    {
        var pdi = new int[classes.Length];
        Array.Fill(pdi, -1);
        var open = new Stack<int>();
        for (var i = 0; i < classes.Length; i++)
        {
            if (IsIsolateInitiator(classes[i])) open.Push(i);
            else if (classes[i] == Class.PDI && open.Count > 0) pdi[open.Pop()] = i;
            else if (classes[i] == Class.B) open.Clear();
        }
        return pdi;
    }

    /// <summary>0 or 1 from the first strong letter in [from, to), skipping isolates; -1 when there is none.</summary>
    private static int FirstStrong(Class[] classes, int[] pdi, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            switch (classes[i])
            {
                case Class.L: return 0;
                case Class.R or Class.AL: return 1;
                case Class.LRI or Class.RLI or Class.FSI:
                    if (pdi[i] < 0) return -1;
                    i = pdi[i];
                    break;
                case Class.B: return -1;
            }
        }
        return -1;
    }

    /// <summary>
    /// The embedding level of every code unit of a paragraph, and the paragraph's own level (0 left to right, 1 right
    /// to left). Characters that only steer directions get the level of the text before them.
    /// </summary>
    public static byte[] ResolveLevels(ReadOnlySpan<char> text, out byte paragraphLevel, ParagraphDirection direction = ParagraphDirection.Auto)
    {
        var initial = Classes(text);
        var pdi = MatchIsolates(initial);
        paragraphLevel = direction switch
        {
            ParagraphDirection.LeftToRight => 0,
            ParagraphDirection.RightToLeft => 1,
            _ => FirstStrong(initial, pdi, 0, initial.Length) switch { 1 => 1, 0 => 0, _ => (byte)(direction == ParagraphDirection.AutoRightToLeft ? 1 : 0) },
        };
        var types = (Class[])initial.Clone();
        var levels = new byte[text.Length];
        Explicit(initial, pdi, types, levels, paragraphLevel);
        // Run boundaries are judged on the explicit levels, before any sequence has been resolved.
        var explicitLevels = (byte[])levels.Clone();
        foreach (var sequence in RunSequences(initial, pdi, explicitLevels))
            ResolveSequence(text, initial, types, explicitLevels, levels, sequence, paragraphLevel);
        // Steering characters sit at the level of what precedes them; the line step resets trailing ones.
        for (var i = 0; i < levels.Length; i++)
            if (IsRemoved(initial[i])) levels[i] = i > 0 ? levels[i - 1] : paragraphLevel;
        return levels;
    }

    private readonly record struct Entry(byte Level, Class Override, bool Isolate);

    /// <summary>Explicit levels and directions from embeddings, overrides and isolates.</summary>
    private static void Explicit(Class[] initial, int[] pdi, Class[] types, byte[] levels, byte paragraphLevel)
    {
        var stack = new Entry[MaxDepth + 2];
        var depth = 0;
        stack[depth++] = new Entry(paragraphLevel, Class.ON, false);
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (var i = 0; i < initial.Length; i++)
        {
            var top = stack[depth - 1];
            var c = initial[i];
            switch (c)
            {
                case Class.RLE or Class.LRE or Class.RLO or Class.LRO:
                {
                    levels[i] = top.Level;
                    var rtl = c is Class.RLE or Class.RLO;
                    var next = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                        stack[depth++] = new Entry((byte)next, c == Class.RLO ? Class.R : c == Class.LRO ? Class.L : Class.ON, false);
                    else if (overflowIsolates == 0) overflowEmbeddings++;
                    break;
                }
                case Class.RLI or Class.LRI or Class.FSI:
                {
                    levels[i] = top.Level;
                    if (top.Override != Class.ON) types[i] = top.Override;
                    var rtl = c == Class.RLI || (c == Class.FSI && FirstStrong(initial, pdi, i + 1, pdi[i] < 0 ? initial.Length : pdi[i]) == 1);
                    var next = rtl ? (top.Level + 1) | 1 : (top.Level + 2) & ~1;
                    if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        stack[depth++] = new Entry((byte)next, Class.ON, true);
                    }
                    else overflowIsolates++;
                    break;
                }
                case Class.PDI:
                    if (overflowIsolates > 0) overflowIsolates--;
                    else if (validIsolates > 0)
                    {
                        overflowEmbeddings = 0;
                        while (!stack[depth - 1].Isolate) depth--;
                        depth--;
                        validIsolates--;
                    }
                    top = stack[depth - 1];
                    levels[i] = top.Level;
                    if (top.Override != Class.ON) types[i] = top.Override;
                    break;
                case Class.PDF:
                    levels[i] = top.Level;
                    if (overflowIsolates > 0) { }
                    else if (overflowEmbeddings > 0) overflowEmbeddings--;
                    else if (!top.Isolate && depth >= 2) depth--;
                    break;
                case Class.B:
                    // A separator inside the text ends every embedding; the base direction stays.
                    levels[i] = paragraphLevel;
                    depth = 1;
                    overflowIsolates = overflowEmbeddings = validIsolates = 0;
                    break;
                case Class.BN:
                    levels[i] = top.Level;
                    break;
                default:
                    levels[i] = top.Level;
                    if (top.Override != Class.ON) types[i] = top.Override;
                    break;
            }
        }
    }

    /// <summary>
    /// The isolating run sequences: runs of one level (steering characters left out), where a run ending in an
    /// isolate initiator continues with the run that starts at its matching terminator.
    /// </summary>
    private static List<List<int>> RunSequences(Class[] initial, int[] pdi, byte[] levels)
    {
        var runs = new List<List<int>>();
        List<int>? run = null;
        for (var i = 0; i < initial.Length; i++)
        {
            if (IsRemoved(initial[i])) continue;
            if (run is null || levels[i] != levels[run[^1]]) runs.Add(run = new List<int>());
            run.Add(i);
        }
        var runStartingAt = new Dictionary<int, int>();
        for (var r = 0; r < runs.Count; r++) runStartingAt[runs[r][0]] = r;
        var claimed = new bool[runs.Count];
        var sequences = new List<List<int>>();
        for (var r = 0; r < runs.Count; r++)
        {
            if (claimed[r]) continue;
            var sequence = new List<int>(runs[r]);
            var last = runs[r][^1];
            while (IsIsolateInitiator(initial[last]) && pdi[last] >= 0 && runStartingAt.TryGetValue(pdi[last], out var next) && !claimed[next])
            {
                claimed[next] = true;
                sequence.AddRange(runs[next]);
                last = runs[next][^1];
            }
            sequences.Add(sequence);
        }
        return sequences;
    }

    private static Class Direction(int level) => (level & 1) == 0 ? Class.L : Class.R;

    /// <summary>L, R (numbers count as R), or ON for anything that is not strong.</summary>
    private static Class Strong(Class c) => c switch { Class.L => Class.L, Class.R or Class.AL or Class.EN or Class.AN => Class.R, _ => Class.ON };

    private static void ResolveSequence(ReadOnlySpan<char> text, Class[] initial, Class[] types, byte[] explicitLevels, byte[] levels,
        List<int> seq, byte paragraphLevel)
    {
        var n = seq.Count;
        var level = explicitLevels[seq[0]];
        var first = seq[0];
        var before = first - 1;
        while (before >= 0 && IsRemoved(initial[before])) before--;
        var sos = Direction(Math.Max(level, before >= 0 ? explicitLevels[before] : paragraphLevel));
        var lastIndex = seq[^1];
        int after;
        if (IsIsolateInitiator(initial[lastIndex])) after = -1;
        else
        {
            after = lastIndex + 1;
            while (after < initial.Length && IsRemoved(initial[after])) after++;
            if (after >= initial.Length) after = -1;
        }
        var eos = Direction(Math.Max(level, after >= 0 ? explicitLevels[after] : paragraphLevel));
        var t = new Class[n];
        for (var k = 0; k < n; k++) t[k] = types[seq[k]];

        Weak(t, sos);
        Brackets(text, initial, seq, t, sos, Direction(level));
        Neutrals(t, sos, eos, Direction(level));

        for (var k = 0; k < n; k++)
        {
            var i = seq[k];
            var lv = explicitLevels[i];
            if ((lv & 1) == 0) levels[i] = (byte)(lv + (t[k] == Class.R ? 1 : t[k] is Class.AN or Class.EN ? 2 : 0));
            else if (t[k] is Class.L or Class.EN or Class.AN) levels[i] = (byte)(lv + 1);
        }
    }

    /// <summary>Weak types: marks take their base's type, numbers follow the letters before them, separators join numbers.</summary>
    private static void Weak(Class[] t, Class sos)
    {
        var n = t.Length;
        for (var k = 0; k < n; k++)
            if (t[k] == Class.NSM) t[k] = k == 0 ? sos : t[k - 1] is Class.LRI or Class.RLI or Class.FSI or Class.PDI ? Class.ON : t[k - 1];
        var strong = sos;
        for (var k = 0; k < n; k++)
        {
            if (t[k] is Class.L or Class.R or Class.AL) strong = t[k];
            else if (t[k] == Class.EN && strong == Class.AL) t[k] = Class.AN;
        }
        for (var k = 0; k < n; k++) if (t[k] == Class.AL) t[k] = Class.R;
        for (var k = 1; k + 1 < n; k++)
        {
            if (t[k] == Class.ES && t[k - 1] == Class.EN && t[k + 1] == Class.EN) t[k] = Class.EN;
            else if (t[k] == Class.CS && t[k - 1] == t[k + 1] && t[k - 1] is Class.EN or Class.AN) t[k] = t[k - 1];
        }
        for (var k = 0; k < n; k++)
        {
            if (t[k] != Class.ET) continue;
            var end = k;
            while (end < n && t[end] == Class.ET) end++;
            if ((k > 0 && t[k - 1] == Class.EN) || (end < n && t[end] == Class.EN))
                for (var j = k; j < end; j++) t[j] = Class.EN;
            k = end - 1;
        }
        for (var k = 0; k < n; k++) if (t[k] is Class.ES or Class.ET or Class.CS) t[k] = Class.ON;
        strong = sos;
        for (var k = 0; k < n; k++)
        {
            if (t[k] is Class.L or Class.R) strong = t[k];
            else if (t[k] == Class.EN && strong == Class.L) t[k] = Class.L;
        }
    }

    /// <summary>Paired brackets take the direction of what they enclose, or of what precedes them.</summary>
    private static void Brackets(ReadOnlySpan<char> text, Class[] initial, List<int> seq, Class[] t, Class sos, Class embedding)
    {
        var pairs = new List<(int Open, int Close)>();
        var openers = new List<(int Closer, int At)>();
        for (var k = 0; k < t.Length; k++)
        {
            if (t[k] != Class.ON) continue;
            int c = text[seq[k]];
            var p = FindPair(BracketPairs, c == 0x2329 ? 0x3008 : c);
            if (p >= 0)
            {
                if (openers.Count == MaxBracketDepth) break;
                openers.Add(((int)BracketPairs[p + 1], k));
                continue;
            }
            for (var d = openers.Count - 1; d >= 0; d--)
            {
                if (openers[d].Closer != Canonical(c)) continue;
                pairs.Add((openers[d].At, k));
                openers.RemoveRange(d, openers.Count - d);
                break;
            }
        }
        pairs.Sort();
        var opposite = embedding == Class.L ? Class.R : Class.L;
        foreach (var (open, close) in pairs)
        {
            bool same = false, other = false;
            for (var k = open + 1; k < close; k++)
            {
                var s = Strong(t[k]);
                if (s == embedding) { same = true; break; }
                if (s == opposite) other = true;
            }
            Class set;
            if (same) set = embedding;
            else if (other)
            {
                var preceding = sos;
                for (var k = open - 1; k >= 0; k--)
                    if (Strong(t[k]) is var s && s != Class.ON) { preceding = s; break; }
                set = preceding == opposite ? opposite : embedding;
            }
            else continue;
            t[open] = t[close] = set;
            for (var k = open + 1; k < t.Length && initial[seq[k]] == Class.NSM; k++) t[k] = set;
            for (var k = close + 1; k < t.Length && initial[seq[k]] == Class.NSM; k++) t[k] = set;
        }
    }

    /// <summary>Other neutrals take the direction shared by the text on both sides, else the embedding direction.</summary>
    private static void Neutrals(Class[] t, Class sos, Class eos, Class embedding)
    {
        var n = t.Length;
        for (var k = 0; k < n; k++)
        {
            if (!IsNeutralOrIsolate(t[k])) continue;
            var end = k;
            while (end < n && IsNeutralOrIsolate(t[end])) end++;
            var lead = k == 0 ? sos : Strong(t[k - 1]);
            var trail = end == n ? eos : Strong(t[end]);
            var set = lead == trail ? lead : embedding;
            for (var j = k; j < end; j++) t[j] = set;
            k = end - 1;
        }
    }
}
