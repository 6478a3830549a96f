/*
 * Runs one routine as a stack of enumerators and records what it waits for. IsReady checks that
 * wait against the given times and frame, and Step advances the top enumerator until a yield sets
 * a new wait or the stack runs out. Stop can end the routine at any point, even from inside its
 * own MoveNext.
 */
using System.Collections;

namespace Korvo.Platform.Behaviours;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The root lies at the bottom and the innermost nested enumerator on top; a parent continues
    /// only once the one above it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private RoutineScheduler? _scheduler;

    internal Coroutine(Behaviour owner, IEnumerator root, RoutineScheduler? scheduler)
    {
        Owner = owner;
        Root = root;
        _scheduler = scheduler;
        _stack.Push(root);
        // Without a scheduler the routine counts as already ended, so another routine that yields
        // it does not wait.
        IsRunning = scheduler != null;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    public bool IsRunning { get; private set; }

    internal WaitKind Wait { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long LastStepFrame { get; private set; }

    internal CustomYieldInstruction? Custom { get; private set; }

    internal Coroutine? Awaited { get; private set; }

    internal static Coroutine Finished(Behaviour owner, IEnumerator root) => new(owner, root, null);

    /// <summary>Stops the routine; it is not resumed again.</summary>
    public void Stop()
    {
        IsRunning = false;
        _scheduler = null;
    }

    internal bool IsReady(double time, double real, long frame)
    {
        // Allows one step per frame: after a step in frame 12 it is not ready before frame 13,
        // even for a wait of zero seconds.
        if (frame <= LastStepFrame)
        {
            return false;
        }

        // Absorbs rounding in summed frame times: ten additions of 0.1 fall just short of 1 but
        // still meet a ResumeAt of 1.
        const double epsilon = 1e-7;
        return Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => time + epsilon >= ResumeAt,
            WaitKind.Real => real + epsilon >= ResumeAt,
            WaitKind.Custom => !Custom!.KeepWaiting,
            WaitKind.Routine => !Awaited!.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs the routine until its next yield; false once it ended or was stopped.</summary>
    internal bool Step(double time, double real, long frame, Action<Exception> onError)
    {
        LastStepFrame = frame;
        Custom = null;
        Awaited = null;
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                onError(ex);
                Stop();
                return false;
            }

            // The code just run may have stopped this routine, and its yield must then not set a
            // wait.
            if (!IsRunning)
            {
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return false;
                }

                // The parent resumes within the same step, so the end of a nested routine costs no
                // extra frame.
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    return true;
                case WaitForSeconds w:
                    Wait = WaitKind.Scaled;
                    ResumeAt = time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    Wait = WaitKind.Real;
                    ResumeAt = real + w.Seconds;
                    return true;
                case CustomYieldInstruction c:
                    Wait = WaitKind.Custom;
                    Custom = c;
                    return true;
                // Waiting on itself would never end, so that case, like a routine already ended,
                // falls to the next one and carries on at once.
                case Coroutine other when other.IsRunning && other != this:
                    Wait = WaitKind.Routine;
                    Awaited = other;
                    return true;
                case Coroutine:
                    continue;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                // An unrecognised value, such as a number, waits one frame, as null does.
                default:
                    Wait = WaitKind.NextFrame;
                    return true;
            }
        }

        return false;
    }
}

internal enum WaitKind
{
    /// <summary>
    /// Being the first member, this is the wait of a routine that has not stepped yet.
    /// </summary>
    NextFrame,
    Scaled,
    Real,
    Custom,
    Routine,
}
