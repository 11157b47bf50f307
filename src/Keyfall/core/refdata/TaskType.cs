namespace Keyfall.Core;

/// <summary>What a task counts. The member names are also the preference keys of the counts.</summary>
public enum TaskType
{
    Nothing = 0,
    SignInDay = 1,
    GradeNum = 2,
    BestScore = 3,
    GameTimes = 4,
    ReliveTimes = 5,
}
