namespace Keyfall.Core;

/// <summary>Tasks: a count per task type (stored under the type's name) that completes tasks when it reaches their condition.</summary>
public sealed class TaskMgr : Singleton<TaskMgr>
{
    public const string TASK_COMPLETE_KEY = "TaskComplete";

    public void Init() => Send.RegisterMsg(SendType.TaskValueChange, OnTaskValueChange);
    public void Clear() => Send.UnregisterMsg(SendType.TaskValueChange, OnTaskValueChange);

    public static bool IsComplete(int taskId) => LocalSave.GetBool(TASK_COMPLETE_KEY + taskId, false);

    /// <summary>A count changed: [0] its task type. Tasks of that type whose condition is now met complete, once.</summary>
    public void OnTaskValueChange(object[] _objs)
    {
        if (!Payload.TryGet(_objs, 0, SendType.TaskValueChange, out TaskType type)) return;
        int value = LocalSave.GetInt(type, 0);
        foreach (var task in RefTask.cacheMap.Values.Where(t => t.TaskType == type).ToList())
        {
            if (IsComplete(task.TaskId) || value < task.Condition) continue;
            LocalSave.SetBool(TASK_COMPLETE_KEY + task.TaskId, true);
            Send.SendMsg(SendType.TaskComplete, task.TaskId);
        }
    }
}
