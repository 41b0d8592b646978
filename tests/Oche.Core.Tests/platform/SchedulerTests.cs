/*
 * Tests the scheduler, its scopes and coroutines, the main-thread queue and the random number
 * source without real waiting. The xUnit runner creates a new SchedulerTests for each test, so the
 * clock, scheduler, scope and the list of what ran start empty. Tests plan tasks on the scope,
 * move time with Frame and compare the list. Tasks run inside RunDue, so nothing happens between
 * frames.
 */
using System.Collections;
using Oche.Core.Platform;
using Oche.Testing;

namespace Oche.Core.Tests.Platform;

public class SchedulerTests
{
    private readonly ManualClock clock = new();
    private readonly Scheduler scheduler;
    private readonly TaskScope scope;
    private readonly List<string> ran = [];

    public SchedulerTests()
    {
        scheduler = new Scheduler(clock);
        scope = scheduler.CreateScope("test");
    }

    /// <summary>
    /// Stands for one frame of the app: time moves first, then the due tasks run, so a task sees
    /// the time at the end of the frame in clock.Now.
    /// </summary>
    private void Frame(double seconds)
    {
        clock.Advance(seconds);
        scheduler.RunDue();
    }

    [Fact]
    public void Due_tasks_run_by_due_time_then_by_order_of_creation()
    {
        scope.After(0.5, () => ran.Add("b"));
        scope.After(0.2, () => ran.Add("a"));
        scope.After(0.5, () => ran.Add("c"));
        scope.After(0.6, () => ran.Add("later"));

        Frame(0.1);
        Assert.Empty(ran);
        // Time is now 0.55, past 0.2 and 0.5 but short of 0.6. Tasks b and c are due together, so
        // the order of creation decides between them.
        Frame(0.45);
        Assert.Equal(["a", "b", "c"], ran);
        Frame(0.05);
        Assert.Equal(["a", "b", "c", "later"], ran);
        Frame(5);
        Assert.Equal(4, ran.Count);
    }

    [Fact]
    public void A_task_added_while_tasks_run_waits_for_the_next_frame()
    {
        scope.After(0.1, () =>
        {
            ran.Add("first");
            // A delay of zero is due at once, yet it must not join the pass that is running;
            // otherwise a task that keeps adding itself would never let the frame end.
            scope.After(0, () => ran.Add("added"));
        });

        Frame(0.2);
        Assert.Equal(["first"], ran);
        // The clock stands still here: a new pass is enough to run the added task.
        scheduler.RunDue();
        Assert.Equal(["first", "added"], ran);
    }

    [Fact]
    public void A_repeating_task_keeps_its_period_and_skips_what_a_long_frame_missed()
    {
        var times = new List<double>();
        scope.Every(1.0, 1.0, () => times.Add(clock.Now));

        // Thirty-five frames of 0.1 reach 3.5 seconds, which covers the runs due at 1, 2 and 3.
        for (var i = 0; i < 35; i++)
            Frame(0.1);
        Assert.Equal(3, times.Count);
        // The jump from 3.5 to 13.5 passes ten due times, 4 to 13, but the count grows by only one
        // over this frame and the next.
        Frame(10);
        Frame(0.1);
        Assert.Equal(4, times.Count);
    }

    [Fact]
    public void Cancelled_tasks_and_the_tasks_of_a_cancelled_scope_never_run()
    {
        var other = scheduler.CreateScope("other");
        var one = scope.After(0.1, () => ran.Add("one"));
        scope.Every(0.1, 0.1, () => ran.Add("every"));
        other.After(0.1, () => ran.Add("other"));
        one.Cancel();

        Frame(0.15);
        Assert.Equal(["every", "other"], ran);
        scope.CancelAll();
        // A cancelled scope stays cancelled: a task added afterwards does not run and leaves no
        // due time behind.
        scope.After(0, () => ran.Add("after cancel"));
        Frame(1);
        Assert.Equal(["every", "other"], ran);
        Assert.Null(scheduler.NextDue());
    }

    [Fact]
    public void A_task_may_cancel_a_later_task_of_the_same_frame()
    {
        // Declared before the first task because that task's callback captures it. The callback
        // runs only in Frame, when the variable has been set.
        ScheduledTask? second = null;
        scope.After(0.1, () => second!.Cancel());
        second = scope.After(0.1, () => ran.Add("second"));

        Frame(0.2);
        Assert.Empty(ran);
    }

    private IEnumerator Routine(Func<bool> gate)
    {
        // The invariant culture keeps the decimal point, so the expected texts match on a machine
        // set to a decimal comma.
        ran.Add("start " + clock.Now.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(1.0);
        ran.Add("waited " + clock.Now.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        yield return null;
        ran.Add("next frame");
        yield return new WaitUntil(gate);
        ran.Add("gate open");
    }

    [Fact]
    public void A_coroutine_steps_through_its_waits()
    {
        var open = false;
        var task = scope.Start(Routine(() => open));

        // Start alone runs nothing; the first step comes with this frame, at 0.1. The wait of one
        // second counts from there, so it is over at 1.1 and not at 0.6.
        Frame(0.1);
        Assert.Equal(["start 0.1"], ran);
        Frame(0.5);
        Assert.Single(ran);
        Frame(0.5);
        Assert.Equal(["start 0.1", "waited 1.1"], ran);
        Frame(0.1);
        Assert.Equal("next frame", ran[^1]);
        // Two frames pass with the gate closed; the routine stays at its WaitUntil and adds
        // nothing.
        Frame(0.1);
        Frame(0.1);
        Assert.Equal(3, ran.Count);
        open = true;
        Frame(0.1);
        Assert.Equal("gate open", ran[^1]);
        Frame(0.1);
        Assert.True(task.IsFinished);
        Assert.Null(scheduler.NextDue());
    }

    [Fact]
    public void A_cancelled_coroutine_stops_between_steps()
    {
        var task = scope.Start(Routine(() => true));
        Frame(0.1);
        task.Cancel();
        Frame(2);
        Assert.Equal(["start 0.1"], ran);
    }

    [Fact]
    public void The_main_thread_queue_runs_posts_from_other_threads_and_defers_what_they_post()
    {
        var queue = new MainThreadQueue();
        // Only Post is called from several threads. The list is not thread-safe, but it is filled
        // inside Drain, on the test's own thread.
        Parallel.For(0, 100, i => queue.Post(() => ran.Add("x")));
        queue.Post(() => queue.Post(() => ran.Add("posted while draining")));

        queue.Drain();
        Assert.Equal(100, ran.Count);
        queue.Drain();
        Assert.Equal("posted while draining", ran[^1]);
    }
}

/// <summary>
/// Checks the random source with a fixed seed, so a run can be repeated exactly.
/// </summary>
public class RandomTests
{
    [Theory]
    [InlineData(1, 21)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void Integers_fall_in_the_half_open_range_and_reach_both_ends(int a, int b)
    {
        var random = new SystemRandom(7);
        // The upper bound is excluded: 1 and 21 give 1 to 20, while 5 and 6 give only 5. With 2000
        // draws over at most twenty values, both ends are expected to turn up.
        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(a, b)).ToHashSet();

        Assert.Equal(Enumerable.Range(a, b - a).ToHashSet(), seen);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => random.Value()), v => Assert.InRange(v, 0.0, 0.9999999999));
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(4, random.Range(4, 4));
    }
}
