/*
 * Keeps two lists, running coroutines and delayed calls made by method name, and advances both in
 * Run. Stopping or cancelling only marks an entry, and Run drops marked entries after each pass,
 * so indexes stay valid while user code runs in the middle of a loop. Exceptions from a coroutine
 * step are caught and reported, so one failing routine doesn't hold up the others.
 */
using System.Collections;
using System.Reflection;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Timing;

/// <summary>Runs coroutines and delayed calls after Update each frame, in the order they were started.</summary>
internal sealed class Scheduler(GameRuntime runtime)
{
    /// <summary>
    /// Shared by all schedulers, so FindMethod locks it. A null value records that the lookup found
    /// nothing.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];
    private readonly List<Coroutine> routines = [];
    private readonly List<DelayedCall> calls = [];

    /// <summary>
    /// Finished routines stay listed until the next Run, so they are filtered out here.
    /// </summary>
    public int RunningCount => routines.Count(r => !r.IsDone);

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            runtime.Log.Error($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            return null;
        }

        var co = new Coroutine(owner, routine);
        routines.Add(co);
        // The first step runs at once, inside Start, so a routine that never waits is already done
        // when it is returned.
        StepContained(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public void Invoke(Behaviour owner, string methodName, float seconds, float repeat)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            runtime.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        // A negative delay counts as zero. A repeat of zero or less fires once.
        calls.Add(new DelayedCall(owner, methodName, method, runtime.Time.Time + Math.Max(0, seconds), repeat));
    }

    public void CancelInvoke(Behaviour owner, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && (methodName is null || c.Name == methodName))
            {
                c.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string methodName) =>
        calls.Any(c => !c.Cancelled && c.Owner == owner && c.Name == methodName);

    /// <summary>Resumes every coroutine once, then fires the delayed calls that are due.</summary>
    public void Run()
    {
        // Routines started during this pass lie beyond the count. They have had their first step
        // in Start and resume on the next Run.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = routines[i];
            // A routine whose object is inactive is skipped here but stays in the list.
            if (!co.IsDone && co.Owner.GameObject.ActiveInHierarchy)
            {
                StepContained(co);
            }
        }

        routines.RemoveAll(r => r.IsDone);

        var now = runtime.Time.Time;
        // A call added by a fired method waits for the next Run, even with no delay.
        var due = calls.Count;
        for (var i = 0; i < due; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Due > now)
            {
                continue;
            }

            if (c.Repeat > 0)
            {
                // Counts from the due time, not from now, so late frames cause no drift: due 1.0,
                // repeat 0.5, run at 1.2 gives 1.5. It fires at most once per Run.
                c.Due += c.Repeat;
            }
            else
            {
                // Marked before the method runs, so IsInvoking no longer counts this call from
                // inside it.
                c.Cancelled = true;
            }

            if (c.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }

            runtime.Lifecycle.Call(c.Owner, c.Name, b => c.Method.Invoke(b, null));
        }

        calls.RemoveAll(c => c.Cancelled);
    }

    private void StepContained(Coroutine co)
    {
        try
        {
            co.Step(runtime.Time);
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"coroutine of {co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}'");
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var m))
            {
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    // Reflection on a derived type omits private methods of its bases, so each
                    // level is searched by itself, the most derived first.
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }

                MethodCache[(type, name)] = m;
            }

            return m;
        }
    }

    private sealed class DelayedCall(Behaviour owner, string name, MethodInfo method, double due, float repeat)
    {
        public Behaviour Owner { get; } = owner;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Cancelled { get; set; }
    }
}
