using System.Collections;

namespace Oche.Core.Platform;

/// <summary>A wait yielded by a coroutine; yielding null waits for the next frame.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = Math.Max(0, seconds);
}

/// <summary>A coroutine wait that ends on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>One timed task; cancelled tasks never run again.</summary>
public sealed class ScheduledTask
{
    internal ScheduledTask(TaskScope scope, double due, double period, Action action, long order)
    {
        Scope = scope;
        Due = due;
        Period = period;
        Action = action;
        Order = order;
    }

    internal TaskScope Scope { get; }
    internal double Due { get; set; }
    internal double Period { get; }
    internal Action Action { get; }
    internal long Order { get; set; }

    public bool IsCancelled { get; private set; }

    /// <summary>True once a one-time task has run (and a coroutine has ended).</summary>
    public bool IsFinished { get; internal set; }

    public bool IsRepeating => Period > 0;

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Timed tasks on the main thread. Each frame runs the tasks that are due, by due time and then by
/// order of creation; a task created while tasks run waits for the next frame.
/// </summary>
public sealed class Scheduler(IClock clock)
{
    private readonly List<ScheduledTask> tasks = [];
    private readonly List<ScheduledTask> due = [];
    private long nextOrder;
    private bool running;

    public IClock Clock { get; } = clock;

    /// <summary>A new scope; cancelling it cancels every task created through it.</summary>
    public TaskScope CreateScope(string name) => new(this, name);

    public int PendingCount => tasks.Count(t => !t.IsCancelled);

    /// <summary>The due time of the earliest live task, or null when none waits.</summary>
    public double? NextDue()
    {
        double? next = null;
        foreach (var task in tasks)
            if (!task.IsCancelled && (next is null || task.Due < next))
                next = task.Due;
        return next;
    }

    internal ScheduledTask Add(TaskScope scope, double delay, double period, Action action)
    {
        var task = new ScheduledTask(scope, Clock.Now + Math.Max(0, delay), period, action, nextOrder++);
        tasks.Add(task);
        return task;
    }

    internal void Requeue(ScheduledTask task, double due)
    {
        task.Due = due;
        task.Order = nextOrder++;
        task.IsFinished = false;
        tasks.Add(task);
    }

    /// <summary>Runs every task due now, once each.</summary>
    public void RunDue()
    {
        if (running)
            return;
        var now = Clock.Now;
        var limit = nextOrder;
        tasks.RemoveAll(t => t.IsCancelled);
        foreach (var task in tasks)
            if (task.Due <= now && task.Order < limit)
                due.Add(task);
        if (due.Count == 0)
            return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var task in due)
            tasks.Remove(task);
        running = true;
        try
        {
            foreach (var task in due)
            {
                if (task.IsCancelled || task.Scope.IsCancelled)
                    continue;
                if (task.IsRepeating)
                {
                    var next = task.Due + task.Period;
                    Requeue(task, next <= now ? now + task.Period : next);
                }
                else
                {
                    task.IsFinished = true;
                }
                task.Action();
            }
        }
        finally
        {
            running = false;
            due.Clear();
        }
    }
}

/// <summary>
/// The tasks of one owner (a screen, a board link). The owner cancels the scope when it goes,
/// so nothing it started runs after it.
/// </summary>
public sealed class TaskScope
{
    private readonly Scheduler scheduler;
    private readonly List<ScheduledTask> owned = [];

    internal TaskScope(Scheduler scheduler, string name)
    {
        this.scheduler = scheduler;
        Name = name;
    }

    public string Name { get; }

    public bool IsCancelled { get; private set; }

    public double Now => scheduler.Clock.Now;

    /// <summary>Runs the action once, the given seconds from now.</summary>
    public ScheduledTask After(double seconds, Action action) => Track(scheduler.Add(this, seconds, 0, action));

    /// <summary>Runs the action first after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public ScheduledTask Every(double first, double period, Action action)
    {
        if (period <= 0)
            throw new ArgumentOutOfRangeException(nameof(period), period, "a repeating task needs a period above zero");
        return Track(scheduler.Add(this, first, period, action));
    }

    /// <summary>
    /// Runs a coroutine: its first step on the next frame, then after each yielded wait
    /// (null: the next frame; <see cref="WaitForSeconds"/>; <see cref="WaitUntil"/>).
    /// Cancelling the returned task stops it between steps.
    /// </summary>
    public ScheduledTask Start(IEnumerator routine)
    {
        ScheduledTask? handle = null;
        Func<bool>? until = null;
        void Step()
        {
            if (until is not null)
            {
                if (!until())
                {
                    Continue(0);
                    return;
                }
                until = null;
            }
            if (!routine.MoveNext())
                return;
            switch (routine.Current)
            {
                case null:
                    Continue(0);
                    break;
                case WaitForSeconds wait:
                    Continue(wait.Seconds);
                    break;
                case WaitUntil wait:
                    until = wait.Condition;
                    Continue(0);
                    break;
                case var other:
                    throw new InvalidOperationException($"a coroutine yielded {other.GetType().Name}, which is not a wait");
            }
        }
        void Continue(double seconds)
        {
            if (!handle!.IsCancelled && !IsCancelled)
                scheduler.Requeue(handle, Now + seconds);
        }
        handle = Track(scheduler.Add(this, 0, 0, Step));
        return handle;
    }

    public static void Cancel(ScheduledTask? task) => task?.Cancel();

    /// <summary>Cancels every task of the scope, now and for good.</summary>
    public void CancelAll()
    {
        IsCancelled = true;
        foreach (var task in owned)
            task.Cancel();
        owned.Clear();
    }

    private ScheduledTask Track(ScheduledTask task)
    {
        if (IsCancelled)
        {
            task.Cancel();
            return task;
        }
        owned.RemoveAll(t => t.IsCancelled || t.IsFinished);
        owned.Add(task);
        return task;
    }
}
