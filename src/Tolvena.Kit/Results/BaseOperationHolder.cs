/*
 * Provides holders whose boolean value is worked out from two operands, on top of a base that lets
 * content choose the operation by name. BooleanOperationResultHolder combines two boolean
 * references, and CompareOperationResultHolder compares two other holders. In both, reading
 * GetBoolean or calling Compare runs MakeBoolOperation, which also raises onTrue or onFalse, so a
 * plain read can have side effects. With alwaysReturnOperationLastResult set, a read returns
 * LastOperationResult and raises nothing, and only Compare refreshes it.
 */
namespace Tolvena.Kit;

/// <summary>
/// A holder whose value is an operation on operands. A read (pull) recomputes and stores the result; with
/// <see cref="alwaysReturnOperationLastResult"/> it returns the stored one. Content selects the operation by name.
/// </summary>
public abstract class BaseOperationHolder : ModuleValueHolder
{
    /// <summary>
    /// While this is set, reads do not touch the operands, so the value stays as the last explicit
    /// run left it.
    /// </summary>
    public bool alwaysReturnOperationLastResult;

    /// <summary>Sets the operation field from a member name or number (see <see cref="EnumText"/>).</summary>
    protected abstract void SelectOperation(string? name);

    public void SetOperationTypeByNameType(string name) => SelectOperation(name);

    public void SetOperationTypeByNameType(ModuleValueHolder holder)
    {
        // A missing holder keeps the current operation.
        if (holder.Exists())
            SelectOperation(holder.GetString);
    }

    /// <summary>
    /// A null argument is passed on as a null holder, which the Exists test of the holder overload
    /// has to catch.
    /// </summary>
    public void SetOperationTypeByNameType(EventArgumentHolder argument) => SetOperationTypeByNameType(argument?.ValueHolder!);
}

public abstract class BaseBooleanOperationValueHolder : BaseOperationHolder
{
    public PersistentEvent onTrue = new();
    public PersistentEvent onFalse = new();
    public EventWithBoolReferenceArgument onBooleanOperationDoneWithResult = new();

    /// <summary>
    /// False until the first evaluation, so a read with alwaysReturnOperationLastResult set gives
    /// false before then.
    /// </summary>
    [NotStored] public bool LastOperationResult;

    /// <summary>Evaluates and raises the result events.</summary>
    public abstract void Compare();

    protected abstract bool MakeBoolOperation();

    /// <summary>
    /// Raises exactly one of the two events for a result.
    /// </summary>
    protected void RaiseTruth(bool result) => Raise.Event(result ? onTrue : onFalse);
}

public class BooleanOperationResultHolder : BaseBooleanOperationValueHolder
{
    [DrawModuleVariableField("Base Operand")]
    public BooleanReference baseOperand = new();
    [DrawModuleVariableField("Target Operand")]
    public BooleanReference targetOperand = new();
    public BooleanOperandTypes booleanOperandType = BooleanOperandTypes.Or;

    /// <summary>A pull evaluates with its events, unless the last result is asked for.</summary>
    public override bool GetBoolean => alwaysReturnOperationLastResult ? LastOperationResult : MakeBoolOperation();

    public override void Compare() => MakeBoolOperation();

    /// <summary>
    /// The chosen operation stays selected, so later reads and calls of Compare use it too.
    /// </summary>
    public void Compare(string compareTypeEnumName)
    {
        SelectOperation(compareTypeEnumName);
        MakeBoolOperation();
    }

    /// <summary>The target is read only when the base does not decide the result.</summary>
    protected override bool MakeBoolOperation()
    {
        var result = baseOperand.GetValue;
        // With And and a false base the target is skipped, so a holder linked there does not
        // recompute or raise its own events. A type other than And is treated as Or, where a true
        // base skips the target.
        if (booleanOperandType == BooleanOperandTypes.And)
            result = result && targetOperand.GetValue;
        else
            result = result || targetOperand.GetValue;
        RaiseTruth(result);
        // Stored before the result event, so a listener of that event that asks for the last
        // result gets this one.
        LastOperationResult = result;
        Raise.Result(onBooleanOperationDoneWithResult, result);
        return result;
    }

    protected override void SelectOperation(string? name) => booleanOperandType = EnumText.Parse<BooleanOperandTypes>(name);

    public void SetBaseOperand(EventArgumentHolder argument) => baseOperand.Link(argument);

    public void SetBaseOperand(ModuleValueHolder holder) => baseOperand.Link(holder);

    public void SetBaseOperand(bool value) => baseOperand.Constant(value);

    public void SetTargetOperand(EventArgumentHolder argument) => targetOperand.Link(argument);

    public void SetTargetOperand(ModuleValueHolder holder) => targetOperand.Link(holder);

    public void SetTargetOperand(bool value) => targetOperand.Constant(value);
}

/// <summary>Compares two holders directly (not through references) by <see cref="TolvenaReferenceHolderExtensions.CompareWith"/>.</summary>
public class CompareOperationResultHolder : BaseBooleanOperationValueHolder
{
    public ModuleValueHolder? targetOperand;
    /// <summary>
    /// The base operand, on the left of the comparison: with Greater, 5 here against 3 in
    /// targetOperand gives true.
    /// </summary>
    public ModuleValueHolder? moduleValueHolder;
    public CompareOperations compareOperation = CompareOperations.Greater;
    /// <summary>
    /// Chooses which getter of the two holders is compared, and so whether ordering makes sense at
    /// all.
    /// </summary>
    public VariableTypes operandType = VariableTypes.Integer;

    public override bool GetBoolean
    {
        get
        {
            if (alwaysReturnOperationLastResult)
                return LastOperationResult;
            // MakeBoolOperation does not store its result in this class, so this getter and
            // Compare both do it.
            return LastOperationResult = MakeBoolOperation();
        }
    }

    /// <summary>
    /// Goes through GetBoolean, so reading the text also evaluates and raises events unless the
    /// last result is asked for.
    /// </summary>
    public override string? GetString => KitText.Of(GetBoolean);

    public override void Compare() => LastOperationResult = MakeBoolOperation();

    protected override bool MakeBoolOperation()
    {
        // With an operand missing the result is false but neither onTrue nor onFalse is raised;
        // the callers still store the false.
        if (!moduleValueHolder.Exists() || !targetOperand.Exists())
            return false;
        var result = moduleValueHolder.CompareWith(targetOperand, operandType, compareOperation);
        RaiseTruth(result);
        return result;
    }

    protected override void SelectOperation(string? name) => compareOperation = EnumText.Parse<CompareOperations>(name);

    /// <summary>
    /// A null argument clears the operand, and later comparisons then give false without events.
    /// </summary>
    public void SetBaseOperand(EventArgumentHolder argument) => moduleValueHolder = argument?.ValueHolder;

    public void SetBaseOperand(ModuleValueHolder holder) => moduleValueHolder = holder;

    public void SetTargetOperand(EventArgumentHolder argument) => targetOperand = argument?.ValueHolder;

    public void SetTargetOperand(ModuleValueHolder holder) => targetOperand = holder;

    public void SetOperandTypeNameType(string name) => operandType = EnumText.Parse<VariableTypes>(name);

    public void SetOperandTypeNameType(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetOperandTypeNameType(holder.GetString!);
    }

    public void SetOperandTypeNameType(EventArgumentHolder argument) => SetOperandTypeNameType(argument?.ValueHolder!);
}
