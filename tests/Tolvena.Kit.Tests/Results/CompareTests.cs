/*
 * Checks how holders compare and how the components built on comparison report the outcome. The
 * first two tests call CompareWith on pairs of holders and pin the rules for each kind of value,
 * including what an absent value gives. The others drive a compare holder, a boolean holder and a
 * switch while a recorder listens to their events. The recorder keeps its calls for the whole
 * test, so later counts include earlier raises.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Results;

public class CompareTests
{
    // Text holders give every kind but truth and transforms: numbers and vectors are parsed from the text.
    [Theory]
    [InlineData(VariableTypes.Integer, "3", "2", CompareOperations.Greater, true)]
    [InlineData(VariableTypes.Integer, "-3", "2", CompareOperations.GreaterOrEquals, false)]
    [InlineData(VariableTypes.Integer, "2", "2", CompareOperations.LessOrEquals, true)]
    [InlineData(VariableTypes.Integer, "2", "2", CompareOperations.NotEquals, false)]
    [InlineData(VariableTypes.Float, "0.1", "0.1000001", CompareOperations.Equals, false)]
    [InlineData(VariableTypes.Float, "1.5", "2.5", CompareOperations.Less, true)]
    [InlineData(VariableTypes.Float, "1.5", "1.5", CompareOperations.NotEquals, false)]
    [InlineData(VariableTypes.String, "b", "a", CompareOperations.Greater, false)]
    [InlineData(VariableTypes.String, "a", "a", CompareOperations.Equals, true)]
    [InlineData(VariableTypes.String, "a", "A", CompareOperations.NotEquals, true)]
    [InlineData(VariableTypes.Vector, "1,0,0", "1,0,0.000001", CompareOperations.Equals, true)]
    [InlineData(VariableTypes.Vector, "1,0,0", "1,0,0.001", CompareOperations.NotEquals, true)]
    [InlineData(VariableTypes.Vector, "2,0,0", "1,0,0", CompareOperations.Greater, false)]
    [InlineData(VariableTypes.Integer, "1", "1", (CompareOperations)9, false)]
    public void Holders_compare_through_the_getter_of_their_kind(VariableTypes type, string a, string b, CompareOperations demand, bool expected)
    {
        using var run = new TestEngine();
        // The rows write decimals with a point and separate vector parts with commas, so parsing
        // must not depend on the machine's culture.
        using var culture = new Core.InvariantCultureScope();
        var first = Wiring.StringHolder("a", a);
        var second = Wiring.StringHolder("b", b);
        // Floats compare exactly, so 0.1 and 0.1000001 differ, while vectors allow a small
        // tolerance: a gap of 0.000001 is equal and 0.001 is not. Strings and vectors have no
        // order, so Greater is false even for "b" against "a". An operation outside the enum, such
        // as 9, gives false even for equal numbers.
        Assert.Equal(expected, first.CompareWith(second, type, demand));
    }

    [Fact]
    public void Absent_values_nan_truths_transforms_and_dates_compare_by_their_own_rules()
    {
        using var run = new TestEngine();
        var none = Wiring.FloatHolder("none", float.NaN);
        var other = Wiring.FloatHolder("other", float.NaN);
        // A float holder gives no vector and no date, and a comparison with an absent value is
        // false even for NotEquals. A false NotEquals therefore does not mean that the values are
        // equal.
        Assert.False(none.CompareWith(other, VariableTypes.Vector, CompareOperations.NotEquals));
        Assert.False(none.CompareWith(other, VariableTypes.DateTime, CompareOperations.NotEquals));
        // Floats follow the usual NaN rule: NaN equals nothing, itself included, so Equals is
        // false and NotEquals is true.
        Assert.False(none.CompareWith(other, VariableTypes.Float, CompareOperations.Equals));
        Assert.True(none.CompareWith(other, VariableTypes.Float, CompareOperations.NotEquals));
        // Two absent transforms do not count as equal either.
        Assert.False(none.CompareWith(other, VariableTypes.Transform, CompareOperations.Equals));

        var yes = Wiring.BoolHolder("yes", true);
        var alsoYes = Wiring.BoolHolder("also", true);
        Assert.True(yes.CompareWith(alsoYes, VariableTypes.Boolean, CompareOperations.Equals));
        // Truths have no order, so GreaterOrEquals is false although its "equals" half would hold.
        Assert.False(yes.CompareWith(alsoYes, VariableTypes.Boolean, CompareOperations.GreaterOrEquals));

        var target = new SceneObject("target");
        // One holder is given the scene object and the other its transform; both resolve to the
        // same transform and so compare equal.
        var oneWay = Wiring.Add<SceneObjectReferenceHolder>("one", h => h.SetNewValue(target));
        var otherWay = Wiring.Add<SceneObjectReferenceHolder>("two", h => h.SetNewValue(target.Transform));
        Assert.True(oneWay.CompareWith(otherWay, VariableTypes.Transform, CompareOperations.Equals));

        DateTimeReferenceHolder Date(int day) => Wiring.Add<DateTimeReferenceHolder>("date", h =>
        {
            h.year.SetConstantValue(2026);
            h.month.SetConstantValue(1);
            h.day.SetConstantValue(day);
        });
        Assert.True(Date(2).CompareWith(Date(1), VariableTypes.DateTime, CompareOperations.Greater));
        // A date holder with no parts set gives no date, so NotEquals is false here as well.
        Assert.False(Date(2).CompareWith(Wiring.Add<DateTimeReferenceHolder>("empty"), VariableTypes.DateTime, CompareOperations.NotEquals));
    }

    [Fact]
    public void The_compare_holder_raises_its_truth_at_every_pull_unless_it_returns_the_last_result()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var three = Wiring.IntHolder("three", 3);
        var two = Wiring.IntHolder("two", 2);
        var compare = Wiring.Add<CompareOperationResultHolder>("compare");
        compare.onTrue.WireText(recorder, nameof(Recorder.Mark), "true");
        compare.onFalse.WireText(recorder, nameof(Recorder.Mark), "false");

        // Without operands the answer is false, and onFalse stays silent because nothing was
        // compared.
        Assert.False(compare.GetBoolean);
        Assert.Empty(recorder.Calls);

        compare.SetBaseOperand(EventArgumentHolder.InjectArgument(three));
        compare.SetTargetOperand(two);
        Assert.True(compare.GetBoolean);
        Assert.Equal("True", compare.GetString);
        // GetBoolean and GetString each ran the comparison of 3 with 2 and raised onTrue, hence
        // two marks. Reading this holder has side effects.
        Assert.Equal(["true", "true"], recorder.Calls);

        // With this flag a pull returns the stored result without comparing or raising. The answer
        // stays true although the operand is now 1, until Compare is called and finds 1 against 2
        // false.
        compare.alwaysReturnOperationLastResult = true;
        three.SetNewValue(1);
        Assert.True(compare.GetBoolean);
        Assert.Equal(2, recorder.Calls.Count);
        compare.Compare();
        Assert.False(compare.LastOperationResult);
        Assert.Equal("false", recorder.Calls[^1]);
    }

    [Fact]
    public void The_boolean_holder_reads_its_target_only_when_needed_and_stores_after_its_truth_events()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        // The target would answer true and counts how often it is read, which shows whether the
        // operation needed it.
        var target = Wiring.Add<CountingHolder>("target", h => h.Truth = true);
        var logic = Wiring.Add<BooleanOperationResultHolder>("logic", h =>
        {
            h.SetBaseOperand(false);
            h.SetTargetOperand(target);
            h.SetOperationTypeByNameType("and");
        });
        var seen = new List<bool>();
        // The listener notes the stored result at the moment onFalse is raised. Since true is
        // stored beforehand, seeing true proves that the new false is written only after the
        // event.
        logic.onFalse.AddListener(() => seen.Add(logic.LastOperationResult));
        logic.onBooleanOperationDoneWithResult.Wire(recorder, nameof(Recorder.TakeBool));
        logic.LastOperationResult = true;

        logic.Compare();
        Assert.Equal([true], seen);
        Assert.False(logic.LastOperationResult);
        Assert.Equal(["bool False"], recorder.Calls);
        // False and anything is false, so the base operand settles the result and the target is
        // not read.
        Assert.Equal(0, target.Reads);

        // Naming an operation here also changes the holder's setting. False or the target does
        // need the target, so it is read once.
        logic.Compare("or");
        Assert.Equal(BooleanOperandTypes.Or, logic.booleanOperandType);
        Assert.Equal(1, target.Reads);
        Assert.Equal("bool True", recorder.Calls[^1]);
    }

    [Fact]
    public void A_switch_raises_the_first_equal_case_only()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var cases = Wiring.Add<ReferenceHoldersArray>("cases");
        cases.AddItem(Wiring.FloatHolder("one", 1));
        cases.AddItem(Wiring.FloatHolder("two", 2));
        cases.AddItem(Wiring.FloatHolder("two again", 2));
        var choice = Wiring.FloatHolder("choice", 2);
        // The list starts with a null entry, which the switch has to step over both before and
        // after the real cases are added.
        var switchCase = Wiring.Add<SwitchCaseModule>("switch", s => s.switchCaseHolders.Add(null));
        switchCase.onCaseMatchedWithResult.Wire(recorder, nameof(Recorder.TakeHolder));

        switchCase.ExecuteSwitchCase();
        Assert.Empty(recorder.Calls);

        switchCase.AppendNewSwitchCaseHoldersArray(cases);
        switchCase.ChangeBaseSwitchCaseOperand(choice);
        switchCase.ExecuteSwitchCase();
        // Both "two" and "two again" equal the choice; the search stops at the first, so the order
        // of the array decides.
        Assert.Equal(["holder two"], recorder.Calls);

        switchCase.ChangeSwitchCaseTypeByEnumName("String");
        // No case holds 3, so nothing is raised and the count stays at one.
        choice.SetNewValue(3f);
        switchCase.ExecuteSwitchCase();
        Assert.Single(recorder.Calls);
    }
}
