/*
 * Checks how reference objects find their value: from a constant, or live from a linked holder
 * whose kind may differ and is then converted. Tests open a TestEngine first, because the holders
 * are components on scene objects and the cycle tests count the errors it collects. References and
 * holders are wired by hand with SetNewValueHodler and SetConstantValue, then read through
 * GetValue. The last two tests build a chain of values and a chain of events that lead back to
 * themselves, and check that both stop at Depth.Limit with a single logged error.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Core;

public class ReferenceTests
{
    [Fact]
    public void A_linked_reference_reads_its_holder_live_and_a_constant_kind_ignores_the_link()
    {
        using var run = new TestEngine();
        var source = Wiring.FloatHolder("source", 2);
        var reference = new FloatReference();
        reference.SetNewValueHodler(source);
        Assert.Equal(2, reference.GetValue);
        // The reference is not linked again here, so reading 7 afterwards shows that the value is
        // fetched from the holder at the time of the read.
        source.SetNewValue(7f);
        Assert.Equal(7, reference.GetValue);

        // A switch to a constant changes the kind of the reference but leaves the link in place,
        // which is why valueHolder is still expected to be the same source.
        reference.SetConstantValue(5);
        Assert.Equal(5, reference.GetValue);
        Assert.Same(source, reference.valueHolder);

        // Setting the fields directly bypasses SetNewValueHodler, so the kind stays constant: 1 is
        // read although the linked holder holds 7.
        var stale = new FloatReference { valueHolder = source, constValue = 1 };
        Assert.Equal(1, stale.GetValue);
    }

    [Fact]
    public void A_destroyed_link_reads_as_the_default()
    {
        using var run = new TestEngine();
        var source = Wiring.StringHolder("source", "text");
        var text = new StringReference();
        text.SetNewValueHodler(source);
        // An int reference on a string holder covers the value-type default, 0, beside the null
        // expected of the string.
        var number = new IntReference();
        number.SetNewValueHodler(source);
        EngineObject.Destroy(source.SceneObject);
        // The frame gives the engine its turn to carry out the destruction before the dead link is
        // read.
        run.Frame();
        Assert.Null(text.GetValue);
        Assert.Equal(0, number.GetValue);
    }

    /// <summary>
    /// The 60 is 31 days of January, 28 of February in a common year, and 1. The 0 is Sunday in the
    /// numbering of System.DayOfWeek.
    /// </summary>
    [Theory]
    [InlineData(DateType.Month, 3)]
    [InlineData(DateType.DayOfYear, 60)]
    [InlineData(DateType.DayOfWeek, 0)]
    [InlineData(DateType.Hour, 13)]
    [InlineData(DateType.Minute, 45)]
    public void An_int_reference_linked_to_a_date_reads_the_chosen_part(DateType part, int expected)
    {
        using var run = new TestEngine();
        // 1 March 2026 is a Sunday, the 60th day of the year.
        var date = Wiring.Add<DateTimeReferenceHolder>("date", h =>
        {
            h.year.SetConstantValue(2026);
            h.month.SetConstantValue(3);
            h.day.SetConstantValue(1);
            h.hour.SetConstantValue(13);
            h.minute.SetConstantValue(45);
        });
        var reference = new IntReference { dateType = part };
        reference.SetNewValueHodler(date);
        // The link call works out the kind from the holder it is given; the test sets just the
        // part to read.
        Assert.Equal(SourceReferenceTypes.DateTimeValueHolder, reference.referenceHolderType);
        Assert.Equal(expected, reference.GetValue);

        // A string reference has no part to choose, so it must give the same text as the date
        // holder itself.
        var text = new StringReference();
        text.SetNewValueHodler(date);
        Assert.Equal(date.GetString, text.GetValue);
    }

    [Fact]
    public void Vector_and_float_references_convert_scene_object_and_vector_holders()
    {
        using var run = new TestEngine();
        var target = new SceneObject("target");
        target.Transform.LocalScale = new Vector3(2, 3, 4);
        target.Transform.LocalRotation = QuaternionExtensions.FromEuler(0, 90, 0);
        var holder = Wiring.Add<SceneObjectReferenceHolder>("holder", h => h.sceneObjectReference.SetConstantValue(target));

        // With no transformAttribute set, the vector is the object's rotation in degrees. It
        // passes through a quaternion on the way, hence the comparison to three decimals.
        var angles = new VectorReference();
        angles.SetNewValueHodler(holder);
        Assert.Equal(90, angles.GetValue.Y, 3);
        var scale = new VectorReference { transformAttribute = TransformAttributes.LocalScale };
        scale.SetNewValueHodler(holder);
        Assert.Equal(new Vector3(2, 3, 4), scale.GetValue);
        var name = new SceneObjectReference();
        name.SetNewValueHodler(holder);
        Assert.Same(target, name.GetValue);

        var vector = Wiring.VectorHolder("vector", new Vector3(1, 2, 3));
        // The axis picks one component of (1, 2, 3), so Y gives 2.
        var y = new FloatReference { vectorAxes = VectorAxes.Y };
        y.SetNewValueHodler(vector);
        Assert.Equal(2, y.GetValue);
        // A colour has no conversion from a vector holder; such a link reads as the default and
        // does not throw.
        var colour = new ColorReference();
        colour.SetNewValueHodler(vector);
        Assert.Equal(default, colour.GetValue);
        // Linking null is allowed and reads as false.
        var truth = new BooleanReference();
        truth.SetNewValueHodler(null);
        Assert.False(truth.GetValue);
    }

    [Fact]
    public void A_camera_reference_may_stand_for_the_main_camera()
    {
        using var run = new TestEngine();
        var main = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var other = new SceneObject("other").AddComponent<Camera>();
        // The constant is set to the other camera on purpose: the flag must win over it, and the
        // main camera is the one found by its tag.
        var reference = new CameraReference { useSceneMainCamera = true, constValue = other };
        Assert.Same(main, reference.GetValue);
    }

    [Fact]
    public void A_cycle_of_links_gives_the_default_and_is_logged_once()
    {
        using var run = new TestEngine();
        var a = Wiring.Add<MathfOperationsResultHolder>("a");
        var b = Wiring.Add<MathfOperationsResultHolder>("b");
        a.SetBaseOperand(b);
        b.SetBaseOperand(a);
        a.SetTargetOperand(1f);
        b.SetTargetOperand(1f);

        // The result counts the nested reads. Each level adds its constant 1 to what the other
        // holder gives, and the read past the bound gives 0, so a limit of n comes out as n.
        var value = a.GetFloat;
        Assert.Equal(Depth.Limit, value);
        Assert.Single(run.Errors);
        // These reads start at the other end of the cycle and must give the same value without
        // logging again. No engine frame runs between them.
        for (var frame = 0; frame < 3; frame++)
            Assert.Equal(Depth.Limit, b.GetFloat);
        Assert.Single(run.Errors);
    }

    [Fact]
    public void A_cycle_of_events_ends_at_the_bound_and_is_logged_once()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var truth = Wiring.Add<BooleanOperationResultHolder>("truth", h => h.SetBaseOperand(true));
        // The recorder is wired before the call back into Compare, so a hit is recorded on the way
        // down at each level and the hits equal the depth reached.
        truth.onTrue.Wire(recorder, nameof(Recorder.Hit));
        truth.onTrue.Wire(truth, nameof(BooleanOperationResultHolder.Compare));
        truth.Compare();
        Assert.Equal(Depth.Limit, recorder.Calls.Count);
        // A second outer call gets the full depth again, which shows that the count unwinds when
        // the first returns. The total doubles while the log keeps its single error.
        truth.Compare();
        Assert.Equal(2 * Depth.Limit, recorder.Calls.Count);
        Assert.Single(run.Errors);
    }
}
