using System.Text;

namespace Brakmoor.Game.Cases.Quenwick;

/// <summary>Identifiers of cases and skins: the Base64 of the name's UTF-8 bytes.</summary>
public static class UniqueString
{
    public static string EncodeString(string normalText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(normalText ?? ""));

    /// <summary>The texts joined in order with no separator, then encoded; an empty list gives "".</summary>
    public static string EncodeString(IEnumerable<string> normalText) => EncodeString(string.Concat(normalText));
}
