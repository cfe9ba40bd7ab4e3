/*
 * Computes a text from two references by the selected operation. PerformStringOperations does the
 * work and throws when an index does not fit. TryPerform turns that exception into a log entry and
 * a false return. GetString and PerformLastSelectedOperation both go through it, so a failure
 * leaves the last good result in place, while a direct caller of PerformStringOperations gets the
 * exception.
 */
using System.Globalization;

namespace Tolvena.Kit;

/// <summary>A text operation on a base and a target text. A base without text gives no text.</summary>
public class StringOperationsResultHolder : BaseOperationHolder
{
    [DrawModuleVariableField("Base Operand")]
    public StringReference baseOperand = new();
    [DrawModuleVariableField("Target Operand")]
    public StringReference targetOperand = new();
    public EventWithStringReferenceArgument onOperationDoneWithStringResult = new();
    public StringOperations stringOperation = StringOperations.Plus;
    /// <summary>
    /// The insert position for Insert and the zero-based piece number for Split; the other
    /// operations ignore it.
    /// </summary>
    public int targetIndex;
    /// <summary>
    /// Used by Replace only; null removes the matches.
    /// </summary>
    public string? newValueString;
    [NotStored] public string? m_OperationLastResult;

    public override string? GetString
    {
        get
        {
            // On failure the earlier result is returned. A null result from an empty base is a
            // success and does overwrite it.
            if (!alwaysReturnOperationLastResult && TryPerform(out var result))
                m_OperationLastResult = result;
            return m_OperationLastResult;
        }
    }

    public void PerformLastSelectedOperation()
    {
        if (!TryPerform(out var result))
            return;
        m_OperationLastResult = result;
        Raise.Result(onOperationDoneWithStringResult, result);
    }

    /// <summary>The operation on the operands' current texts; an index outside the text or pieces fails.</summary>
    public string? PerformStringOperations()
    {
        var b = baseOperand.GetValue;
        // Returns before the target is read, so a holder linked there is not evaluated.
        if (string.IsNullOrEmpty(b))
            return null;
        var t = targetOperand.GetValue;
        switch (stringOperation)
        {
            case StringOperations.Plus:
                return b + t;
            case StringOperations.Insert:
                // Inserting "X" at 1 into "abc" gives "aXbc"; an index equal to the length
                // appends, and one beyond it throws. With an empty target the index is not
                // checked.
                return string.IsNullOrEmpty(t) ? b : b.Insert(targetIndex, t);
            case StringOperations.Replace:
                return string.IsNullOrEmpty(t) ? b : b.Replace(t, newValueString ?? "", StringComparison.Ordinal);
            case StringOperations.Split:
                {
                    // Without a separator the whole base is the only piece, so only index 0 fits.
                    // Empty pieces count: "a,,b" split at "," has three, and index 1 gives an
                    // empty text.
                    var pieces = string.IsNullOrEmpty(t) ? [b] : b.Split(t);
                    // Checked by hand because the array itself would throw
                    // IndexOutOfRangeException, which TryPerform does not catch.
                    if (targetIndex < 0 || targetIndex >= pieces.Length)
                        throw new ArgumentOutOfRangeException(nameof(targetIndex), $"There is no piece {targetIndex} of {pieces.Length}");
                    return pieces[targetIndex];
                }
            case StringOperations.ToUpper:
                // Follows the user's culture, so the same text can give different results on
                // different machines; the invariant variants do not.
                return b.ToUpper(CultureInfo.CurrentCulture);
            case StringOperations.ToUpperInvariant:
                return b.ToUpperInvariant();
            case StringOperations.ToLower:
                return b.ToLower(CultureInfo.CurrentCulture);
            case StringOperations.ToLowerInvariant:
                return b.ToLowerInvariant();
            default:
                // An unknown operation gives null, which TryPerform still reports as success.
                return null;
        }
    }

    bool TryPerform(out string? result)
    {
        // Only the index failure is handled here; other exceptions reach the caller.
        try
        {
            result = PerformStringOperations();
            return true;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error($"{Name}: the text operation {stringOperation} failed: {e.Message}");
            result = null;
            return false;
        }
    }

    protected override void SelectOperation(string? name) => stringOperation = EnumText.Parse<StringOperations>(name);

    public void SetBaseOperand(EventArgumentHolder argument) => baseOperand.Link(argument);

    public void SetBaseOperand(ModuleValueHolder holder) => baseOperand.Link(holder);

    public void SetBaseOperand(string value) => baseOperand.Constant(value);

    public void SetTargetOperand(EventArgumentHolder argument) => targetOperand.Link(argument);

    public void SetTargetOperand(ModuleValueHolder holder) => targetOperand.Link(holder);

    public void SetTargetOperand(string value) => targetOperand.Constant(value);
}
