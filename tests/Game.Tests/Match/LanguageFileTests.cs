/*
 * Checks the language table: the built-in XML file, the parser behind it and the component that
 * shows one language at a time. Parse turns a document into a list of dictionaries, one per
 * language, keyed by Name, by "button" plus a number, and by "#" plus an id for the extra texts.
 * The component copies the language picked by currentLanguage into its fields, so a language's
 * place in the file is also its number. Several tests hold the built-in file complete, so a new
 * text has to be added to all its languages.
 */
using Brakmoor.Game;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Match;

public class LanguageFileTests
{
    /// <summary>The texts some screen of the game shows.</summary>
    public static readonly int[] UsedKeys =
    [
        2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 22, 23, 24, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35,
        36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 60, 61, 62, 63, 64, 65, 66,
        67, 71, 73, 74, 75, 76, 77, 79, 80, 81, 82, 83, 84, 85, 86, 96, 100, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110,
    ];

    /// <summary>
    /// Reads the XML embedded in the game's assembly. If the resource were missing, the stream
    /// would be null and the StreamReader constructor would throw, failing the calling test.
    /// </summary>
    private static string BuiltIn()
    {
        using var s = typeof(xmlReader).Assembly.GetManifestResourceStream(xmlReader.ResourceName)!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void BuiltInFileHasSevenLanguagesWithEveryKeyAndTheUsedTextsFilled()
    {
        var warnings = new List<string>();
        var languages = xmlReader.Parse(BuiltIn(), warnings.Add);
        Assert.Empty(warnings);
        // The order matters as much as the names, because currentLanguage is an index into this
        // list: 2 must stay Deutsch.
        Assert.Equal(new[] { "English", "Turkish", "Deutsch", "Russian", "French", "Swedish", "Arabic" }, languages.Select(l => l["Name"]));
        foreach (var language in languages)
        {
            for (var n = 1; n <= xmlReader.TextCount; n++) Assert.True(language.ContainsKey("button" + n), language["Name"] + " lacks button" + n);
            foreach (var n in UsedKeys) Assert.False(string.IsNullOrWhiteSpace(language["button" + n]), language["Name"] + " has no text for button" + n);
            var unused = Enumerable.Range(1, xmlReader.TextCount).Except(UsedKeys);
            // A key outside UsedKeys has to exist and be empty. Filling such a text in the file
            // therefore also means adding its number to UsedKeys.
            foreach (var n in unused) Assert.Equal("", language["button" + n]);
        }
    }

    [Fact]
    public void EveryTextTheDesktopBuildAddsIsInEveryLanguageAndTranslated()
    {
        var languages = xmlReader.Parse(BuiltIn());
        foreach (var id in ExtraText.All)
        {
            var english = languages[0]["#" + id];
            Assert.False(string.IsNullOrWhiteSpace(english), "English lacks " + id);
            foreach (var language in languages.Skip(1))
            {
                Assert.True(language.TryGetValue("#" + id, out var t) && !string.IsNullOrWhiteSpace(t), language["Name"] + " lacks " + id);
                // Words shared with English are fine in the Latin-script languages; these three write their own script.
                if (language["Name"] is "Russian" or "Arabic") Assert.NotEqual(english, t);
            }
        }
        // A text missing from a language reads in English; an id nobody defined reads empty.
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        var reader = d.Run(() => new SceneObject("x").AddComponent<xmlReader>());
        // The fallback is the first language of the file, here A. With B current, "k" is found
        // only in A and reads "Kills". Reader has to run after the text is assigned, since adding
        // the component has already loaded another table.
        reader.dictonary = "<languages><language><Name>A</Name><text id=\"k\">Kills</text></language><language><Name>B</Name></language></languages>";
        d.Run(() => { reader.Reader(); reader.currentLanguage = 1; });
        Assert.Equal(("Kills", ""), (reader.Extra("k"), reader.Extra("nope")));
    }

    [Fact]
    public void EveryLanguageFillsTheSameBlanksOfATextSoFormattingNeverFails()
    {
        var languages = xmlReader.Parse(BuiltIn());
        var blanks = new System.Text.RegularExpressions.Regex(@"\{\d+\}");
        // Four arguments cover the blanks {0} to {3}; a higher number in a text would make
        // string.Format throw.
        var args = Enumerable.Range(0, 4).Select(i => (object)("arg" + i)).ToArray();
        foreach (var id in ExtraText.All)
        {
            // The blanks are sorted and made distinct, so a translation may reorder or repeat them
            // but may not drop or add one.
            var english = blanks.Matches(languages[0]["#" + id]).Select(m => m.Value).Order().Distinct();
            foreach (var language in languages)
            {
                var text = language["#" + id];
                Assert.True(english.SequenceEqual(blanks.Matches(text).Select(m => m.Value).Order().Distinct()), language["Name"] + " " + id + ": " + text);
                _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
            }
        }
    }

    /// <summary>
    /// Upper takes its casing rules from the stored language number. Under 1, Turkish, a dotted i
    /// becomes İ and a dotless ı becomes I; under 0 the i becomes a plain I.
    /// </summary>
    [Theory]
    [InlineData(0, "Oda Listesi", "ODA LISTESI")]
    [InlineData(1, "Oda Listesi", "ODA LİSTESİ")]
    [InlineData(1, "Katıl", "KATIL")]
    public void CapitalsFollowThePickedLanguage(int language, string text, string capitals)
    {
        var d = new HeadlessHost().AddDevice(new DeviceOptions { EchoLog = false });
        Assert.Equal(capitals, d.Run(() =>
        {
            PlayerPrefs.SetInt("SelectedLanguages", language);
            return ExtraText.Upper(text);
        }));
    }

    /// <summary>
    /// A document type declaration is refused whether it defines an entity or names an outside
    /// file. Like broken XML, it ends in an empty list and a single warning rather than an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><x><language><Name>&e;</Name></language></x>")]
    [InlineData("<!DOCTYPE x SYSTEM \"file:///etc/passwd\"><x><language><Name>A</Name></language></x>")]
    [InlineData("<x><language><Name>A</Name></language>")]
    [InlineData("")]
    public void RefusedOrBrokenFilesGiveNoLanguages(string xml)
    {
        var warnings = new List<string>();
        Assert.Empty(xmlReader.Parse(xml, warnings.Add));
        Assert.Single(warnings);
    }

    [Fact]
    public void LanguagesAreNumberedInDocumentOrderAcrossParentsWithInnerTextAndOnlyTakenNames()
    {
        // Languages count at any depth, in document order. Nested markup is flattened, so x, y and
        // z join to "xyz"; Button4 is dropped because the case of the name matters; and of two
        // button7 elements the later one wins.
        const string xml = """
            <root>
              <a><language><Name>One</Name><button3>x<b>y</b>z</button3><Button4>no</Button4><other>no</other></language></a>
              <b><c><language><Name>Two</Name><!-- note --><button110>last</button110></language></c></b>
              <language><Name>Three</Name><button7>old</button7><button7>new</button7></language>
            </root>
            """;
        var warnings = new List<string>();
        var languages = xmlReader.Parse(xml, warnings.Add);
        Assert.Equal(new[] { "One", "Two", "Three" }, languages.Select(l => l["Name"]));
        Assert.Equal("xyz", languages[0]["button3"]);
        Assert.Equal(new[] { "Name", "button3" }, languages[0].Keys);
        Assert.Equal("last", languages[1]["button110"]);
        Assert.Equal("new", languages[2]["button7"]);
        Assert.Single(warnings);
    }

    [Fact]
    public void ComponentCopiesTheCurrentLanguageAndMissingTextsReadEmpty()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        xmlReader table = null!;
        d.Run(() =>
        {
            // The text is set on a template, so the instantiated copy already has it when it first
            // loads and shows A without a frame having passed.
            var go = SceneObject.CreateTemplate("table");
            var t = go.AddComponent<xmlReader>();
            t.dictonary = "<r><language><Name>A</Name><button7>seven</button7><button65>joined</button65></language>"
                          + "<language><Name>B</Name><button65>katildi</button65></language></r>";
            table = EngineObject.Instantiate(go).GetComponent<xmlReader>()!;
        });
        Assert.Equal("A", table.languageName);
        Assert.Equal("seven", table.button7);
        // A new index takes effect only when the component runs its next frame, hence the Step
        // before each check.
        table.currentLanguage = 1;
        host.Step();
        Assert.Equal("B", table.languageName);
        // B has no button7, and the field must not keep "seven" from A. Numbered texts read empty
        // here, unlike the extra texts, which fall back to the first language.
        Assert.Equal("", table.button7);
        Assert.Equal("katildi", table.Text(65));
        Assert.Equal("", table.button1);
        // With two languages, 5 is out of range, and the last valid choice stays on show.
        table.currentLanguage = 5;
        host.Step();
        Assert.Equal("B", table.languageName);
    }

    [Fact]
    public void ComponentWithoutAFileReadsTheBuiltInOne()
    {
        var host = new HeadlessHost();
        var d = host.AddDevice(new DeviceOptions { EchoLog = false });
        var table = d.Run(() => new SceneObject("t").AddComponent<xmlReader>());
        Assert.Equal(7, table.languages.Count);
        Assert.Equal("English", table.languageName);
        Assert.Equal("joined the game", table.button65);
        table.currentLanguage = 2;
        host.Step();
        Assert.Equal("Deutsch", table.languageName);
    }
}
