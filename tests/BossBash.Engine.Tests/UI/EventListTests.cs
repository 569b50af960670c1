using BossBash.Engine.Diagnostics;
using BossBash.Engine.UI;
using BossBash.Testing;

namespace BossBash.Engine.Tests.UI;

/// <summary>Event lists: order, removal, changes made by a listener while the list runs, and the cost of adding.</summary>
[Collection(AllocationCounts.Name)]
public sealed class EventListTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_and_a_removal_takes_the_latest_occurrence()
    {
        var calls = new List<string>();
        var list = new EventList();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        list.AddListener(a);
        list.AddListener(b);
        list.AddListener(a);
        Assert.True(list.RemoveListener(a));
        Assert.False(new EventList().RemoveListener(a));
        list.Invoke();
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Changes_made_by_a_listener_take_effect_from_the_next_invoke()
    {
        var calls = new List<string>();
        var list = new EventList();
        Action late = () => calls.Add("late");
        Action added = () => calls.Add("added");
        list.AddListener(() =>
        {
            calls.Add("first");
            list.RemoveListener(late);
            list.AddListener(added);
        });
        list.AddListener(late);

        list.Invoke();
        Assert.Equal(["first", "late"], calls);
        calls.Clear();
        list.Invoke();
        // The second pass removes nothing more but adds "added" again, after this pass's copy.
        Assert.Equal(["first", "added"], calls);
    }

    [Fact]
    public void Clearing_or_invoking_again_from_inside_a_listener_leaves_the_running_invoke_whole()
    {
        var calls = new List<int>();
        var list = new EventList<int>();
        var depth = 0;
        list.AddListener(v =>
        {
            calls.Add(v);
            if (depth++ == 0)
            {
                list.Invoke(v + 10);
            }
        });
        list.AddListener(v =>
        {
            calls.Add(-v);
            list.RemoveAllListeners();
        });

        list.Invoke(1);
        Assert.Equal([1, 11, -11, -1], calls);
        Assert.Equal(0, list.Count);
        list.Invoke(2);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_rest_still_run_in_order_after_the_list_grew()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var seen = new List<int>();
            var list = new EventList<int>();
            for (var i = 0; i < 40; i++)
            {
                var k = i;
                list.AddListener(v => seen.Add(k == 7 ? throw new InvalidOperationException("seven") : k + v));
            }
            list.Invoke(100);
            Assert.Equal(39, seen.Count);
            Assert.Equal(100, seen[0]);
            Assert.Equal(139, seen[^1]);
            Assert.Equal(1, log.ErrorCount);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Adding_many_listeners_does_not_copy_the_list_for_each_one()
    {
        const int n = 2000;
        Action listener = static () => { };
        var list = new EventList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++)
        {
            list.AddListener(listener);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Doubling allocates under 2 × the final array; a copy per add would be about n² / 2 references (16 MB).
        Assert.InRange(bytes, 0, 4L * n * IntPtr.Size);
        Assert.Equal(n, list.Count);
    }
}
