using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>A task and the count that completes it (table "task"; not loaded at start-up).</summary>
public sealed class RefTask : RefBase
{
    static RefTask()
    {
        ProcessReset.Register(typeof(RefTask), () => cacheMap.Clear());
    }

    /// <summary>Every row of the table by key, filled once at start-up.</summary>
    public static readonly Dictionary<int, RefTask> cacheMap = new();

    public int TaskId;
    public TaskType TaskType;
    public int Condition;

    public override string GetFirstKeyName() => "TaskId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        TaskId = GetInt("TaskId");
        TaskType = GetEnum<TaskType>("TaskType");
        Condition = GetInt("Condition");
    }

    public static RefTask? GetRef(int id)
    {
        if (cacheMap.TryGetValue(id, out var row)) return row;
        Log.Error("error RefTask key:" + id);
        return null;
    }
}
