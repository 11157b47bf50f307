using System.Globalization;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;

namespace Keyfall.Core;

/// <summary>
/// Parses the game's tab-separated tables: column names on the field line, data rows from the
/// content line on, each row keyed by its first cell. Bad rows are reported and skipped; a bad
/// row never stops the rest.
/// </summary>
public static class D2TableMgr
{
    /// <summary>The rows of a table text; empty when there is no text.</summary>
    public static OrderedDictionary<string, Dictionary<string, string>> LoadTable(TextAsset? tableText, int fieldLine, int contentLine)
    {
        if (tableText is null) return new OrderedDictionary<string, Dictionary<string, string>>();
        return LoadTableByText(tableText.Name, tableText.Text, fieldLine, contentLine);
    }

    public static OrderedDictionary<string, Dictionary<string, string>> LoadTableByText(string tableName, string tableText, int fieldLine, int contentLine)
    {
        var table = new OrderedDictionary<string, Dictionary<string, string>>();
        string[]? fields = null;
        // Empty pieces (blank lines between rows) are not numbered; lines holding only spaces or a
        // carriage return are numbered but skipped.
        var lines = (tableText ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var text = lines[i];
            if (text.Trim().Length == 0) continue;

            if (lineNo == fieldLine)
            {
                fields = text.Split('\t').Select(f => f.Trim()).ToArray();
                continue;
            }
            if (lineNo < contentLine) continue;

            if (fields is null)
            {
                Log.Error(string.Format(GameCulture.En, "ParseTable fieldCnt null(fieldLine: {0}), name: {1}", fieldLine, tableName));
                return table;
            }

            var cells = text.Split('\t');
            if (cells.Length < 2 && cells.Length < fields.Length)
            {
                Log.Error(string.Format(GameCulture.En, "这是一个空行,表:{0} , 行:{1}", tableName, lineNo));
                continue;
            }

            var row = new Dictionary<string, string>(fields.Length);
            for (int c = 0; c < fields.Length; c++)
                row[fields[c]] = c < cells.Length ? cells[c].Trim() : string.Empty;

            var key = cells[0];
            if (!table.TryAdd(key, row))
                Log.Error(string.Format(GameCulture.En, "ParseTable duplicate key, table: {0}, key: {1}, line: {2}", tableName, key, lineNo));
        }
        return table;
    }

    /// <summary>Loads every parsed row into the row cache; always answers true once done.</summary>
    public static bool LoadByTable<TKey, TValue>(Dictionary<TKey, TValue> _table, OrderedDictionary<string, Dictionary<string, string>> tableInfo)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var name = TableName<TValue>();
        int number = 3;
        foreach (var (_, row) in tableInfo)
        {
            try
            {
                LoadGenericLineBySelf(_table, row, number);
            }
            catch (Exception ex) // a bad row never stops the rest of the table
            {
                Log.Exception(ex);
                Log.Error(string.Format(GameCulture.En, "{0}表第{1}行解析错误 字段填写错误或是枚举不存在或是存在空行", name, number));
            }
            number++;
        }
        Log.Info(string.Format(GameCulture.En, "LoadTable:<{0}> end !!! cnt:{1}", name, _table.Count));
        return true;
    }

    /// <summary>Reads one row into a new row object and stores it under its key (a later row wins).</summary>
    public static void LoadGenericLineBySelf<TKey, TValue>(Dictionary<TKey, TValue> _table, Dictionary<string, string> _value, int _line)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var row = new TValue();
        var keyText = _value.TryGetValue(row.GetFirstKeyName(), out var k) ? k : string.Empty;
        var key = ConvertKey<TKey>(keyText);
        try
        {
            row.LoadByLine(_value, _line);
        }
        finally
        {
            row.ClearData();
        }
        _table[key] = row;
    }

    /// <summary>The table file of a row class: its name without "Ref", in lower case.</summary>
    public static string TableName<TValue>() => typeof(TValue).Name.Substring(3).ToLowerInvariant();

    private static TKey ConvertKey<TKey>(string text) where TKey : notnull
    {
        var t = typeof(TKey);
        if (t == typeof(int))
            return (TKey)(object)(int.TryParse(text, NumberStyles.Integer, GameCulture.En, out var i) ? i : 0);
        if (t == typeof(string)) return (TKey)(object)text;
        if (t.IsEnum) return (TKey)Enum.Parse(t, text, ignoreCase: true);
        return (TKey)Convert.ChangeType(text, t, GameCulture.En);
    }
}
