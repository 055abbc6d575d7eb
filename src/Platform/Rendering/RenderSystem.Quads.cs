/*
 * Draws one camera's sprites and particles as textured quads. DrawCamera fills _sprites, then
 * calls DrawSprites and DrawParticles once the meshes are done. Both build corners with Quad into
 * the shared _quads list, and Flush passes that list to the graphics layer, counts it and empties
 * it.
 */
namespace Brakmoor.Platform;

public sealed partial class RenderSystem
{
    private void DrawSprites(Camera cam, Quaternion camRot)
    {
        if (_sprites.Count == 0) return;
        // Lower sortingOrder goes first; within one order the greater squared distance goes first,
        // so nearer sprites blend over farther ones.
        _sprites.Sort((x, y) => x.S.sortingOrder != y.S.sortingOrder ? x.S.sortingOrder.CompareTo(y.S.sortingOrder) : y.Dist.CompareTo(x.Dist));
        _quads.Clear();
        foreach (var (sr, _) in _sprites)
        {
            // DrawCamera lists a sprite renderer only when its sprite is set, which the ! relies
            // on.
            var sprite = sr.sprite!;
            var t = sr.transform;
            Vector3 right, up;
            if (sr.billboard) { right = camRot * Vector3.right; up = camRot * Vector3.up; }
            else { right = t.right; up = t.up; }
            var size = sr.size;
            var px = sprite.rect.width <= 0 ? 0.5f : sprite.pivot.x / sprite.rect.width;
            var py = sprite.rect.height <= 0 ? 0.5f : sprite.pivot.y / sprite.rect.height;
            var uv = sprite.uvTopLeft;
            // A flip starts at the far edge and runs backwards: x 0.25 with width 0.5 becomes x
            // 0.75 with width -0.5.
            if (sr.flipX) uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
            if (sr.flipY) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
            _quads.Add(Quad(t.position, right, up, size, px, py, sprite.texture, uv, sr.color));
            sr.isVisible = true;
        }
        Flush();
    }

    private void DrawParticles(Camera cam, RenderWorld world, Quaternion camRot)
    {
        var right = camRot * Vector3.right;
        var up = camRot * Vector3.up;
        foreach (var ps in world.Particles.Items)
        {
            if (!ps.enabled || ps.destroyed || ps.particleCount == 0 || !ps.gameObject.activeInHierarchy) continue;
            if ((cam.cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            _quads.Clear();
            foreach (ref readonly var p in ps.Live)
                _quads.Add(Quad(p.position, right, up, new Vector2(p.size, p.size), 0.5f, 0.5f, ps.texture, new Rect(0, 0, 1, 1), ps.ColorOf(p)));
            Flush();
        }
    }

    private void Flush()
    {
        if (_quads.Count == 0) return;
        // The span views the list's own storage, so _quads must not change size until DrawQuads
        // returns.
        Graphics.DrawQuads(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads));
        _stats.drawCalls++;
        _stats.quads += _quads.Count;
        _quads.Clear();
    }

    private static WorldQuad Quad(Vector3 at, Vector3 right, Vector3 up, Vector2 size, float px, float py, Texture2D? tex, Rect uv, Color color)
    {
        // The pivot splits the size around the position: width 2 with px 0.25 reaches 0.5 left and
        // 1.5 right.
        var l = -right * (size.x * px);
        var r = right * (size.x * (1 - px));
        var b = -up * (size.y * py);
        var t = up * (size.y * (1 - py));
        return new WorldQuad { a = at + l + b, b = at + r + b, c = at + r + t, d = at + l + t, texture = tex, uv = uv, color = color };
    }
}
