namespace Keyfall.Core;

/// <summary>The player's grade (stored) and the experience towards the next one.</summary>
public sealed class GradeMgr : Singleton<GradeMgr>
{
    public const string GRADE_KEY = "Grade";

    private int m_curGrade = 1;
    private int m_curExp;

    public void Init()
    {
        m_curGrade = LocalSave.GetInt(GRADE_KEY, 1, 1, int.MaxValue);
    }

    public int CurGrade
    {
        get => m_curGrade;
        set
        {
            int change = value - m_curGrade;
            m_curGrade = value;
            LocalSave.SetInt(GRADE_KEY, value);
            Send.SendMsg(SendType.GradeChange, change, value);
        }
    }

    /// <summary>Experience gathered in the current grade (not stored).</summary>
    public int CurExp
    {
        get => m_curExp;
        set
        {
            int change = value - m_curExp;
            m_curExp = value;
            Send.SendMsg(SendType.ExpChange, change, value, NeedExp(m_curGrade));
        }
    }

    /// <summary>Experience a grade needs; grows with the grade.</summary>
    public static int NeedExp(int grade) => Math.Max(1, grade) * 100;
}
