using System.Collections;

namespace Wondertrail.Platform.Timing;

/// <summary>
/// A running coroutine: a C# iterator started on a behaviour. It is resumed once per frame after Update and stops
/// when it ends, when it is stopped, or when its object is hidden or destroyed. Yield null for the next frame,
/// a <see cref="YieldInstruction"/> to wait, another iterator or <see cref="Coroutine"/> to wait for it to finish.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();
    private YieldInstruction? waiting;
    private Coroutine? waitingFor;

    internal Coroutine(Scenes.Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>The behaviour that started it.</summary>
    public Scenes.Behaviour Owner { get; }

    /// <summary>True once it has ended or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    /// <summary>Runs the routine up to its next wait. Exceptions are the caller's to contain.</summary>
    internal void Step(Clock clock)
    {
        if (IsDone)
        {
            return;
        }

        if (waiting is not null)
        {
            if (waiting.KeepWaiting(clock))
            {
                return;
            }

            waiting = null;
        }

        if (waitingFor is not null)
        {
            if (!waitingFor.IsDone)
            {
                return;
            }

            waitingFor = null;
        }

        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }

                switch (top.Current)
                {
                    case null:
                        return;
                    case YieldInstruction wait:
                        wait.Begin(clock);
                        waiting = wait;
                        return;
                    case Coroutine other:
                        if (!other.IsDone)
                        {
                            waitingFor = other;
                            return;
                        }

                        continue;
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    default:
                        return;
                }
            }

            IsDone = true;
        }
        catch
        {
            IsDone = true;
            throw;
        }
    }
}
