using System.Collections;

namespace Tolvena.Engine;

/// <summary>A running iterator: one step per frame or per wait, on the main thread.</summary>
public sealed class Routine : IWait
{
    readonly Stack<IEnumerator> stack = new();
    internal object? waitingFor;
    internal RoutineStage stage = RoutineStage.Frame;
    long notBefore;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    bool IWait.KeepWaiting => !IsDone;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        stack.Clear();
        waitingFor = null;
        Owner.Forget(this);
    }

    /// <summary>Whether the thing it waits for is over, so that it can take its next step.</summary>
    internal bool Ready()
    {
        switch (waitingFor)
        {
            case null:
                return Time.Frame >= notBefore;
            case IWait wait:
                if (Time.Frame < notBefore)
                    return false;
                try { return !wait.KeepWaiting; }
                catch (Exception e)
                {
                    Fail(e);
                    return false;
                }
            case SceneOperation operation:
                return operation.IsDone;
            case Task task:
                return task.IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs steps until the routine yields something to wait for, or ends.</summary>
    internal void Step()
    {
        waitingFor = null;
        stage = RoutineStage.Frame;
        notBefore = Time.Frame + 1;
        for (var guard = 0; guard < 10_000 && !IsDone; guard++)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            // A step may stop its own routine (its runner finishing, say); the stack is gone then.
            if (IsDone)
                return;
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Wait.EndOfFrameMarker:
                    stage = RoutineStage.EndOfFrame;
                    return;
                case Wait.PhysicsStepMarker:
                    stage = RoutineStage.PhysicsStep;
                    return;
                default:
                    waitingFor = top.Current;
                    return;
            }
        }
    }

    void Fail(Exception e)
    {
        Log.Exception(e, $"A routine on {Owner.SceneObject.Name} failed");
        Stop();
    }
}

internal enum RoutineStage
{
    Frame,
    EndOfFrame,
    PhysicsStep,
}
