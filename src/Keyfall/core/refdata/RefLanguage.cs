using Keyfall.Engine.Hosting;

namespace Keyfall.Core;

/// <summary>
/// A row of the language table: the key column is the English text itself, the other columns
/// hold its translations. Lookups by language live with the localization code (partial class).
/// </summary>
public sealed partial class RefLanguage : RefBase
{
    static RefLanguage()
    {
        ProcessReset.Register(typeof(RefLanguage), () =>
        {
            cacheMap.Clear();
            ResetLookup();
        });
    }

    /// <summary>Every row by key, filled once at start-up.</summary>
    public static readonly Dictionary<string, RefLanguage> cacheMap = new();

    public string Key = string.Empty;
    public string CN = string.Empty;
    public string DE = string.Empty;
    public string ES = string.Empty;
    public string FR = string.Empty;
    public string ID = string.Empty;
    public string IT = string.Empty;
    public string JA = string.Empty;
    public string KO = string.Empty;
    public string PT = string.Empty;
    public string RU = string.Empty;
    public string TH = string.Empty;
    public string TR = string.Empty;
    public string VI = string.Empty;
    public string ZH_TW = string.Empty;

    public override string GetFirstKeyName() => "Key";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Key = GetString("Key");
        CN = GetString("CN");
        DE = GetString("DE");
        ES = GetString("ES");
        FR = GetString("FR");
        ID = GetString("ID");
        IT = GetString("IT");
        JA = GetString("JA");
        KO = GetString("KO");
        PT = GetString("PT");
        RU = GetString("RU");
        TH = GetString("TH");
        TR = GetString("TR");
        VI = GetString("VI");
        ZH_TW = GetString("ZH_TW");
    }
}
