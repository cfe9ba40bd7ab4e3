/*
 * Polls a boolean in a routine and raises one event when it reaches the wanted state. Starting a
 * check first stops the one in progress, so a module keeps a single pending check.
 */
using System.Collections;

namespace Tolvena.Kit;

/// <summary>Checks a condition once a frame and raises an event when it holds.</summary>
public class WaitUntilModule : TolvenaModule
{
    public BooleanReference booleanValueReference = new();
    public bool useInverseValue;
    public PersistentEvent onConditionCheckingDone = new();

    [NotStored] Routine? m_WaitUntilRoutine;

    public void CheckWaitUntilCondition()
    {
        StopChecking();
        var routine = StartRoutine(Checking());
        // A condition that already holds can finish the routine inside StartRoutine, so a finished
        // one is not kept.
        m_WaitUntilRoutine = routine.IsDone ? null : routine;
    }

    public void StopChecking()
    {
        StopRoutine(m_WaitUntilRoutine);
        m_WaitUntilRoutine = null;
    }

    IEnumerator Checking()
    {
        // With useInverseValue false this waits while the value is false; with true, while it is
        // true.
        while (booleanValueReference.GetValue == useInverseValue)
            yield return null;
        // Cleared before the event, so a check that a listener starts from a later frame keeps its
        // own handle.
        m_WaitUntilRoutine = null;
        Raise.Event(onConditionCheckingDone);
    }
}
