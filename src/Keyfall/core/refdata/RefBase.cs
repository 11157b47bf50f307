using System.Globalization;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>
/// Base of every table row. A row reads its columns by name from the row map being loaded;
/// empty or unreadable cells give the type's default, a missing column is reported.
/// </summary>
public class RefBase
{
    private const string ColumnError = "表\"{0}\"：第{1}行第{2}列数据填写错误: {3}";

    static RefBase()
    {
        ProcessReset.Register(typeof(RefBase), () => lineValue = null);
    }

    /// <summary>The row map being read; set for the length of one row load.</summary>
    public static Dictionary<string, string>? lineValue;

    /// <summary>The row's line number in the table.</summary>
    public int line;

    /// <summary>The name of the key column.</summary>
    public virtual string GetFirstKeyName() => "refbase";

    public virtual void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        lineValue = _value;
        line = _line;
    }

    public void ClearData() => lineValue = null;

    public int GetInt(string key)
    {
        if (!TryCell(key, out var cell) || cell.Length == 0) return 0;
        return int.TryParse(cell, NumberStyles.Integer, GameCulture.En, out var v) ? v : 0;
    }

    public float GetFloat(string key)
    {
        if (!TryCell(key, out var cell) || cell.Length == 0) return 0f;
        return float.TryParse(cell, NumberStyles.Float, GameCulture.En, out var v) ? v : 0f;
    }

    public bool GetBool(string key)
    {
        if (!TryCell(key, out var cell) || cell.Length == 0) return false;
        if (bool.TryParse(cell, out var v)) return v;
        ReportColumn(key, cell);
        return false;
    }

    public string GetString(string key) => TryCell(key, out var cell) ? cell : string.Empty;

    /// <summary>
    /// The member named by the cell (any letter case); the zero member when empty. A name that is
    /// not a member fails the row, which the table loader reports and skips.
    /// </summary>
    public object GetEnum(string key, Type type)
    {
        if (!TryCell(key, out var cell) || cell.Length == 0) return Enum.ToObject(type, 0);
        // Enum.Parse would also take "99" and give a value that is no member at all.
        if (!Enum.TryParse(type, cell, ignoreCase: true, out var value) || !Enum.IsDefined(type, value!))
            throw new FormatException($"{cell} is not a member of {type.Name}");
        return value!;
    }

    public T GetEnum<T>(string key) where T : struct, Enum => (T)GetEnum(key, typeof(T));

    private bool TryCell(string key, out string cell)
    {
        if (lineValue is not null && lineValue.TryGetValue(key, out var found))
        {
            cell = found;
            return true;
        }
        ReportColumn(key, string.Empty);
        cell = string.Empty;
        return false;
    }

    private void ReportColumn(string key, string text) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, ColumnError, GetType().Name, line, key, text));
}
