/*
 * Checks how LanguageManager loads its table of French and English texts, picks a language, falls
 * back when a text is missing, and rewrites the texts on screen. The manager reads
 * LanguageManager.TablePath and the system language as it starts, so a test sets both before it
 * adds the component and steps the host. The path and the device overrides are static, so each
 * class puts them back in Dispose. RetranslationTests covers the texts of a canvas, which are tied
 * to the table by their object names.
 */
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Tests.Shell;

public sealed class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// Taken before a test can point the static path elsewhere, so that Dispose can restore it for
    /// the tests that use the shipped table.
    /// </summary>
    private readonly string _shippedTable = LanguageManager.TablePath;
    private readonly string _folder = Directory.CreateTempSubdirectory("orivane-langs-").FullName;

    public void Dispose()
    {
        LanguageManager.TablePath = _shippedTable;
        Device.ResetOverrides();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The component starts during the step, so the table is loaded and the language chosen by the
    /// time this returns. The table path, system language and log capture must be in place before
    /// the call.
    /// </summary>
    private static LanguageManager Start(EngineHost host)
    {
        var manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        host.Step();
        return manager;
    }

    private void UseTable(string json)
    {
        LanguageManager.TablePath = Path.Combine(_folder, "langs.json");
        File.WriteAllText(LanguageManager.TablePath, json);
    }

    /// <summary>
    /// The fallback language is French at first. With English active, frOnly therefore gives its
    /// French text; with French active, enOnly has nothing to fall back on and gives an empty text.
    /// The second entry for "both" is ignored, as the first one wins.
    /// </summary>
    [Fact]
    public void Missing_texts_warn_at_load_and_fall_back_to_french()
    {
        UseTable("""
            {"elements":[
              {"key":"both","fr":"Bonjour","en":"Hello"},
              {"key":"frOnly","fr":"Seulement","en":""},
              {"key":"enOnly","en":"Only"},
              {"key":"both","fr":"Doublon","en":"Duplicate"}
            ]}
            """);
        Device.SystemLanguage = "en";
        using var host = EngineHost.CreateHeadless();
        using var log = Log.Capture();

        var languages = Start(host);

        Assert.Same(languages, LanguageManager.Instance);
        Assert.Equal("en", languages.ActiveLanguage);
        Assert.Equal("en-GB", languages.Culture.Name);
        Assert.Equal("Hello", languages.GetElement("both"));
        Assert.Equal("Seulement", languages.GetElement("frOnly"));
        Assert.Equal("Only", languages.GetElement("enOnly"));
        Assert.Contains(log.Messages, m => m.Text == "Traduction fr or en not available for key: frOnly");
        Assert.Contains(log.Messages, m => m.Text == "Traduction fr or en not available for key: enOnly");
        Assert.DoesNotContain(log.Messages, m => m.Text.EndsWith(": both", StringComparison.Ordinal));

        // The missing texts were reported at load; looking up an unknown key returns an empty text
        // and adds no log line.
        var logged = log.Messages.Count;
        Assert.Equal("", languages.GetElement("nowhere"));
        Assert.Equal(logged, log.Messages.Count);

        languages.ActiveLanguage = "fr";
        Assert.Equal("fr-FR", languages.Culture.Name);
        Assert.Equal("Bonjour", languages.GetElement("both"));
        Assert.Equal("", languages.GetElement("enOnly"));

        // "de" has no texts in the table, so look-ups go to the fallback language: "both" gives
        // the French "Bonjour" under an English culture. Once the fallback is English, enOnly
        // gives "Only", with "de" still active.
        languages.SetUILanguageInPlayer("de");
        Assert.Equal("en-GB", languages.Culture.Name);
        Assert.Equal("Bonjour", languages.GetElement("both"));
        languages.DefaultLanguage = "en";
        Assert.Equal("Only", languages.GetElement("enOnly"));
    }

    [Fact]
    public void Start_follows_the_system_language_and_a_second_manager_removes_itself()
    {
        UseTable("""{"elements":[]}""");
        Device.SystemLanguage = "fr";
        using var host = EngineHost.CreateHeadless();

        var languages = Start(host);
        // The first manager keeps the Instance role; the second is no longer alive after the step
        // in which it starts.
        var second = new SceneObject("Second").AddComponent<LanguageManager>();
        host.Step();

        Assert.Equal("fr", languages.ActiveLanguage);
        Assert.Same(languages, LanguageManager.Instance);
        Assert.False(second.IsAlive);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData(null)]
    public void An_unreadable_table_leaves_every_text_empty(string? content)
    {
        // In the null case no file is written, so the path leads to nothing. A missing table and a
        // malformed one end alike: one or more error lines and empty texts, with the manager still
        // running.
        LanguageManager.TablePath = Path.Combine(_folder, "langs.json");
        if (content is not null)
            File.WriteAllText(LanguageManager.TablePath, content);
        using var host = EngineHost.CreateHeadless();
        using var log = Log.Capture();

        var languages = Start(host);

        Assert.Equal("", languages.GetElement("LoadingTitle"));
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("language table"));
    }

    /// <summary>
    /// Each key is a test case of its own, so a missing one shows up by name.
    /// </summary>
    public static TheoryData<string> RequestedKeys() =>
    [
        "LoadingTitle", "immersif_title", "bad_performance_immersive", "from_ranking", "dtf", "dtl", "speed_suffix",
        "distance_suffix", "STA", "RAC", "NL", "STM", "SUS", "ARV", "RET", "DNS", "DNF", "DSQ",
    ];

    [Theory]
    [MemberData(nameof(RequestedKeys))]
    public void The_shipped_table_has_every_requested_key_in_both_languages(string key)
    {
        using var host = EngineHost.CreateHeadless();
        using var log = Log.Capture();
        var languages = Start(host);

        languages.SetUILanguageInPlayer("fr");
        var french = languages.GetElement(key);
        languages.SetUILanguageInPlayer("en");
        var english = languages.GetElement(key);

        Assert.NotEqual("", french);
        Assert.NotEqual("", english);
        // The two checks above cannot see a text that exists only in French, because the English
        // look-up would fall back to it. Such an entry is reported when the table loads, so the
        // log must hold nothing but information lines.
        Assert.DoesNotContain(log.Messages, m => m.Level != LogLevel.Info);
    }
}

public sealed class RetranslationTests : IDisposable
{
    private readonly string _shippedTable = LanguageManager.TablePath;

    public void Dispose()
    {
        LanguageManager.TablePath = _shippedTable;
        Device.ResetOverrides();
    }

    /// <summary>
    /// A text's object name is its key, and its tag decides whether it is translated. Inactive
    /// objects are reached too, an unknown key empties the text, and an untagged text is left
    /// alone. Texts tagged ActorsLanguage keep theirs until GetActorsLanguage has been called.
    /// </summary>
    [Fact]
    public void Tagged_texts_show_their_keys_text_and_follow_the_language()
    {
        Device.SystemLanguage = "fr";
        using var host = EngineHost.CreateHeadless();
        var canvas = UIFactory.CreateCanvas("PlayerUI");
        var tagged = UIFactory.CreateText("LoadingTitle", canvas.sceneObject, "?");
        tagged.sceneObject.tag = "StaticLanguage";
        var hidden = UIFactory.CreateText("layer_wind", canvas.sceneObject, "?");
        hidden.sceneObject.tag = "StaticLanguage";
        hidden.sceneObject.SetActive(false);
        var unknown = UIFactory.CreateText("no_such_key", canvas.sceneObject, "?");
        unknown.sceneObject.tag = "StaticLanguage";
        var untagged = UIFactory.CreateText("speed", canvas.sceneObject, "x 4");
        var boat = UIFactory.CreateText("RET", canvas.sceneObject, "?");
        boat.sceneObject.tag = "ActorsLanguage";

        var holder = new SceneObject("LanguageManager");
        // Kept inactive while the component is added, so that the name of the root canvas is set
        // before the manager starts and looks for its texts.
        holder.SetActive(false);
        var languages = holder.AddComponent<LanguageManager>();
        languages._rootPlayerUIName = "PlayerUI";
        holder.SetActive(true);
        host.Step();

        Assert.Equal("Chargement des données…", tagged.text);
        Assert.Equal("Vent", hidden.text);
        Assert.Equal("", unknown.text);
        Assert.Equal("x 4", untagged.text);
        Assert.Equal("?", boat.text);

        languages.GetActorsLanguage();
        languages.ActiveLanguage = "en";
        Assert.Equal("Loading data…", tagged.text);
        Assert.Equal("Retired", boat.text);

        // Setting the language that is already active does nothing: a retranslation would have
        // overwritten this text.
        tagged.text = "changed";
        languages.ActiveLanguage = "en";
        Assert.Equal("changed", tagged.text);
    }
}
