/*
 * Checks the holders that work out a result from operands: numbers, texts and vectors. The
 * theories set an operation with its operands and pull the result through a getter; the facts also
 * perform operations and watch the events. A pull works the result out afresh unless
 * alwaysReturnOperationLastResult is set. Operations are chosen through the enum field or by name.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Results;

public class OperationTests
{
    /// <summary>
    /// Clamp tests the lower bound first, so 5 between 10 and 3 gives 10. The odd Repeat rows agree
    /// with b − floor(b / t) × t clamped to 0..t: for 1 and −3 that is −2, raised to 0; for 3 and
    /// −3 it is 0, cut to −3. PingPong of 1 and −2 takes t − |r − t| with r = 0, which is −4.
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The sign of 0 is 1, and
    /// an undefined operation gives 0.
    /// </summary>
    [Theory]
    [InlineData(MathfOperations.Clamp, 5, 10, 3, 10)]
    [InlineData(MathfOperations.Clamp, 5, 1, 3, 3)]
    [InlineData(MathfOperations.DeltaAngle, 10, 350, 0, -20)]
    [InlineData(MathfOperations.Repeat, -1, 3, 0, 2)]
    [InlineData(MathfOperations.PingPong, 3, 2, 0, 1)]
    [InlineData(MathfOperations.Repeat, 1, -3, 0, 0)]
    [InlineData(MathfOperations.Repeat, 3, -3, 0, -3)]
    [InlineData(MathfOperations.PingPong, 1, -2, 0, -4)]
    [InlineData(MathfOperations.Round, 2.5f, 0, 0, 2)]
    [InlineData(MathfOperations.Round, -2.5f, 0, 0, -2)]
    [InlineData(MathfOperations.RoundToInt, 3.5f, 0, 0, 4)]
    [InlineData(MathfOperations.Sign, 0, 0, 0, 1)]
    [InlineData(MathfOperations.Percent, 50, 20, 0, 10)]
    [InlineData(MathfOperations.Min, 2, -1, 0, -1)]
    [InlineData((MathfOperations)99, 2, 3, 0, 0)]
    public void Float_operations(MathfOperations operation, float b, float t, float max, float expected)
    {
        using var run = new TestEngine();
        var math = Wiring.Add<MathfOperationsResultHolder>("math", h =>
        {
            h.mathfOperation = operation;
            h.SetBaseOperand(b);
            h.SetTargetOperand(t);
            h.SetMaxValue(max);
        });
        Assert.Equal(expected, math.GetFloat);
    }

    [Fact]
    public void A_result_holder_recomputes_at_every_pull_and_pushes_a_new_constant_per_raise()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var a = Wiring.FloatHolder("a", -2.7f);
        var math = Wiring.Add<MathfOperationsResultHolder>("math", h => h.SetBaseOperand(a));
        var reader = new FloatReference();
        // The reader is bound to the holder and not to a number, so each GetValue pulls a fresh
        // result. With no operation or target set, that result equals the base operand.
        reader.SetNewValueHodler(math);
        Assert.Equal(-2.7f, reader.GetValue);
        // The integer getter cuts towards zero: −2.7 gives −2, where rounding down would give −3.
        Assert.Equal(-2, math.GetInt);
        a.SetNewValue(4f);
        Assert.Equal(4, reader.GetValue);

        var received = new List<FloatReference>();
        math.onOperationDoneWithResult.AddListener(received.Add);
        math.onOperationDoneWithResult.Wire(recorder, nameof(Recorder.TakeFloat));
        math.PerformLastSelectedOperation();
        a.SetNewValue(1f);
        math.PerformLastSelectedOperation();
        Assert.Equal(["float 4", "float 1"], recorder.Calls);
        // Each raise hands out its own reference with the value fixed, so a listener may keep one:
        // the first still reads 4 after the second brought 1.
        Assert.NotSame(received[0], received[1]);
        Assert.Equal(4, received[0].GetValue);

        // From here a pull returns the stored 1 and ignores the new operand 9.
        math.alwaysReturnOperationLastResult = true;
        a.SetNewValue(9f);
        Assert.Equal(1, reader.GetValue);
    }

    /// <summary>
    /// The index is the insert position for Insert and the piece number for Split. Split keeps the
    /// piece between two adjacent commas, which is why "b" has index 2.
    /// </summary>
    [Theory]
    [InlineData(StringOperations.Plus, "ab", "cd", 0, "abcd")]
    [InlineData(StringOperations.Plus, "", "cd", 0, null)]
    [InlineData(StringOperations.Insert, "abcd", "X", 2, "abXcd")]
    [InlineData(StringOperations.Replace, "a-b-c", "-", 0, "a+b+c")]
    [InlineData(StringOperations.Split, "a,,b", ",", 1, "")]
    [InlineData(StringOperations.Split, "a,,b", ",", 2, "b")]
    [InlineData(StringOperations.ToUpperInvariant, "abc", null, 0, "ABC")]
    public void Text_operations(StringOperations operation, string b, string? t, int index, string? expected)
    {
        using var run = new TestEngine();
        var text = Wiring.Add<StringOperationsResultHolder>("text", h =>
        {
            h.stringOperation = operation;
            h.SetBaseOperand(b);
            // The upper case row passes null here, which that operation must accept because it
            // uses the base operand alone.
            h.SetTargetOperand(t!);
            h.targetIndex = index;
            // Only Replace uses this text: the target operand is what it looks for and this is
            // what it puts there.
            h.newValueString = "+";
        });
        Assert.Equal(expected, text.GetString);
    }

    [Fact]
    public void A_failing_text_operation_stores_nothing_raises_nothing_and_logs()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var text = Wiring.Add<StringOperationsResultHolder>("text", h =>
        {
            h.SetBaseOperand("a,b");
            h.SetTargetOperand(",");
        });
        text.onOperationDoneWithStringResult.Wire(recorder, nameof(Recorder.TakeString));
        // The starting operation joins the operands into "a,b,", which gives the later failure a
        // result to preserve.
        text.PerformLastSelectedOperation();
        text.SetOperationTypeByNameType("split");
        // Splitting "a,b" yields two pieces, so index 5 is out of range. The error is logged, not
        // thrown, and the earlier result stays stored.
        text.targetIndex = 5;
        text.PerformLastSelectedOperation();
        Assert.Equal(["string a,b,"], recorder.Calls);
        Assert.Equal("a,b,", text.m_OperationLastResult);
        Assert.Single(run.Errors);
    }

    [Theory]
    [InlineData(VectorOperations.Plus, "1,2,3", "0,0,0", "1,2,3")]
    [InlineData(VectorOperations.Lerp, "0,0,0", "10,0,0", "10,0,0")]
    [InlineData(VectorOperations.Project, "1,1,0", "0,0,0", "0,0,0")]
    [InlineData(VectorOperations.ProjectOnPlane, "1,1,0", "0,1,0", "1,0,0")]
    [InlineData(VectorOperations.Reflect, "1,-1,0", "0,1,0", "1,1,0")]
    [InlineData(VectorOperations.Angle, "1,0,0", "0,1,0", "90")]
    [InlineData(VectorOperations.SignedAngle, "0,1,0", "1,0,0", "-90")]
    [InlineData(VectorOperations.Distance, "0,0,0", "3,4,0", "5")]
    [InlineData(VectorOperations.MultiplyWithNumber, "1,2,3", "0,0,0", "2,4,6")]
    public void Vector_operations_and_their_text(VectorOperations operation, string b, string t, string expected)
    {
        using var run = new TestEngine();
        using var culture = new Core.InvariantCultureScope();
        var vector = Wiring.Add<VectorOperationsResultHolder>("vector", h =>
        {
            // Every row sets all operands, and the operation picks those it needs. The lerp factor
            // of 2 is held to 1, so Lerp ends at 10 and not 20. Projecting on a zero vector gives
            // zero, not NaN. Angles are in degrees, and the z axis gives SignedAngle its sign:
            // turning from y to x is −90.
            h.vectorOperation = operation;
            h.SetBaseOperand(ModuleStaticExtentions.ToVector(b));
            h.SetTargetOperand(ModuleStaticExtentions.ToVector(t));
            h.SetTargetNumberOperand(2f);
            h.SetLerpSpeed(2f);
            h.axisValue = Vector3.UnitZ;
        });
        Assert.Equal(expected, vector.GetString);
    }

    [Fact]
    public void Vector_results_raise_the_event_of_their_kind()
    {
        using var run = new TestEngine();
        var calls = new List<string>();
        var vector = Wiring.Add<VectorOperationsResultHolder>("vector", h =>
        {
            h.SetBaseOperand(new Vector3(1, 0, 0));
            // The starting operation divides by this number. In floating point 1 / 0 is positive
            // infinity, so the vector event is still raised and no exception occurs.
            h.SetTargetNumberOperand(0f);
        });
        vector.onOperationDoneWithVectorResult.AddListener(r => calls.Add("vector " + float.IsPositiveInfinity(r.GetValue.X)));
        vector.onOperationDoneWithFloatResult.AddListener(r => calls.Add("float " + r.GetValue));
        vector.onEveryLerpStepDone.AddListener(v => calls.Add("lerp " + v.X));
        vector.PerformLastSelectedOperation();
        vector.SetOperationTypeByNameType("magnitude");
        vector.PerformLastSelectedOperation();
        vector.SetOperationTypeByNameType("Lerp");
        vector.PerformLastSelectedOperation();
        // Numeric text is accepted as an enum value even when no member has it, so 40 selects an
        // undefined operation, which raises nothing.
        vector.SetOperationTypeByNameType("40");
        vector.PerformLastSelectedOperation();
        Assert.Equal(["vector True", "float 1", "lerp 1"], calls);
    }
}
