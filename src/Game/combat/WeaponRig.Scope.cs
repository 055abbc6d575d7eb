/*
 * Hands out a scope sprite painted in code on first use and kept per device, in which every pixel
 * is black and only the alpha separates frame, rim, hairs and clear glass.
 */
namespace Brakmoor.Game;

public static partial class WeaponRig
{
    /// <summary>The full-screen scope picture: black outside a round lens, thin cross hairs inside.</summary>
    public static class Scope
    {
        private const int Size = 256;
        private static readonly DeviceLocal<Sprite> Local = new(Make);

        public static Sprite Sprite => Local.Value;

        private static Sprite Make()
        {
            var tex = new Texture2D(Size, Size) { name = "Scope" };
            var px = new Color32[Size * Size];
            const float c = (Size - 1) / 2f, r = Size * 0.46f;
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    var dx = x - c;
                    var dy = y - c;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    // The tests run from the outside in, so the rim wins over the hairs. With c at
                    // 127.5, pixels 127 and 128 both lie 0.5 off centre, which makes each hair two
                    // pixels wide.
                    byte a = d > r ? (byte)255 : d > r - 3f ? (byte)200 : (MathF.Abs(dx) < 0.75f || MathF.Abs(dy) < 0.75f) ? (byte)230 : (byte)0;
                    px[y * Size + x] = new Color32(0, 0, 0, a);
                }
            tex.SetPixels32(px);
            tex.Apply();
            return Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        }
    }
}
