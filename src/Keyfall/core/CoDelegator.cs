using System.Collections;
using Keyfall.Engine.Timing;

namespace Keyfall.Core;

/// <summary>Hosts the game's timed routines on the start-up object, which lives for the whole run.</summary>
public sealed class CoDelegator : SingletonMonoBehavior<CoDelegator>
{
    /// <summary>Starts a routine on the host and returns its handle.</summary>
    public static RoutineHandle Coroutine(IEnumerator routine) => Instance.StartRoutine(routine);

    public static void StopCoroutineEx(IEnumerator routine) => Instance.StopRoutine(routine);
    public static void StopCoroutineEx(RoutineHandle? handle) => Instance.StopRoutine(handle);
    public static void StopCoroutineEx(string routineName) => Instance.StopRoutine(routineName);
}
