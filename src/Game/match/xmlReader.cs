using System.Xml;
using System.Xml.Linq;

namespace Brakmoor.Game;

/// <summary>
/// The interface texts of every screen: parses the language file once when created and, every frame, copies the
/// current language's texts into <see cref="languageName"/> and <c>button1</c> .. <c>button110</c>.
/// A text a language lacks reads as the empty string.
/// </summary>
public sealed partial class xmlReader : Behaviour
{
    public const int TextCount = 110;
    public const string ResourceName = "Brakmoor.Game.content.language.xml";
    private static readonly Lazy<string> BuiltInFile = new(ReadBuiltInFile);

    /// <summary>The language file's text; the built-in file when left empty.</summary>
    public string? dictonary;
    public readonly List<Dictionary<string, string>> languages = new();
    public Dictionary<string, string> obj = new(StringComparer.Ordinal);
    public int currentLanguage;

    // Index 0 holds the language name, 1..110 the numbered texts.
    private readonly string[] _texts = Enumerable.Repeat("", TextCount + 1).ToArray();

    public string languageName { get => _texts[0]; set => _texts[0] = value ?? ""; }

    /// <summary>Text number n (1..110) of the current language, as last copied.</summary>
    public string Text(int n) => n is >= 1 and <= TextCount ? _texts[n] : "";

    /// <summary>A text of the desktop build (a <c>text</c> element with this id) in the current language.</summary>
    public string Extra(string id) => ExtraIn(languages, currentLanguage, id);

    private static readonly Lazy<List<Dictionary<string, string>>> BuiltIn = new(() => Parse(BuiltInFile.Value));

    /// <summary>
    /// A text of the desktop build from the built-in file, in the language the player picked, for code that has no
    /// table of its own (notices across scenes).
    /// </summary>
    public static string ExtraText(string id) => ExtraIn(BuiltIn.Value, Game.ExtraText.Language, id);

    /// <summary>Text number n (1..110) of the built-in file, in the language the player picked.</summary>
    public static string BuiltInText(int n)
    {
        var languages = BuiltIn.Value;
        var language = Game.ExtraText.Language;
        if (n < 1 || n > TextCount || languages.Count == 0) return "";
        var d = languages[language >= 0 && language < languages.Count ? language : 0];
        return d.GetValueOrDefault(KeyNames[n], "");
    }

    /// <summary>The text in that language, or in the first (English) where that language lacks it.</summary>
    private static string ExtraIn(List<Dictionary<string, string>> languages, int language, string id)
    {
        var key = ExtraKeys.GetOrAdd(id, static i => ExtraPrefix + i);
        if (language >= 0 && language < languages.Count && languages[language].TryGetValue(key, out var t) && t.Length > 0) return t;
        return languages.Count > 0 && languages[0].TryGetValue(key, out var en) ? en : "";
    }

    private const string ExtraPrefix = "#";

    // The keys of the ids asked for, kept: the screens ask for their texts every frame.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> ExtraKeys = new(StringComparer.Ordinal);

    public override void Awake()
    {
        Reader();
        // Copy once now as well, so a screen reading in its first frame already has its texts.
        CopyCurrent();
    }

    public override void Update() => CopyCurrent();

    public void Reader()
    {
        languages.Clear();
        var text = string.IsNullOrEmpty(dictonary) ? BuiltInFile.Value : dictonary;
        foreach (var language in Parse(text, message => Debug.LogWarning(message)))
        {
            obj = language;
            languages.Add(language);
        }
    }

    /// <summary>Copies the current language's texts into the fields; an index outside the table changes nothing.</summary>
    public void CopyCurrent()
    {
        if (currentLanguage < 0 || currentLanguage >= languages.Count) return;
        var d = languages[currentLanguage];
        _texts[0] = d.GetValueOrDefault("Name", "");
        for (var n = 1; n <= TextCount; n++) _texts[n] = d.GetValueOrDefault(KeyNames[n], "");
    }

    private static readonly string[] KeyNames = Enumerable.Range(0, TextCount + 1).Select(n => n == 0 ? "Name" : "button" + n).ToArray();
    private static readonly HashSet<string> TakenNames = new(KeyNames, StringComparer.Ordinal);

    /// <summary>
    /// One dictionary per <c>language</c> element, in document order wherever it stands. Document type
    /// declarations and external entities are refused; a file that does not parse gives no languages.
    /// </summary>
    public static List<Dictionary<string, string>> Parse(string xml, Action<string>? log = null)
    {
        var result = new List<Dictionary<string, string>>();
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            log?.Invoke("Language file not read: " + e.Message);
            return result;
        }
        foreach (var language in doc.Descendants("language"))
        {
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var child in language.Elements())
            {
                var name = child.Name.LocalName;
                if (child.Name.Namespace != XNamespace.None) continue;
                if (name == "text" && child.Attribute("id")?.Value is { Length: > 0 } id) name = ExtraPrefix + id;
                else if (!TakenNames.Contains(name)) continue;
                // A repeated text replaces the earlier one instead of dropping this and the later languages.
                if (d.ContainsKey(name)) log?.Invoke("Language " + result.Count + " holds " + name + " twice; the last one is used");
                // A right-to-left language's line that starts with a Latin key or team name still reads right to left.
                d[name] = Bidi.RightToLeftLines(child.Value);
            }
            result.Add(d);
        }
        return result;
    }

    private static string ReadBuiltInFile()
    {
        using var stream = typeof(xmlReader).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The built-in language file " + ResourceName + " is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
