/*
 * Pins how a key becomes the text on screen. RefLanguage picks the current language's cell, falls
 * back to the key, breaks lines and fills in arguments; LangProxy keeps a label bound through Util
 * in step with each LangChange message. Tests put their own rows into RefLanguage.cacheMap with
 * Row, switch language with Use and build labels with Label. Rows, language and bus are reached
 * through statics, so a test writes its rows before the lookup or binding that needs them.
 */
using System.Globalization;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Localization;

namespace Keyfall.Tests.Localization;

/// <summary>
/// xunit makes a new instance for each test, so each gets its own host and disposes it at the end.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TextLookupTests : IDisposable
{
    private readonly HeadlessHost _host = GameHost.New();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cells that fill does not set stay empty and so read as the key. A second call with the same
    /// key replaces the row.
    /// </summary>
    private static void Row(string key, Action<RefLanguage>? fill = null)
    {
        var row = new RefLanguage { Key = key };
        fill?.Invoke(row);
        RefLanguage.cacheMap[key] = row;
    }

    /// <summary>
    /// Goes through the setter because that also saves the number and sends LangChange, which is
    /// what makes bound labels rewrite.
    /// </summary>
    private static void Use(LanguageCode lang) => SettingsMgr.Instance.CurLang = lang;

    /// <summary>
    /// With active false the object is created hidden, so components added to it have not been
    /// through a first showing.
    /// </summary>
    private static UIText Label(string name = "label", bool active = true, string text = "")
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var go = new SceneObject(name, canvas.Node, active);
        var label = go.AddComponent<UIText>();
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Gives 0 while nobody has registered. Tests compare it with an earlier count, since other
    /// handlers may already be on the bus.
    /// </summary>
    private static int LangChangeHandlers() =>
        Send.Instance.broadcastTable.TryGetValue(SendType.LangChange, out var list) ? list.Count : 0;

    [Theory]
    [InlineData(LanguageCode.English, "Key")]
    [InlineData(LanguageCode.ChineseSimplified, "CN")]
    [InlineData(LanguageCode.ChineseTraditional, "ZH_TW")]
    [InlineData(LanguageCode.German, "DE")]
    [InlineData(LanguageCode.Spanish, "ES")]
    [InlineData(LanguageCode.French, "FR")]
    [InlineData(LanguageCode.Indonesian, "ID")]
    [InlineData(LanguageCode.Italian, "IT")]
    [InlineData(LanguageCode.Japanese, "JA")]
    [InlineData(LanguageCode.Korean, "KO")]
    [InlineData(LanguageCode.Portuguese, "PT")]
    [InlineData(LanguageCode.Russian, "RU")]
    [InlineData(LanguageCode.Thai, "TH")]
    [InlineData(LanguageCode.Turkish, "TR")]
    [InlineData(LanguageCode.Vietnamese, "VI")]
    [InlineData(LanguageCode.Chinese, "Key")]     // only reached when stored so; reads English
    [InlineData(LanguageCode.Dutch, "Key")]
    public void Each_language_reads_its_own_column(LanguageCode lang, string column)
    {
        // Every cell holds its column's name, so the text read names the column.
        var row = new RefLanguage
        {
            Key = "Key", CN = "CN", DE = "DE", ES = "ES", FR = "FR", ID = "ID", IT = "IT", JA = "JA",
            KO = "KO", PT = "PT", RU = "RU", TH = "TH", TR = "TR", VI = "VI", ZH_TW = "ZH_TW",
        };
        // English has no column of its own: its text is the key, which is why the unoffered codes
        // expect "Key" too.
        RefLanguage.cacheMap["Key"] = row;
        Use(lang);
        Assert.Equal(column, RefLanguage.GetValue("Key", false));
    }

    [Fact]
    public void Missing_keys_rows_and_cells_fall_back_to_the_key_and_backslash_n_breaks_the_line()
    {
        Row("Sound", r => r.DE = "Töne");
        // In C# source "\\n" is a backslash followed by an n, the two characters that the lookup
        // turns into a line break.
        Row("Two\\nlines", r => r.JA = "一行目\\n二行目");
        Use(LanguageCode.Japanese);

        Assert.Equal("", RefLanguage.GetValue(""));
        Assert.Equal("", RefLanguage.GetValue(null));
        Assert.Equal("No row here", RefLanguage.GetValue("No row here"));
        Assert.Equal("No\\nrow", RefLanguage.GetValue("No\\nrow"));       // no row: the key exactly as given
        Assert.Equal("Sound", RefLanguage.GetValue("Sound"));              // the Japanese cell is empty
        Assert.Equal("一行目\n二行目", RefLanguage.GetValue("Two\\nlines"));

        Use(LanguageCode.English);
        Assert.Equal("Two\nlines", RefLanguage.GetValue("Two\\nlines"));   // the key column breaks too
        Use(LanguageCode.German);
        Assert.Equal("Töne", RefLanguage.GetValue("Sound"));
    }

    [Fact]
    public void Arguments_fill_the_placeholders_in_the_en_US_culture_and_no_arguments_leave_them()
    {
        Row("Level {0}", r => r.JA = "レベル{0}");
        // No cells are filled, so the key itself serves as the format.
        Row("Gold {0:N1}");
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Under German rules N1 would give 1.234,5, so the expected 1,234.5 shows that the
            // thread's culture is not used.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("Level 5", RefLanguage.GetValueParam("Level {0}", new object[] { 5 }));
            // Formatting has to be skipped here, because string.Format throws when {0} has no
            // argument.
            Assert.Equal("Level {0}", RefLanguage.GetValueParam("Level {0}", Array.Empty<object>()));
            Assert.Equal("Level {0}", RefLanguage.GetValueParam("Level {0}", null));
            Assert.Equal("Gold 1,234.5", RefLanguage.GetValueParam("Gold {0:N1}", new object[] { 1234.5 }));
            Use(LanguageCode.Japanese);
            Assert.Equal("レベル12", RefLanguage.GetValueParam("Level {0}", new object[] { 12 }));
        }
        finally
        {
            // The culture stays with the thread, which may go on to run other tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_translation_asking_for_more_arguments_shows_unformatted_and_warns_once()
    {
        // Two ways to fail: {1} asks for a second argument when one is given, and the other cell
        // never closes its brace.
        Row("Level {0}", r => r.FR = "Niveau {1}");
        Row("Broken {0}", r => r.FR = "Cassé {0");
        Use(LanguageCode.French);

        Assert.Equal("Niveau {1}", RefLanguage.GetValueParam("Level {0}", new object[] { 3 }));
        Assert.Equal("Niveau {1}", RefLanguage.GetValueParam("Level {0}", new object[] { 4 }));
        Assert.Equal("Cassé {0", RefLanguage.GetValueParam("Broken {0}", new object[] { 4 }));
        var warnings = Log.Messages(LogLevel.Warning).ToList();
        // Three failed lookups give two warnings, because the repeat of "Niveau {1}" with another
        // argument is not reported again.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Niveau {1}", warnings[0]);
        Assert.Contains("Level {0}", warnings[0]);
        Assert.Empty(Log.Messages(LogLevel.Error));

        // A label bound to it shows the same and the screen goes on.
        var label = Label();
        // Goes through the binding path, where an exception would reach the code that sets up the
        // window.
        Util.SetTextFormat(label, "Level {0}", new object[] { 9 });
        Assert.Equal("Niveau {1}", label.Text);
    }

    [Fact]
    public void A_bound_label_follows_every_language_change_and_a_new_key_at_once()
    {
        Row("Level {0}", r => { r.JA = "レベル{0}"; r.TH = "ด่าน {0}"; });
        Row("Music", r => { r.JA = "音楽"; r.TH = "เพลง"; });
        var label = Label();

        Util.SetTextFormat(label, "Level {0}", new object[] { 7 });
        Assert.Equal("Level 7", label.Text);
        // No step follows, so the label must be rewritten while the setter sends its message. The
        // argument 7 was kept by the proxy.
        Use(LanguageCode.Japanese);
        Assert.Equal("レベル7", label.Text);

        // Setting it again changes the key and arguments of the one proxy it has.
        Util.SetText(label, "Music");
        Assert.Equal("音楽", label.Text);
        // A second proxy would also answer each change and could write the old key over the new
        // one.
        Assert.Single(label.Owner.GetComponents<LangProxy>());
        Use(LanguageCode.Thai);
        Assert.Equal("เพลง", label.Text);

        // Choosing the language already current sends the change again and every label rewrites.
        label.Text = "scribbled over";
        // Counts from here, so the single message expected belongs to the switch just below.
        int sent = 0;
        Send.RegisterMsg(SendType.LangChange, _ => sent++);
        Use(LanguageCode.Thai);
        Assert.Equal(1, sent);
        Assert.Equal("เพลง", label.Text);
        Assert.Equal((int)LanguageCode.Thai, LocalSave.GetInt("CurLanguage", 0));

        // An empty key empties the label.
        Util.SetText(label, "");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_hidden_label_is_texted_at_once_kept_right_while_hidden_and_joins_the_bus_once()
    {
        Row("Sound", r => { r.KO = "효과음"; r.VI = "Âm thanh"; });
        var hidden = Label("hidden", active: false);
        // Taken before binding, so the label's own registration shows up as exactly one more.
        int before = LangChangeHandlers();

        Util.SetText(hidden, "Sound");
        Assert.Equal("Sound", hidden.Text);
        // The object has never been active, so binding alone must have put its proxy on the bus.
        Use(LanguageCode.Korean);
        Assert.Equal("효과음", hidden.Text);

        // Shown for the first time: the proxy starts again, still one registration.
        hidden.Owner.SetActive(true);
        // Registering again on first showing would make this two more, and the label would be
        // rewritten twice per change.
        Assert.Equal(before + 1, LangChangeHandlers());
        Use(LanguageCode.Vietnamese);
        Assert.Equal("Âm thanh", hidden.Text);

        // A label that goes away leaves the bus.
        _host.World.Destroy(hidden.Owner);
        // Gives the destruction a frame to finish before the handlers are counted.
        _host.Step();
        Assert.Equal(before, LangChangeHandlers());
        // A handler left behind would now run for a destroyed label, and the error log is checked
        // for that.
        Use(LanguageCode.Korean);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_proxy_on_an_object_without_a_label_does_nothing_and_breaks_nothing()
    {
        Row("Music", r => r.IT = "Musica");
        var go = new SceneObject("no label");
        var proxy = go.AddComponent<LangProxy>();
        // The key is kept although there is no label to write to, and the language change that
        // follows must cope with a null txt.
        proxy.SetData("Music", null);
        Use(LanguageCode.Italian);
        Assert.Null(proxy.txt);
        Assert.Equal("Music", proxy.baseKey);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_template_label_with_a_proxy_translates_its_authored_text_when_first_shown()
    {
        Row("Settings", r => r.RU = "Настройки");
        Use(LanguageCode.Russian);
        var label = Label("authored", active: false, text: "Settings");
        var proxy = label.Owner.AddComponent<LangProxy>();
        // Adding a proxy to a hidden object does not set it up, so the authored text stands even
        // though Russian is current.
        Assert.Equal("Settings", label.Text);
        Assert.False(proxy.hasInit);

        // First showing takes the label's authored text as the key and then translates it.
        label.Owner.SetActive(true);
        Assert.Equal("Settings", proxy.baseKey);
        Assert.Equal("Настройки", label.Text);
        // Reading English again needs the remembered key; taking the key from the label now would
        // look up "Настройки".
        Use(LanguageCode.English);
        Assert.Equal("Settings", label.Text);
    }

    [Theory]
    [InlineData("Niveau {0,99999}")]
    [InlineData("Niveau {0,-999999}")]
    [InlineData("Niveau {0:D999999999}")]
    [InlineData("Niveau {0:F99999}")]
    public void A_translation_asking_for_a_text_of_thousands_of_characters_shows_unformatted_and_warns(string translation)
    {
        // Valid formats that would build a text of up to a billion characters in one frame.
        Row("Level {0}", r => r.FR = translation);
        Use(LanguageCode.French);
        // The width or digit count is the trouble here, not the argument: {0,99999} alone would
        // pad a 3 to 99999 characters.
        Assert.Equal(translation, RefLanguage.GetValueParam("Level {0}", new object[] { 3 }));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains($"Text \"{translation}\" of key \"Level {{0}}\"", StringComparison.Ordinal));
        // Widths and digit counts a label can hold still format.
        Row("Level {0}", r => r.FR = "Niveau {0,3}{0:D999}");
        // Width 3 pads the 3 with two spaces, which follow the one after Niveau, and D999 writes
        // 998 zeros before the 3. The replaced row is read without another language switch.
        Assert.Equal("Niveau   3" + new string('0', 998) + "3", RefLanguage.GetValueParam("Level {0}", new object[] { 3 }));
    }
}
