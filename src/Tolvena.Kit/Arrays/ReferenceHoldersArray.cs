/*
 * Holds an ordered list of holders and raises an event when an item is selected, added with
 * AddItem or removed. The overloads that take an EventArgumentHolder unwrap its holder and pass it
 * on. In SelectItem and RemoveAt a holder stands for a position, read from its GetInt, while in
 * AddItem and RemoveItem it is the item itself. Selections by value share SelectFirst, and the
 * sorts share Sort, with static helpers that read the keys.
 */
namespace Tolvena.Kit;

/// <summary>An ordered list of value holders (links, not owned; they may repeat) that content grows, sorts and searches.</summary>
public class ReferenceHoldersArray : ModuleValueHolder
{
    public List<ModuleValueHolder?> tolvenaReferenceHolders = [];
    public EventWithValuHolderArgument onItemSelected = new();
    public EventWithValuHolderArgument onItemAdded = new();
    public EventWithValuHolderArgument onItemRemoved = new();

    /// <summary>Counts additions and removals, so that a walk over the list notices them.</summary>
    internal int Changes { get; private set; }

    /// <summary>
    /// A list read as a number is its item count: a list of two items, passed as the holder to
    /// another list's SelectItem, selects index 2 there.
    /// </summary>
    public override int GetInt => tolvenaReferenceHolders.Count;

    /// <summary>
    /// Changes rises by one for the whole append, and onItemAdded is not raised. Because the source
    /// is copied first, appending a list to itself doubles it.
    /// </summary>
    public void AppendNewArrayList(ReferenceHoldersArray newArray)
    {
        if (!newArray.Exists())
            return;
        tolvenaReferenceHolders.AddRange(newArray.tolvenaReferenceHolders.ToArray());
        Changes++;
    }

    public void ReverseArrayList() => tolvenaReferenceHolders.Reverse();

    /// <summary>
    /// CompareTo is used rather than a subtraction, which could overflow for values far apart.
    /// </summary>
    public void SortArrayAscendingInt() => Sort((a, b) => Int(a).CompareTo(Int(b)));

    public void SortArrayDescendingInt() => Sort((a, b) => Int(b).CompareTo(Int(a)));

    public void SortArrayAscendingFloat() => Sort((a, b) => Float(a).CompareTo(Float(b)));

    public void SortArrayDescendingFloat() => Sort((a, b) => Float(b).CompareTo(Float(a)));

    public void SortArrayAscendingDateTime() => Sort(CompareDates);

    public void SortArrayDescendingDateTime() => Sort((a, b) => CompareDates(b, a));

    /// <summary>Items without text sort as if their text were empty.</summary>
    public void SortArrayAscendingStringLenght() => Sort((a, b) => Length(a).CompareTo(Length(b)));

    public void SortArrayDescendingStringLenght() => Sort((a, b) => Length(b).CompareTo(Length(a)));

    /// <summary>
    /// An index outside the list is ignored. An empty item inside the range is still passed to the
    /// event, whereas SelectFirst skips empty items.
    /// </summary>
    public void SelectItem(int index)
    {
        if (index >= 0 && index < tolvenaReferenceHolders.Count)
            Raise.Holder(onItemSelected, tolvenaReferenceHolders[index]);
    }

    /// <summary>
    /// A holder whose GetInt is 2 selects the third item, whether or not the holder is in the list.
    /// </summary>
    public void SelectItem(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SelectItem(holder.GetInt);
    }

    public void SelectItem(EventArgumentHolder argument) => SelectItem(argument?.ValueHolder!);

    public void SelectFirstItem() => SelectItem(0);

    /// <summary>
    /// On an empty list the index is -1, which the range check drops.
    /// </summary>
    public void SelectLastItem() => SelectItem(tolvenaReferenceHolders.Count - 1);

    public void SelectItemWithIntValue(int value) => SelectFirst(item => item.GetInt == value);

    /// <summary>Within 0.1.</summary>
    public void SelectItemWithFloatValue(float value) => SelectFirst(item => MathF.Abs(item.GetFloat - value) < 0.1f);

    /// <summary>
    /// A null value selects nothing, instead of matching the first item without text. The
    /// comparison is case-sensitive.
    /// </summary>
    public void SelectItemWithStringValue(string value)
    {
        if (value is not null)
            SelectFirst(item => string.Equals(item.GetString, value, StringComparison.Ordinal));
    }

    public void SelectItemWithTransformValue(Transform value)
    {
        if (value.Exists())
            SelectFirst(item => ReferenceEquals(item.GetTransform.OrNone(), value));
    }

    public void SelectItemWithMaterialValue(Material value)
    {
        if (value is not null)
            SelectFirst(item => ReferenceEquals(item.GetMaterial, value));
    }

    public void SelectItemWithTextureValue(Texture value)
    {
        if (value is not null)
            SelectFirst(item => ReferenceEquals(item.GetTexture, value));
    }

    /// <summary>
    /// The list and Changes are updated before the event, so a listener already finds the item in
    /// the list.
    /// </summary>
    public void AddItem(ModuleValueHolder holder)
    {
        tolvenaReferenceHolders.Add(holder);
        Changes++;
        Raise.Holder(onItemAdded, holder);
    }

    /// <summary>
    /// A null argument adds an empty item.
    /// </summary>
    public void AddItem(EventArgumentHolder argument) => AddItem(argument?.ValueHolder!);

    /// <summary>Puts the holder's object at this list's origin, as its child, then adds it.</summary>
    public void AddItemAndMakeAsTransformChild(ModuleValueHolder holder)
    {
        if (!holder.Exists())
            return;
        // The object is placed before it is added, so listeners to onItemAdded find it in
        // position.
        ModuleStaticExtentions.SetParentAndReset(holder.GetTransform, Transform);
        AddItem(holder);
    }

    public void AddItemAndMakeAsTransformChild(EventArgumentHolder argument) => AddItemAndMakeAsTransformChild(argument?.ValueHolder!);

    /// <summary>
    /// Takes out the first occurrence only: removing a from a, b, a leaves b, a.
    /// </summary>
    public void RemoveItem(ModuleValueHolder holder)
    {
        var index = tolvenaReferenceHolders.IndexOf(holder);
        if (index < 0)
            return;
        Log.Info($"{Name}: removing {holder?.ToString() ?? "an empty item"}");
        RemoveAt(index);
    }

    public void RemoveItem(EventArgumentHolder argument) => RemoveItem(argument?.ValueHolder!);

    public void RemoveAt(int index)
    {
        if (index < 0 || index >= tolvenaReferenceHolders.Count)
            return;
        // Read before the removal, since the event still has to pass the item on.
        var item = tolvenaReferenceHolders[index];
        tolvenaReferenceHolders.RemoveAt(index);
        Changes++;
        Raise.Holder(onItemRemoved, item);
    }

    public void RemoveAt(ModuleValueHolder holder)
    {
        if (holder.Exists())
            RemoveAt(holder.GetInt);
    }

    public void RemoveAt(EventArgumentHolder argument) => RemoveAt(argument?.ValueHolder!);

    /// <summary>
    /// Raises no onItemRemoved for the items dropped; Changes rises by one, even when the list was
    /// empty.
    /// </summary>
    public void Clear()
    {
        tolvenaReferenceHolders.Clear();
        Changes++;
    }

    /// <summary>
    /// Raises onItemSelected for the first match and stops; without a match nothing is raised. The
    /// walk runs over a copy, so a getter called by the test may change the list without breaking
    /// the loop.
    /// </summary>
    void SelectFirst(Func<ModuleValueHolder, bool> matches)
    {
        foreach (var item in tolvenaReferenceHolders.ToArray())
        {
            if (item.Exists() && matches(item))
            {
                Raise.Holder(onItemSelected, item);
                return;
            }
        }
    }

    /// <summary>
    /// Sorts in place. List.Sort is not stable, so items with equal keys may swap places.
    /// </summary>
    void Sort(Comparison<ModuleValueHolder?> comparison) => tolvenaReferenceHolders.Sort(comparison);

    /// <summary>
    /// An empty item counts as 0: ascending, the values 3, empty and -1 become -1, empty, 3.
    /// </summary>
    static int Int(ModuleValueHolder? item) => item.OrNone()?.GetInt ?? 0;

    static float Float(ModuleValueHolder? item) => item.OrNone()?.GetFloat ?? 0;

    static int Length(ModuleValueHolder? item) => item.OrNone()?.GetString?.Length ?? 0;

    static int CompareDates(ModuleValueHolder? a, ModuleValueHolder? b) =>
        a.OrNone()?.GetDateTime is { } x && b.OrNone()?.GetDateTime is { } y ? x.CompareTo(y) : 0;
}
