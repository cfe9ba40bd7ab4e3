/*
 * Looks through a list of holders for the first one equal to the base operand and raises
 * onCaseMatchedWithResult with it. ExecuteSwitchCase does the search, and equality comes from
 * CompareWith, using the getter that switchCaseType selects. Without a match, or without a base,
 * nothing is raised. The other methods only change the list, the base or the type for the next
 * search.
 */
namespace Tolvena.Kit;

/// <summary>Raises the first case holder equal to the base operand, compared as <see cref="switchCaseType"/>.</summary>
public class SwitchCaseModule : ModuleValueHolder
{
    public ModuleValueHolder? baseSwitchCaseOperand;
    /// <summary>
    /// Order matters: of several equal cases only the earliest is raised. Null entries are allowed
    /// and skipped.
    /// </summary>
    public List<ModuleValueHolder?> switchCaseHolders = [];
    public VariableTypes switchCaseType = VariableTypes.Float;
    public EventWithValuHolderArgument onCaseMatchedWithResult = new();

    public void ExecuteSwitchCase()
    {
        if (!baseSwitchCaseOperand.Exists())
            return;
        foreach (var entry in switchCaseHolders)
        {
            // CompareWith reads the base anew for each case, so a base that is an operation holder
            // may recompute each time.
            if (entry.Exists() && baseSwitchCaseOperand.CompareWith(entry, switchCaseType, CompareOperations.Equals))
            {
                Raise.Holder(onCaseMatchedWithResult, entry);
                // Leaving the loop right after the event also lets a listener change the list
                // without breaking the enumeration.
                return;
            }
        }
    }

    public void AddNewCase(ModuleValueHolder holder) => switchCaseHolders.Add(holder);

    public void AddNewCase(EventArgumentHolder argument) => switchCaseHolders.Add(argument?.ValueHolder);

    public void AppendNewSwitchCaseHoldersArray(ReferenceHoldersArray array)
    {
        // The entries are copied in, so later additions to the array do not show up here.
        if (array.Exists())
            switchCaseHolders.AddRange(array.tolvenaReferenceHolders.ToArray());
    }

    public void ClearCaseHoldersList() => switchCaseHolders.Clear();

    public void ChangeBaseSwitchCaseOperand(ModuleValueHolder holder) => baseSwitchCaseOperand = holder;

    public void ChangeBaseSwitchCaseOperand(EventArgumentHolder argument) => baseSwitchCaseOperand = argument?.ValueHolder;

    public void ChangeSwitchCaseTypeByEnumName(string name) => switchCaseType = EnumText.Parse<VariableTypes>(name);

    public void ChangeSwitchCaseTypeByEnumName(StringReference reference)
    {
        // A null reference keeps the current type.
        if (reference is not null)
            ChangeSwitchCaseTypeByEnumName(reference.GetValue!);
    }

    public void ChangeSwitchCaseTypeByEnumName(ModuleValueHolder holder)
    {
        if (holder.Exists())
            ChangeSwitchCaseTypeByEnumName(holder.GetString!);
    }

    public void ChangeSwitchCaseTypeByEnumIndex(int index) => switchCaseType = EnumText.FromIndex<VariableTypes>(index);

    public void ChangeSwitchCaseTypeByEnumIndex(ModuleValueHolder holder)
    {
        if (holder.Exists())
            ChangeSwitchCaseTypeByEnumIndex(holder.GetInt);
    }
}
