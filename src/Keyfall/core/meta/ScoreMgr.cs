/*
 * Setting Score announces the change and, past the record, assigns BestScore, which stores it and
 * sends TaskValueChange.
 */
namespace Keyfall.Core;

/// <summary>The score of the current run and the best score ever (stored under its task name).</summary>
public sealed class ScoreMgr : Singleton<ScoreMgr>
{
    private int m_score;
    private int m_bestScore;

    public void Init()
    {
        m_bestScore = LocalSave.GetInt(nameof(TaskType.BestScore), 0, 0, int.MaxValue);
    }

    public int Score
    {
        get => m_score;
        set
        {
            int change = value - m_score;
            m_score = value;
            Send.SendMsg(SendType.ScoreChange, change, value);
            // Strictly greater, so equalling the record neither saves nor announces it again.
            if (value > m_bestScore) BestScore = value;
        }
    }

    public int BestScore
    {
        get => m_bestScore;
        set
        {
            m_bestScore = value;
            // Stored before the message goes out, because TaskMgr's handler reads the count back
            // from LocalSave.
            LocalSave.SetInt(TaskType.BestScore, value);
            Send.SendMsg(SendType.TaskValueChange, TaskType.BestScore);
        }
    }
}
