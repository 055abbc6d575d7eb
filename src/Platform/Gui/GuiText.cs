using System.Runtime.CompilerServices;
using System.Text;

namespace Brakmoor.Platform;

/// <summary>Text layout shared by both GUIs: colour runs, line breaks, word wrap, alignment and right-to-left shaping.</summary>
internal static class GuiText
{
    internal static IDraw2D Measurer => Device.CurrentOrNull is { } d ? Draw2DProvider.Of(d).Draw : Fallback;
    private static readonly RecordingDraw2D Fallback = new() { Recording = false };

    public static float LineHeight(Font font, float size) => Measurer.MeasureText(font, "A", size).y;

    // Widths asked for again and again (every label, every frame) are remembered per drawer, per thread:
    // devices of one process may run on several threads.
    [ThreadStatic] private static Dictionary<(IDraw2D, Font, string, float), float>? _widths;
    private static Dictionary<(IDraw2D, Font, string, float), float> Widths => _widths ??= new();

    public static float Width(Font font, string s, float size)
    {
        if (s.Length == 0) return 0;
        var m = Measurer;
        var key = (m, font, s, size);
        if (Widths.TryGetValue(key, out var w)) return w;
        if (Widths.Count > 8192) Widths.Clear();
        w = m.MeasureText(font, s, size).x;
        Widths[key] = w;
        return w;
    }

    /// <summary>A display line; Runs is null when the whole line uses the control's colour.</summary>
    internal readonly record struct Line(string Text, Run[]? Runs, float Width);

    /// <summary>A stretch of one colour (null: the control's) of a line, X pixels from the line's start.</summary>
    internal readonly record struct Run(string Text, float X, Color? Color);

    // A finite width wraps at spaces (or inside a word too long for a line).
    [ThreadStatic] private static Dictionary<(IDraw2D, Font, string, bool, float, float), List<Line>>? _layouts;
    private static Dictionary<(IDraw2D, Font, string, bool, float, float), List<Line>> Layouts => _layouts ??= new();

    // Most labels draw the very same string object frame after frame: a slot found by the string's and the drawer's
    // identities answers those without hashing the text. Any part of the key that differs falls through to the table.
    private struct Recent
    {
        public string? Text;
        public IDraw2D? Measurer;
        public Font? Font;
        public bool Rich;
        public float Size, MaxWidth;
        public List<Line>? Lines;
    }

    private const int RecentSlots = 4096;
    [ThreadStatic] private static Recent[]? _recent;

    /// <summary>Breaks text into display lines (shared and read-only: the same text lays out the same every frame).</summary>
    public static List<Line> Layout(string text, bool rich, Font font, float size, float maxWidth)
    {
        var measurer = Measurer;
        var recent = _recent ??= new Recent[RecentSlots];
        ref var slot = ref recent[(RuntimeHelpers.GetHashCode(text) * 31 + RuntimeHelpers.GetHashCode(measurer)) & (RecentSlots - 1)];
        if (ReferenceEquals(slot.Text, text) && ReferenceEquals(slot.Measurer, measurer) && ReferenceEquals(slot.Font, font)
            && slot.Rich == rich && slot.Size.Equals(size) && slot.MaxWidth.Equals(maxWidth))
            return slot.Lines!;
        var key = (measurer, font, text, rich, size, maxWidth);
        if (!Layouts.TryGetValue(key, out var lines))
        {
            if (Layouts.Count > 4096) Layouts.Clear();
            lines = LayoutUncached(text, rich, font, size, maxWidth);
            Layouts[key] = lines;
        }
        slot = new Recent { Text = text, Measurer = measurer, Font = font, Rich = rich, Size = size, MaxWidth = maxWidth, Lines = lines };
        return lines;
    }

    private static List<Line> LayoutUncached(string text, bool rich, Font font, float size, float maxWidth)
    {
        if (!(rich && text.IndexOf('<') >= 0) && text.IndexOf('\n') < 0 && !Bidi.HasRightToLeft(text))
        {
            var w = Width(font, text, size);
            if (float.IsInfinity(maxWidth) || w <= maxWidth) return [new Line(text, null, w)];
        }
        var plain = new StringBuilder();
        var colors = new List<Color?>();
        if (rich && text.IndexOf('<') >= 0)
            foreach (var run in RichText.Parse(text))
            {
                plain.Append(run.Text);
                for (var k = 0; k < run.Text.Length; k++) colors.Add(run.Color);
            }
        else
        {
            plain.Append(text);
            for (var k = 0; k < text.Length; k++) colors.Add(null);
        }

        var s = plain.ToString();
        var lines = new List<Line>();
        var start = 0;
        for (var i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            var paragraph = s[start..i];
            var paragraphColors = colors.GetRange(start, i - start);
            if (Bidi.HasRightToLeft(paragraph)) LayoutRightToLeft(paragraph, paragraphColors, font, size, maxWidth, lines);
            else Wrap(paragraph, font, size, maxWidth, (a, b) => lines.Add(MakeLine(paragraph[a..b], paragraphColors.GetRange(a, b - a).ToArray(), font, size)));
            start = i + 1;
        }
        return lines;
    }

    /// <summary>
    /// A paragraph with right-to-left text: letters joined, levels resolved over the whole paragraph, then each wrapped
    /// line put in display order, its colours moved with its characters.
    /// </summary>
    private static void LayoutRightToLeft(string paragraph, List<Color?> colors, Font font, float size, float maxWidth, List<Line> into)
    {
        var source = new List<int>(paragraph.Length);
        var joined = ArabicShaper.Join(paragraph, source);
        var levels = Bidi.ResolveLevels(joined, out var paragraphLevel);
        Wrap(joined, font, size, maxWidth, (a, b) =>
        {
            var text = Bidi.Display(joined, levels, paragraphLevel, a, b, out var order);
            var c = new Color?[order.Length];
            for (var k = 0; k < order.Length; k++) c[k] = colors[source[order[k]]];
            into.Add(MakeLine(text, c, font, size));
        });
    }

    // The colour runs are cut and measured once here, as the line is kept and drawn every frame.
    private static Line MakeLine(string text, Color?[] colors, Font font, float size)
    {
        var width = Width(font, text, size);
        if (Array.TrueForAll(colors, x => x is null)) return new Line(text, null, width);
        var runs = new List<Run>();
        var i = 0;
        while (i < text.Length)
        {
            var j = i;
            while (j < text.Length && colors[j] == colors[i]) j++;
            runs.Add(new Run(text[i..j], i == 0 ? 0 : Width(font, text[..i], size), colors[i]));
            i = j;
        }
        return new Line(text, runs.ToArray(), width);
    }

    /// <summary>Breaks a paragraph into lines no wider than maxWidth, at spaces where it can, and hands each range on.</summary>
    private static void Wrap(string s, Font font, float size, float maxWidth, Action<int, int> emit)
    {
        var to = s.Length;
        if (float.IsInfinity(maxWidth) || Width(font, s, size) <= maxWidth) { emit(0, to); return; }
        var lineStart = 0;
        while (lineStart < to)
        {
            var lastSpace = -1;
            var end = lineStart;
            while (end < to && Width(font, s[lineStart..(end + 1)], size) <= maxWidth)
            {
                if (s[end] == ' ') lastSpace = end;
                end++;
            }
            if (end >= to) { emit(lineStart, to); return; }
            if (lastSpace > lineStart) { emit(lineStart, lastSpace); lineStart = lastSpace + 1; }
            else { end = Math.Max(end, lineStart + 1); emit(lineStart, end); lineStart = end; }
        }
    }

    public static Vector2 Measure(GUIStyle style, string text, float innerWidth)
    {
        var font = style.EffectiveFont;
        var size = style.EffectiveFontSize;
        if (text.Length == 0) return new Vector2(0, LineHeight(font, size));
        var lines = Layout(text, style.richText, font, size, style.wordWrap ? innerWidth : float.PositiveInfinity);
        var widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        return new Vector2(widest, lines.Count * LineHeight(font, size));
    }

    /// <summary>Draws text aligned inside a rectangle (screen pixels).</summary>
    public static void Draw(IDraw2D draw, Rect rect, string text, Font font, float size, FontStyle fontStyle, TextAnchor anchor,
        bool wordWrap, bool rich, Color color, float lineSpacing = 1f, bool cut = false)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var lines = Layout(text, rich, font, size, wordWrap ? rect.width : float.PositiveInfinity);
        var lh = LineHeight(font, size) * lineSpacing;
        // Cut: only the lines the rectangle holds whole, and the first even when it holds none, so a text never vanishes.
        if (cut && lh > 0f && lines.Count > 1)
        {
            var fit = Math.Max(1, (int)((rect.height + 0.01f) / lh));
            if (fit < lines.Count) lines = lines.GetRange(0, fit);
        }
        var total = lines.Count * lh;
        var row = (int)anchor / 3;
        var col = (int)anchor % 3;
        var y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - total) / 2f, _ => rect.yMax - total };
        foreach (var line in lines)
        {
            var x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - line.Width) / 2f, _ => rect.xMax - line.Width };
            DrawLine(draw, line, new Vector2(MathF.Round(x), MathF.Round(y)), font, size, fontStyle, color);
            y += lh;
        }
    }

    private static void DrawLine(IDraw2D draw, Line line, Vector2 at, Font font, float size, FontStyle style, Color baseColor)
    {
        if (line.Runs is null)
        {
            draw.DrawText(font, line.Text, at, size, baseColor);
            if (style is FontStyle.Bold or FontStyle.BoldAndItalic) draw.DrawText(font, line.Text, new Vector2(at.x + 1, at.y), size, baseColor);
            return;
        }
        foreach (var run in line.Runs)
        {
            var x = at.x + run.X;
            var c = run.Color is { } rc ? new Color(rc.r, rc.g, rc.b, rc.a * baseColor.a) : baseColor;
            draw.DrawText(font, run.Text, new Vector2(x, at.y), size, c);
            // No bold face is shipped: a second pass one pixel over thickens the strokes.
            if (style is FontStyle.Bold or FontStyle.BoldAndItalic) draw.DrawText(font, run.Text, new Vector2(x + 1, at.y), size, c);
        }
    }
}
