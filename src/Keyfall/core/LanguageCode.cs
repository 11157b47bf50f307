namespace Keyfall.Core;

/// <summary>
/// The device's numbering of system languages. The number is what "CurLanguage" stores, so it
/// is part of the saved format and must never be renumbered. Only the fifteen languages of
/// <see cref="LanguageTable"/> are offered; any other number reads the English texts.
/// </summary>
public enum LanguageCode
{
    /// <summary>Chinese with no script given; the game shows Simplified Chinese for it.</summary>
    Chinese = 6,
    Dutch = 9,
    English = 10,
    French = 14,
    German = 15,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    Thai = 36,
    Turkish = 37,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}
