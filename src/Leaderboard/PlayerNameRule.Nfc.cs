/*
 * Brings a list of Unicode scalars to normalisation form C, so that IsNfc can compare the result
 * with its input. Decompose must run first: it splits characters fully and sorts their marks, and
 * Compose relies on that order when it joins them again. Hangul syllables are worked out by
 * arithmetic, other characters through two maps built from DecompositionTable.
 */
namespace Brakmoor.Leaderboard;

public static partial class PlayerNameRule
{
    /// <summary>Canonical decomposition, ordering and composition over the generated tables.</summary>
    private static class Nfc
    {
        /// <summary>
        /// TBase lies one below the first trailing consonant, so tail index 0 can mean "no tail".
        /// </summary>
        private const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
        private const int LCount = 19, VCount = 21, TCount = 28, NCount = VCount * TCount, SCount = LCount * NCount;

        private static readonly Dictionary<int, (int First, int Second)> Decompositions = BuildDecompositions();
        /// <summary>
        /// The key is the first scalar shifted left by 21 bits, or'ed with the second; no scalar
        /// needs more than 21 bits, so pairs cannot collide.
        /// </summary>
        private static readonly Dictionary<long, int> Compositions = BuildCompositions();

        public static List<int> Decompose(List<int> text)
        {
            var result = new List<int>(text.Count + 4);
            foreach (var cp in text) DecomposeInto(cp, result);
            // Canonical ordering: a stable sort of each run of non-starters by combining class.
            for (var i = 1; i < result.Count; i++)
            {
                var cc = CombiningClass(result[i]);
                if (cc == 0) continue;
                // The strict > keeps marks of equal class in their order and stops at a starter,
                // whose class is 0. U+0307 (230) before U+0323 (220) swaps.
                for (var j = i; j > 0 && CombiningClass(result[j - 1]) > cc; j--)
                    (result[j - 1], result[j]) = (result[j], result[j - 1]);
            }
            return result;
        }

        public static List<int> Compose(List<int> d)
        {
            var result = new List<int>(d.Count);
            var starter = -1;
            var lastClass = 0;
            foreach (var cp in d)
            {
                var cc = CombiningClass(cp);
                if (starter >= 0)
                {
                    var adjacent = result.Count == starter + 1;
                    // A mark reaches the starter only if nothing kept stands between them or the
                    // last kept mark has a lower class; an equal class blocks it.
                    if ((adjacent || (lastClass != 0 && lastClass < cc)) && TryCompose(result[starter], cp, out var composed))
                    {
                        result[starter] = composed;
                        continue;
                    }
                }
                if (cc == 0) starter = result.Count;
                lastClass = cc;
                result.Add(cp);
            }
            return result;
        }

        private static void DecomposeInto(int cp, List<int> into)
        {
            var s = cp - SBase;
            if (s is >= 0 and < SCount)
            {
                // U+D55C gives s = 10588, hence lead 18, vowel 0, tail 4: U+1112, U+1161, U+11AB.
                into.Add(LBase + s / NCount);
                into.Add(VBase + s % NCount / TCount);
                if (s % TCount != 0) into.Add(TBase + s % TCount);
                return;
            }
            if (!Decompositions.TryGetValue(cp, out var d))
            {
                into.Add(cp);
                return;
            }
            // Parts may split further: U+1EAD gives U+1EA1 and U+0302, and U+1EA1 splits again. A
            // Second of 0 marks a one-scalar mapping.
            DecomposeInto(d.First, into);
            if (d.Second != 0) DecomposeInto(d.Second, into);
        }

        private static bool TryCompose(int first, int second, out int composed)
        {
            var l = first - LBase;
            var v = second - VBase;
            if (l is >= 0 and < LCount && v is >= 0 and < VCount)
            {
                composed = SBase + (l * VCount + v) * TCount;
                return true;
            }
            var s = first - SBase;
            var t = second - TBase;
            // s % TCount == 0 means the syllable has no tail yet, so a second tail is not
            // absorbed.
            if (s is >= 0 and < SCount && s % TCount == 0 && t is > 0 and < TCount)
            {
                composed = first + t;
                return true;
            }
            return Compositions.TryGetValue(((long)first << 21) | (uint)second, out composed);
        }

        private static int CombiningClass(int cp)
        {
            var table = CombiningClassTable;
            // Binary search over triples of first scalar, last scalar and class, which must be
            // ascending and must not overlap. A scalar in no range is a starter, class 0.
            int lo = 0, hi = table.Length / 3 - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >>> 1;
                if (cp < table[mid * 3]) hi = mid - 1;
                else if (cp > table[mid * 3 + 1]) lo = mid + 1;
                else return (int)table[mid * 3 + 2];
            }
            return 0;
        }

        private static Dictionary<int, (int, int)> BuildDecompositions()
        {
            var map = new Dictionary<int, (int, int)>(DecompositionTable.Length / 3);
            for (var i = 0; i < DecompositionTable.Length; i += 3)
                map[(int)(DecompositionTable[i] & 0x7FFFFFFF)] = ((int)DecompositionTable[i + 1], (int)DecompositionTable[i + 2]);
            return map;
        }

        private static Dictionary<long, int> BuildCompositions()
        {
            var map = new Dictionary<long, int>();
            for (var i = 0; i < DecompositionTable.Length; i += 3)
            {
                // The top bit marks pairs that may be joined again; entries without it only
                // decompose.
                if ((DecompositionTable[i] & 0x80000000) == 0) continue;
                map[((long)DecompositionTable[i + 1] << 21) | DecompositionTable[i + 2]] = (int)(DecompositionTable[i] & 0x7FFFFFFF);
            }
            return map;
        }
    }
}
