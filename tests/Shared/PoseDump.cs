using System.Text;
using Brakmoor.Platform;

namespace Brakmoor.Tests.Shared;

/// <summary>A tree's poses as text, bit for bit: each transform's local position and rotation and its world position.</summary>
internal static class PoseDump
{
    public static string Of(Transform top)
    {
        var sb = new StringBuilder();
        void Walk(Transform t)
        {
            var (p, q, w) = (t.localPosition, t.localRotation, t.position);
            foreach (var f in new[] { p.x, p.y, p.z, q.x, q.y, q.z, q.w, w.x, w.y, w.z })
                sb.Append(BitConverter.SingleToInt32Bits(f).ToString("x8")).Append(' ');
            sb.Append(t.gameObject.name).Append('\n');
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        Walk(top);
        return sb.ToString();
    }
}
