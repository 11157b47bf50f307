using System.Globalization;

namespace Keyfall.Core;

/// <summary>
/// The one culture the game formats and parses numbers in (tables, saved values, labels, event
/// texts), so "1.5K" and "0.22" read the same on every machine.
/// </summary>
internal static class GameCulture
{
    public static readonly CultureInfo En = CultureInfo.GetCultureInfo("en-US");
}
