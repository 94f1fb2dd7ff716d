
/*
 * Pins the order in which EventList calls its listeners and what removing or adding them does.
 * Listeners from AddPersistentListener run before those from AddListener, even when added later,
 * and outlive RemoveAllListeners. Each test records its calls in a list and compares the whole
 * sequence.
 */
namespace Upright.Tests.Engine.Templates;

public class EventListTests
{
    [Fact]
    public void Content_listeners_run_first_and_survive_code_clearing_its_own()
    {
        var calls = new List<string>();
        var list = new EventList();
        void Code() => calls.Add("code");
        list.AddListener(Code);
        list.AddListener(Code);
        list.AddPersistentListener(() => calls.Add("content"));

        list.Invoke();
        Assert.Equal(["content", "code", "code"], calls);

        // One call takes away both registrations of Code; delegates made from the same local
        // function compare equal.
        list.RemoveListener(Code);
        calls.Clear();
        list.Invoke();
        Assert.Equal(["content"], calls);

        list.AddListener(() => calls.Add("later"));
        list.RemoveAllListeners();
        calls.Clear();
        list.Invoke();
        Assert.Equal(["content"], calls);
    }

    [Fact]
    public void A_listener_added_during_a_call_runs_from_the_next_call()
    {
        var list = new EventList<int>();
        var seen = new List<int>();
        list.AddListener(v =>
        {
            seen.Add(v);
            // The guard adds the second listener once. Had it run in the same call, 10 would stand
            // after the 1.
            if (v == 1) list.AddListener(w => seen.Add(w * 10));
        });

        list.Invoke(1);
        list.Invoke(2);
        Assert.Equal([1, 2, 20], seen);
    }
}
