/*
 * Draws flat shapes, textures, text and lines in logical pixels, y down, into the render texture
 * of the open frame. Everything that draws, clips or transforms first goes through EnsureFrame, so
 * whichever call comes first opens the frame. MeasureText and DrawText take the same path for the
 * same text, raylib's own or Runs, so a measured size fits what is drawn. The clip stack and the
 * transform flag mirror state held in raylib, and ResetFlatState clears both when EndFrame closes
 * the frame.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;

namespace Brakmoor.Platform.Backends.Raylib;

internal sealed unsafe partial class RaylibGraphics
{
    /// <summary>
    /// Each entry is already cut to the one below it, so the top entry alone is the clip in force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// True while a matrix pushed by SetTransform is still on rlgl's stack; there is at most one.
    /// </summary>
    private bool _transformed;

    private static Raylib_cs.Color C(Color c)
    {
        Color32 k = c;
        return new Raylib_cs.Color(k.r, k.g, k.b, k.a);
    }

    public void FillRect(Rect rect, Color color)
    {
        EnsureFrame();
        RL.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), C(color));
    }

    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint)
    {
        EnsureFrame();
        var t = _res.Texture(texture);
        // The uv is a fraction of the texture, with v counted from the top because copies are
        // uploaded top row first: on a width of 64, x 0.25 and width 0.5 take pixels 16 to 48.
        var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        RL.DrawTexturePro(t, src, new Rectangle(dest.x, dest.y, dest.width, dest.height), SN.Vector2.Zero, 0f, C(tint));
    }

    public void DrawQuad(Texture2D? texture, Rect dest, Rect uv, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft)
    {
        EnsureFrame();
        // Without a texture, rlgl's plain white one lets the corner colours through unchanged.
        Rlgl.SetTexture(texture is null ? Rlgl.GetTextureIdDefault() : _res.Texture(texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        // The corners run counter-clockwise as seen on screen; the other way round, back-face
        // culling would drop the quad.
        Corner(topLeft, uv.x, uv.y, dest.x, dest.y);
        Corner(bottomLeft, uv.x, uv.yMax, dest.x, dest.yMax);
        Corner(bottomRight, uv.xMax, uv.yMax, dest.xMax, dest.yMax);
        Corner(topRight, uv.xMax, uv.y, dest.xMax, dest.y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Color c, float u, float v, float x, float y)
        {
            var k = C(c);
            Rlgl.Color4ub(k.R, k.G, k.B, k.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }

    public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        EnsureFrame();
        var px = size > 0 ? size : font.fontSize;
        var f = _res.Font(font, px);
        // The spacing is global to raylib, so it is set again before each draw or measure. Size 20
        // gives 4, the same gap Runs adds between lines.
        RL.SetTextLineSpacing((int)MathF.Round(px * 0.2f));
        // Whole pixels keep the glyphs from being blurred by the font's bilinear filter.
        var at = new SN.Vector2(MathF.Round(topLeft.x), MathF.Round(topLeft.y));
        if (!NeedsFallback(font, text)) { RL.DrawTextEx(f, text, at, px, 0f, C(color)); return; }
        Runs(font, text, px, (run, face, x, y) => RL.DrawTextEx(face, run, new SN.Vector2(at.X + x, at.Y + y), px, 0f, C(color)));
    }

    public Vector2 MeasureText(Font font, string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.zero;
        var px = size > 0 ? size : font.fontSize;
        var f = _res.Font(font, px);
        RL.SetTextLineSpacing((int)MathF.Round(px * 0.2f));
        // Without a draw callback Runs does the same layout and only returns the size, so
        // measuring opens no frame.
        if (NeedsFallback(font, text)) return Runs(font, text, px, null);
        var v = RL.MeasureTextEx(f, text, px, 0f);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Whether the text has a character the bundled default font was not loaded with.</summary>
    private static bool NeedsFallback(Font font, string text)
    {
        if (!string.Equals(font.path, Platform.Font.DefaultPath, StringComparison.Ordinal)) return false;
        // The test goes by UTF-16 unit: half of a surrogate pair is never in the base set, so such
        // a character sends the text to Runs.
        foreach (var ch in text)
            if (ch != '\n' && !RaylibResources.InBaseSet(ch)) return true;
        return false;
    }

    /// <summary>
    /// Lays the text out in runs of one face each, the default font's characters in it and the rest in the fallback
    /// font, line by line; hands each run with its offset to <paramref name="draw"/> and returns the size of it all.
    /// </summary>
    private Vector2 Runs(Font font, string text, float px, Action<string, Raylib_cs.Font, float, float>? draw)
    {
        var main = _res.Font(font, px);
        var lineAdvance = px + MathF.Round(px * 0.2f);
        float width = 0, y = 0;
        var lines = text.Split('\n');
        var run = new System.Text.StringBuilder();
        var needed = new List<int>();
        // The missing characters of all lines are gathered first, so the fallback font is loaded
        // at most once per call. It is asked for anew each time, as a request with new characters
        // unloads the earlier fallback fonts.
        foreach (var line in lines)
            for (var i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
            {
                var c = char.ConvertToUtf32(line, i);
                if (!RaylibResources.InBaseSet(c) && !RaylibResources.Invisible(c)) needed.Add(c);
            }
        // When this is null, every character stays with the main face.
        var fallback = needed.Count > 0 ? _res.Fallback(px, needed) : null;
        foreach (var line in lines)
        {
            float x = 0;
            bool? inFallback = null;
            // Hands over the pending run at the current offset and moves x past it; an empty run
            // does nothing.
            void Flush()
            {
                if (run.Length == 0) return;
                var face = inFallback == true && fallback is { } fb ? fb : main;
                var s = run.ToString();
                draw?.Invoke(s, face, x, y);
                x += RL.MeasureTextEx(face, s, px, 0f).X;
                run.Clear();
            }
            for (var i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
            {
                var c = char.ConvertToUtf32(line, i);
                if (RaylibResources.Invisible(c)) continue;
                var wantsFallback = !RaylibResources.InBaseSet(c) && fallback is not null;
                // The old run must go out before inFallback changes, since Flush picks the face
                // from it. Two base characters, a missing one and another base one make three
                // runs.
                if (inFallback is { } current && current != wantsFallback) Flush();
                inFallback = wantsFallback;
                run.Append(line, i, c > 0xFFFF ? 2 : 1);
            }
            Flush();
            width = MathF.Max(width, x);
            y += lineAdvance;
        }
        // The last line adds its height without the gap: three lines at size 20 give 20 + 2 * 24 =
        // 68. A closing line break counts as one more, empty line.
        return new Vector2(width, px + (lines.Length - 1) * lineAdvance);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        EnsureFrame();
        RL.DrawLineEx(new SN.Vector2(a.x, a.y), new SN.Vector2(b.x, b.y), Math.Max(1f, thickness), C(color));
    }

    public void PushClip(Rect rect)
    {
        EnsureFrame();
        if (_clips.Count > 0)
        {
            var o = _clips.Peek();
            var x0 = Math.Max(o.xMin, rect.xMin); var y0 = Math.Max(o.yMin, rect.yMin);
            var x1 = Math.Min(o.xMax, rect.xMax); var y1 = Math.Min(o.yMax, rect.yMax);
            // Clips that don't meet become an empty rectangle, never a negative one: 0 to 100 cut
            // with 150 to 200 starts at 150 with width 0.
            rect = Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
        _clips.Push(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    /// <summary>
    /// Raylib keeps one scissor rectangle and no stack, so the top entry is set again after each
    /// push or pop. SetTransform does not move it.
    /// </summary>
    private void ApplyClip()
    {
        if (_clips.Count == 0) { RL.EndScissorMode(); return; }
        var r = _clips.Peek();
        RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    /// <summary>
    /// Replaces the transform in force rather than adding to it; no rotation with a scale of one
    /// turns it off.
    /// </summary>
    public void SetTransform(float rotationDegrees, Vector2 pivot, Vector2 scale)
    {
        EnsureFrame();
        if (_transformed) { Rlgl.PopMatrix(); _transformed = false; }
        if (rotationDegrees == 0f && scale == Vector2.one) return;
        Rlgl.PushMatrix();
        // The last call acts on a point first: pivot to the origin, scale, rotate, then back. With
        // pivot (50, 50) and scale 2, (60, 50) lands on (70, 50).
        Rlgl.Translatef(pivot.x, pivot.y, 0);
        Rlgl.Rotatef(rotationDegrees, 0, 0, 1);
        Rlgl.Scalef(scale.x, scale.y, 1);
        Rlgl.Translatef(-pivot.x, -pivot.y, 0);
        _transformed = true;
    }

    /// <summary>
    /// Undoes pushes the callers left open, so neither a clip nor a matrix reaches the next frame.
    /// </summary>
    private void ResetFlatState()
    {
        if (_transformed) { Rlgl.PopMatrix(); _transformed = false; }
        if (_clips.Count > 0) { _clips.Clear(); RL.EndScissorMode(); }
    }
}
