/*
 * Checks which language the game starts in and how that choice is kept. Most tests boot a game
 * through GameBoot.Start, whose callback plants the device language or a stored number before
 * start-up reads them, and then compare SettingsMgr, LanguageMgr and the saved number. The others
 * ask LanguageTable and AppInfo directly about the offered list, the desktop locale and language
 * tags. Stored numbers are LanguageCode values, so the tests move between the two by casting.
 */
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;
using Keyfall.Localization;
using Keyfall.UI;

namespace Keyfall.Tests.Localization;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because the managers,
/// the device override and the environment variables are shared by the whole process.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Must match the name the game saves under, since the tests write it before boot and read it
    /// back afterwards.
    /// </summary>
    private const string Key = "CurLanguage";

    [Theory]
    // stored value (0: none), device language → language the game starts in
    [InlineData(22, SystemLanguage.French, LanguageCode.Japanese)]                  // the stored choice wins
    [InlineData(0, SystemLanguage.Portuguese, LanguageCode.Portuguese)]            // first run: the device's language
    [InlineData(0, SystemLanguage.ChineseTraditional, LanguageCode.ChineseTraditional)]
    [InlineData(0, SystemLanguage.Chinese, LanguageCode.ChineseSimplified)]        // Chinese without a script
    [InlineData(0, SystemLanguage.Dutch, LanguageCode.English)]                    // not offered
    [InlineData(0, SystemLanguage.Unknown, LanguageCode.English)]
    [InlineData(9, SystemLanguage.Japanese, LanguageCode.Dutch)]                   // a stored value not offered stays
    [InlineData(6, SystemLanguage.Japanese, LanguageCode.Chinese)]                 // taken as stored, not looked up
    public void Start_up_takes_the_stored_language_else_the_devices_and_stores_the_choice(int stored, SystemLanguage device, LanguageCode expected)
    {
        // Declared outside the callback because the handler registered there counts messages sent
        // during boot, while the check comes after it.
        int changes = 0;
        using var game = GameBoot.Start(_ =>
        {
            AppInfo.SystemLanguageOverride = device;
            // Zero leaves the key absent, as on a first run, instead of storing a 0.
            if (stored != 0) LocalSave.SetInt(Key, stored);
            Send.RegisterMsg(SendType.LangChange, _ => changes++);
        });

        // The static value, both managers and the save must agree. A Dutch device with nothing
        // stored gives English in all three and 10 in the save. The default of -1 equals no
        // expected code, so a choice that was not written fails here.
        Assert.Equal(expected, SettingsMgr.curLang);
        Assert.Equal(expected, SettingsMgr.Instance.CurLang);
        Assert.Equal(expected, LanguageMgr.Instance.CurLang);
        Assert.Equal((int)expected, LocalSave.GetInt(Key, -1));
        // Once from the settings and once from the language manager, both after the tables.
        Assert.Equal(2, changes);
        // Compares sequences, so both managers must keep the table's order as well as its members.
        Assert.Equal(LanguageTable.Offered.Select(e => e.Key), SettingsMgr.Instance.languageDic.Select(e => e.Key));
        Assert.Equal(LanguageTable.Offered.Select(e => e.Key), LanguageMgr.Instance.languageDic.Select(e => e.Key));
    }

    [Fact]
    public void The_fifteen_languages_keep_their_stored_numbers_own_names_and_list_order()
    {
        // Saves hold these numbers, so changing one would make an existing save mean another
        // language.
        Assert.Equal(new[] { 10, 40, 41, 15, 34, 14, 20, 21, 22, 23, 28, 30, 36, 37, 39 },
            LanguageTable.Offered.Select(e => (int)e.Key));
        // Names pair with the numbers above by position: 22 is ninth there and 日本語 is ninth here.
        Assert.Equal(new[]
        {
            "English", "简体中文", "繁體中文", "Deutsch", "Español", "français", "Bahasa Indonesia", "Italiano",
            "日本語", "한국인", "português", "русский", "ไทย", "Türk", "Tiếng Việt",
        }, LanguageTable.Offered.Select(e => e.Value));
    }

    [Fact]
    public void A_stored_language_that_is_not_offered_reads_english_and_is_named_english()
    {
        // Dutch is a defined code that is missing from the offered list, so it stays current after
        // start-up and English comes in only when a text or a name is looked up.
        using var game = GameBoot.Start(_ => LocalSave.SetInt(Key, (int)LanguageCode.Dutch));
        Assert.Equal("Settings", RefLanguage.GetValue("Settings"));
        Assert.Equal("English", SettingsMgr.Instance.GetLanguageDesc(SettingsMgr.curLang));
        // Plain Chinese is not offered either, yet it takes the Simplified name instead of falling
        // back to English as Dutch does.
        Assert.Equal("简体中文", SettingsMgr.Instance.GetLanguageDesc(LanguageCode.Chinese));
        Assert.Equal("简体中文", SettingsMgr.Instance.GetLanguageDesc(LanguageCode.ChineseSimplified));
        Assert.Equal("繁體中文", SettingsMgr.Instance.GetLanguageDesc(LanguageCode.ChineseTraditional));
        Assert.Equal("ไทย", SettingsMgr.Instance.GetLanguageDesc(LanguageCode.Thai));
    }

    [Fact]
    public void The_language_managers_copy_stores_and_announces_but_the_texts_follow_the_settings()
    {
        using var game = GameBoot.Start(_ => AppInfo.SystemLanguageOverride = SystemLanguage.German);
        int changes = 0;
        // Registered after boot, so the messages start-up sends are not counted.
        Send.RegisterMsg(SendType.LangChange, _ => changes++);

        // Moves only this manager's copy, the saved number and the bus. RefLanguage follows
        // SettingsMgr, so the texts stay German although the save now says Korean.
        LanguageMgr.Instance.SwitchLanguage(LanguageCode.Korean);
        Assert.Equal(1, changes);
        Assert.Equal(LanguageCode.Korean, LanguageMgr.Instance.CurLang);
        Assert.Equal((int)LanguageCode.Korean, LocalSave.GetInt(Key, 0));
        Assert.Equal(LanguageCode.German, SettingsMgr.curLang);
        Assert.Equal("Einstellungen", RefLanguage.GetValue("Settings"));
    }

    [Fact]
    public void The_first_choice_sticks_when_the_device_language_changes_later()
    {
        // A folder of its own lets the two boots share one save without touching that of another
        // run.
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is quit and disposed before the folder is read again, so the second
            // boot depends on what reached the disk.
            using (var first = GameBoot.Start(_ => AppInfo.SystemLanguageOverride = SystemLanguage.Dutch, dir))
                first.World.Quit();
            // 10 is English, the fallback for Dutch. Had the fallback not been stored, the
            // Japanese device would decide the second start.
            Assert.Equal(10, new PreferenceStore(dir).GetInt(Key));

            using var again = GameBoot.Start(_ => AppInfo.SystemLanguageOverride = SystemLanguage.Japanese, dir);
            Assert.Equal(LanguageCode.English, SettingsMgr.curLang);
        }
        finally
        {
            // A boot that fails early may leave no folder, and deleting a missing one would throw
            // and hide the first failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_loading_screen_shows_its_key_until_the_tables_are_in_then_follows_the_language()
    {
        using var game = GameBoot.Start(_ => AppInfo.SystemLanguageOverride = SystemLanguage.Thai);
        game.Host.Advance(1f);
        // Hidden by now, and already in Thai for the next time it shows.
        var loading = LoadingWindow.Instance!;
        Assert.False(loading.Owner.ActiveSelf);
        Assert.Equal("กำลังโหลด...", loading.Node.Find("Progress/Text")!.Owner.GetComponent<Keyfall.Engine.UI.UIText>()!.Text);
        // The window's fonts draw Han characters the way the chosen language writes them.
        Assert.Equal(SystemLanguage.Thai, AppInfo.TextLanguage);
        // No frame is advanced between setting and checking, so the setter itself must update the
        // text language.
        SettingsMgr.Instance.CurLang = LanguageCode.Japanese;
        Assert.Equal(SystemLanguage.Japanese, AppInfo.TextLanguage);
        SettingsMgr.Instance.CurLang = LanguageCode.ChineseTraditional;
        Assert.Equal(SystemLanguage.ChineseTraditional, AppInfo.TextLanguage);
        // A language that is not offered draws as English, matching the texts it reads.
        SettingsMgr.Instance.CurLang = LanguageCode.Dutch;
        Assert.Equal(SystemLanguage.English, AppInfo.TextLanguage);
    }

    [Theory]
    // LC_ALL, LC_MESSAGES, LANG → the language the game starts in on a first run
    [InlineData("", "", "pt_BR.UTF-8", LanguageCode.Portuguese)]
    [InlineData("", "", "zh_TW.UTF-8", LanguageCode.ChineseTraditional)]
    [InlineData("", "", "zh_HK", LanguageCode.ChineseTraditional)]
    [InlineData("", "", "zh_CN.UTF-8", LanguageCode.ChineseSimplified)]
    [InlineData("", "", "zh", LanguageCode.ChineseSimplified)]
    [InlineData("", "", "th_TH.UTF-8", LanguageCode.Thai)]
    [InlineData("", "", "nl_NL.UTF-8", LanguageCode.English)]
    [InlineData("", "ko_KR.UTF-8", "de_DE.UTF-8", LanguageCode.Korean)]           // messages outrank LANG
    [InlineData("ja_JP.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", LanguageCode.Japanese)] // LC_ALL outranks both
    [InlineData("", "", "vi_VN@euro", LanguageCode.Vietnamese)]
    public void The_device_language_is_read_from_the_desktop_locale(string all, string messages, string lang, LanguageCode expected)
    {
        var names = new[] { "LC_ALL", "LC_MESSAGES", "LANG" };
        var saved = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            // All three are set on each row, because a value left from the machine, such as its
            // own LC_ALL, would outrank the one under test.
            Environment.SetEnvironmentVariable("LC_ALL", all);
            Environment.SetEnvironmentVariable("LC_MESSAGES", messages);
            Environment.SetEnvironmentVariable("LANG", lang);
            using var host = GameHost.New();
            Assert.Equal(expected, LanguageTable.StartupChoice());
        }
        finally
        {
            // The environment belongs to the process, so later tests would see these values. A
            // saved null removes the variable again.
            for (int i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], saved[i]);
        }
    }

    [Fact]
    public void Chinese_without_a_region_is_the_devices_code_six()
    {
        Assert.Equal(SystemLanguage.Chinese, AppInfo.FromTag("zh"));
        Assert.Equal(SystemLanguage.Chinese, AppInfo.FromTag("zh.UTF-8"));
        // FromSystem keeps the scriptless code 6; it is StartupChoice that turns a bare zh into
        // ChineseSimplified.
        Assert.Equal(6, (int)LanguageTable.FromSystem(SystemLanguage.Chinese));
        Assert.Equal(SystemLanguage.ChineseSimplified, AppInfo.FromTag("zh-Hans"));
        Assert.Equal(SystemLanguage.ChineseTraditional, AppInfo.FromTag("zh-Hant"));
    }

    [Theory]
    [InlineData(9999)]
    [InlineData(-1)]
    public void A_stored_number_that_is_no_language_is_reported_and_the_device_decides(int stored)
    {
        // Neither number is defined in LanguageCode, unlike 9 for Dutch, which is kept although it
        // is not offered.
        using var game = GameBoot.Start(_ =>
        {
            AppInfo.SystemLanguageOverride = SystemLanguage.German;
            LocalSave.SetInt(Key, stored);
        });
        Assert.Equal(LanguageCode.German, SettingsMgr.curLang);
        // Compares the whole message, so rewording the warning breaks this test.
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m == $"Stored CurLanguage = {stored} is no language; the device's language is used");
    }
}
