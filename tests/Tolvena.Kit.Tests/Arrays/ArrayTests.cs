/*
 * Checks the list components of the kit: a list of reference holders, a holder that reads one
 * entry of such a list, and a list of events. A TestEngine is opened before the components are
 * built and lives until the test ends. Recorder methods are wired to the components' events by
 * name, so the order and number of entries in Calls show what was raised. Where a call should do
 * nothing, the proof is that no further entry turns up there.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Arrays;

public class ArrayTests
{
    [Fact]
    public void Lists_count_empty_entries_select_by_value_and_remove_the_first_occurrence()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var list = Wiring.Add<ReferenceHoldersArray>("list");
        list.onItemSelected.Wire(recorder, nameof(Recorder.TakeHolder));
        list.onItemRemoved.Wire(recorder, nameof(Recorder.TakeHolder));
        var near = Wiring.FloatHolder("near", 2.05f);
        var far = Wiring.FloatHolder("far", 2.2f);
        // The null takes index 1 and counts, so GetInt gives 4 with "far" at both 0 and 3.
        list.tolvenaReferenceHolders.AddRange([far, null, near, far]);
        Assert.Equal(4, list.GetInt);

        // The match has a tolerance: asking for 2.0 finds 2.05 but passes over 2.2, although that
        // entry comes first.
        list.SelectItemWithFloatValue(2.0f);
        // Indexes -1 and 4 lie just outside 0 to 3, and neither raises onItemSelected.
        list.SelectItem(-1);
        list.SelectItem(4);
        list.RemoveItem(far);
        // Removing "far" took index 0 and left three entries, so 3 is now past the end: nothing is
        // removed or raised, and the second "far" stays.
        list.RemoveAt(3);
        Assert.Equal(["holder near", "holder far"], recorder.Calls);
        Assert.Equal([null, near, far], list.tolvenaReferenceHolders);
    }

    [Fact]
    public void Sorting_reads_the_keys_live_and_missing_dates_compare_equal()
    {
        using var run = new TestEngine();
        var list = Wiring.Add<ReferenceHoldersArray>("list");
        var a = Wiring.StringHolder("a", "ccc");
        var b = Wiring.StringHolder("b", "a");
        var c = Wiring.StringHolder("c", "bb");
        list.tolvenaReferenceHolders.AddRange([a, b, c]);
        // The key is the length of the text, 3, 1 and 2 for a, b and c, hence the order b, c, a.
        list.SortArrayAscendingStringLenght();
        Assert.Equal([b, c, a], list.tolvenaReferenceHolders);
        list.SortArrayDescendingInt();
        list.ReverseArrayList();
        Assert.Equal(3, list.GetInt);
        var nan = Wiring.FloatHolder("nan", float.NaN);
        list.AddItem(nan);
        // NaN sorts below every number, as float.CompareTo orders it. Plain < and > are false for
        // NaN and would give it no fixed place.
        list.SortArrayAscendingFloat();
        Assert.Same(nan, list.tolvenaReferenceHolders[0]);
    }

    [Fact]
    public void Adding_as_a_child_puts_the_item_at_the_list_origin_before_raising()
    {
        using var run = new TestEngine();
        var list = Wiring.Add<ReferenceHoldersArray>("list");
        list.Transform.Position = new Vector3(3, 4, 5);
        var item = Wiring.FloatHolder("item", 1);
        item.Transform.LocalScale = new Vector3(2, 2, 2);
        Vector3? seenAt = null;
        // The position is read while the event is being raised, so moving the item only after
        // raising would fail here. Starting from null also makes an event that is never raised
        // fail.
        list.onItemAdded.AddListener(a => seenAt = a.ValueHolder!.Transform.Position);
        list.AddItemAndMakeAsTransformChild(EventArgumentHolder.InjectArgument(item));
        Assert.Equal(new Vector3(3, 4, 5), seenAt);
        Assert.Same(list.Transform, item.Transform.Parent);
        // The item came with scale 2 and is reset to 1, besides being moved.
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    [Fact]
    public void An_item_holder_follows_its_linked_index_and_forwards_every_getter()
    {
        using var run = new TestEngine();
        var list = Wiring.Add<ReferenceHoldersArray>("list");
        list.AddItem(Wiring.StringHolder("zero", "first"));
        list.AddItem(Wiring.Add<DateTimeReferenceHolder>("no date"));
        list.AddItem(Wiring.VectorHolder("two", new Vector3(1, 2, 3)));
        var index = Wiring.IntHolder("index", 0);
        var item = Wiring.Add<ArrayItemReferenceHolder>("item", i => i.ChangeTargetArray(list));
        item.ChangeItemIndex(index);
        Assert.Equal("first", item.GetString);
        // Only the index holder changes, the item is not told. Its getters therefore have to look
        // up the index at the time of the call.
        index.SetNewValue(1);
        Assert.Null(item.GetDateTime);
        index.SetNewValue(2);
        Assert.Equal(new Vector3(1, 2, 3), item.GetVector);
        item.ChangeTargetValue(Wiring.FloatHolder("swapped", 5));
        Assert.Equal(5, item.GetFloat);
        // Three holders were added, at 0 to 2, so 3 is past the end and the getters answer null
        // instead of throwing.
        index.SetNewValue(3);
        Assert.Null(item.GetString);
        Assert.Null(item.GetTransform);
    }

    [Fact]
    public void Event_lists_share_their_events_and_stop_a_walk_that_changes_them()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var first = Wiring.Add<EventReferenceHolder>("first");
        var second = Wiring.Add<EventReferenceHolder>("second");
        second.targetEvent.WireText(recorder, nameof(Recorder.Mark), "second");
        var events = Wiring.Add<EventListenersArrayModule>("events");
        events.AddEvent(first);
        events.AddEvent(second);
        // Wired after the event was added to the list. "first" is recorded only if the list holds
        // the same event and not a copy.
        first.targetEvent.WireText(recorder, nameof(Recorder.Mark), "first");

        events.InvokeAllListeners();
        var index = new IntReference();
        index.SetNewValueHodler(Wiring.IntHolder("one", 1));
        // The reference resolves to 1 through its holder and runs "second" once more, while index
        // 7 runs nothing. That makes three calls in all.
        events.InvokeListenerByIndex(index);
        events.InvokeListenerByIndex(7);
        Assert.Equal(["first", "second", "second"], recorder.Calls);

        recorder.Calls.Clear();
        // The first event now marks "first" and then appends to the list being walked. The list
        // grows from 2 to 3, the walk ends before "second" is reached, and one error is logged.
        first.targetEvent.WireObject<EventReferenceHolder>(events, nameof(EventListenersArrayModule.AddEvent), second);
        events.InvokeAllListeners();
        Assert.Equal(["first"], recorder.Calls);
        Assert.Equal(3, events.eventListenersArray.Count);
        Assert.Single(run.Errors);
    }
}
