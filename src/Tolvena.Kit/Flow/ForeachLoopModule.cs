namespace Tolvena.Kit;

/// <summary>Raises an event for every item of a holder list, at once, in list order.</summary>
public class ForeachLoopModule : TolvenaModule
{
    public ReferenceHoldersArray? referenceHoldersArray;
    public EventWithValuHolderArgument onEveryLoopDone = new();
    public PersistentEvent onLoopCompleted = new();
    public bool startLoopOnAwake;

    [NotStored] bool m_ShouldBreakLoop;

    protected override void OnCreated()
    {
        if (startLoopOnAwake)
            StartLoop();
    }

    /// <summary>
    /// The break flag is not cleared first: a break made while no walk runs makes the next walk only clear it.
    /// A listener that adds or removes items ends the walk with an error.
    /// </summary>
    public void StartLoop()
    {
        if (!referenceHoldersArray.Exists())
            return;
        var items = referenceHoldersArray.tolvenaReferenceHolders;
        var changes = referenceHoldersArray.Changes;
        LoopBudget.Begin();
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                if (m_ShouldBreakLoop || !LoopBudget.Take(this))
                    break;
                Raise.Holder(onEveryLoopDone, items[i]);
                if (referenceHoldersArray.Changes != changes)
                {
                    Log.Error($"{Name}: the list changed while it was walked; the walk ended");
                    return;
                }
            }
            if (LoopBudget.Exhausted)
                return;
        }
        finally
        {
            LoopBudget.End();
        }
        if (m_ShouldBreakLoop)
            m_ShouldBreakLoop = false;
        else
            Raise.Event(onLoopCompleted);
    }

    public void BreakLoop() => m_ShouldBreakLoop = true;
}
