namespace Tolvena.Kit;

/// <summary>An ordered list of plain events, raised all at once or by index. Entries are shared with their sources.</summary>
public class EventListenersArrayModule : TolvenaModule
{
    public List<PersistentEvent?> eventListenersArray = [];

    [NotStored] int changes;

    /// <summary>A listener that changes this list ends the walk after itself, with an error.</summary>
    public void InvokeAllListeners()
    {
        var seen = changes;
        for (var i = 0; i < eventListenersArray.Count; i++)
        {
            Raise.Event(eventListenersArray[i]);
            if (changes != seen)
            {
                Log.Error($"{Name}: the list of events changed while it was raised; the rest were skipped");
                return;
            }
        }
    }

    /// <summary>Adds the holder's current event object itself, not a copy.</summary>
    public void AddEvent(EventReferenceHolder newEventHolder)
    {
        if (!newEventHolder.Exists())
            return;
        eventListenersArray.Add(newEventHolder.getEvent);
        changes++;
    }

    public void AppendListeners(EventListenersArrayModule newListenersList)
    {
        if (!newListenersList.Exists())
            return;
        eventListenersArray.AddRange(newListenersList.eventListenersArray.ToArray());
        changes++;
    }

    public void InvokeListenerByIndex(int index)
    {
        if (index >= 0 && index < eventListenersArray.Count)
            Raise.Event(eventListenersArray[index]);
    }

    public void InvokeListenerByIndex(IntReference reference)
    {
        if (reference is not null)
            InvokeListenerByIndex(reference.GetValue);
    }

    public void InvokeListenerByIndex(ModuleValueHolder holder)
    {
        if (holder.Exists())
            InvokeListenerByIndex(holder.GetInt);
    }

    public void InvokeListenerByIndex(EventArgumentHolder argument) => InvokeListenerByIndex(argument?.ValueHolder!);

    public void RemoveAt(int index)
    {
        if (index < 0 || index >= eventListenersArray.Count)
            return;
        eventListenersArray.RemoveAt(index);
        changes++;
    }

    public void RemoveAt(IntReference reference)
    {
        if (reference is not null)
            RemoveAt(reference.GetValue);
    }

    public void RemoveAt(ModuleValueHolder holder)
    {
        if (holder.Exists())
            RemoveAt(holder.GetInt);
    }

    public void RemoveAt(EventArgumentHolder argument) => RemoveAt(argument?.ValueHolder!);

    public void ClearList()
    {
        eventListenersArray.Clear();
        changes++;
    }
}

/// <summary>Holds one plain event so that it can be handed to an <see cref="EventListenersArrayModule"/>.</summary>
public class EventReferenceHolder : TolvenaModule
{
    public PersistentEvent targetEvent = new();

    public PersistentEvent getEvent => targetEvent;

    public PersistentEvent setEvent
    {
        set => targetEvent = value;
    }

    /// <summary>Shares the other holder's event object.</summary>
    public void SetNewTargetEvent(EventReferenceHolder newEvent)
    {
        if (newEvent.Exists())
            targetEvent = newEvent.targetEvent;
    }
}
