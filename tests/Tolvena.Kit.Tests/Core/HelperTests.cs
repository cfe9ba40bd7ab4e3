/*
 * Checks the kit's small conversions and helpers: enumerations, times, vectors and numbers read
 * from or written as text, display names, and moves of transforms. Most cases show what bad input
 * turns into, since the helpers fall back to a default value and do not throw. Cases that depend
 * on number formats run inside an InvariantCultureScope, so the machine's culture cannot change
 * them.
 */
using System.Globalization;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Core;

public class HelperTests
{
    /// <summary>
    /// Case and surrounding spaces do not matter. A number is taken as it is, even 7, while
    /// unknown, empty or null text gives Greater.
    /// </summary>
    [Theory]
    [InlineData("greater", CompareOperations.Greater)]
    [InlineData(" NotEquals ", CompareOperations.NotEquals)]
    [InlineData("7", (CompareOperations)7)]
    [InlineData("nothing", CompareOperations.Greater)]
    [InlineData("", CompareOperations.Greater)]
    [InlineData(null, CompareOperations.Greater)]
    public void Enumerations_are_read_from_a_member_name_or_a_number(string? text, CompareOperations expected) =>
        Assert.Equal(expected, EnumText.Parse<CompareOperations>(text));

    [Fact]
    public void Content_selects_an_operation_by_name_through_a_stored_listener()
    {
        using var run = new TestEngine();
        var math = Wiring.Add<MathfOperationsResultHolder>("math", h =>
        {
            h.SetBaseOperand(6f);
            h.SetTargetOperand(4f);
        });
        var trigger = new PersistentEvent();
        // The listener stores the method's name and a text argument. "MULTIPLY" in capitals still
        // selects the member, and 6 * 4 gives 24.
        trigger.WireText(math, nameof(MathfOperationsResultHolder.SetOperationTypeByNameType), "MULTIPLY");
        trigger.Invoke();
        Assert.Equal(MathfOperations.Multiply, math.mathfOperation);
        Assert.Equal(24, math.GetFloat);

        // A stored enumeration field given as a member name, as a content package may give it.
        var field = StoredFields.Of(typeof(MathfOperationsResultHolder)).Single(f => f.Name == nameof(MathfOperationsResultHolder.mathfOperation));
        // Writes the field directly and bypasses the setter. The next read gives 6 - 4 = 2, so the
        // result is worked out from the current field.
        field.SetValue(math, EnumText.Parse(field.FieldType, "subtract"));
        Assert.Equal(2, math.GetFloat);
    }

    /// <summary>
    /// The format decides how the value is read. 125 is 2 minutes 5 seconds, but a lone {0} shows
    /// just the 5. With three places 65123 counts as milliseconds, 1:05 and 123; with four, 90061
    /// is seconds, 86400 + 3600 + 60 + 1. Without a place the number itself is written.
    /// </summary>
    [Theory]
    [InlineData("{0:D2}:{1:D2}", 125f, "02:05")]
    [InlineData("{0}", 125f, "5")]
    [InlineData("{0}:{1:D2}.{2:D4}", 65123f, "1:05.0123")]
    [InlineData("{0}d {1}h {2}m {3}s", 90061f, "1d 1h 1m 1s")]
    [InlineData("plain", 12.5f, "12.5")]
    public void Times_are_written_through_their_format(string format, float value, string expected)
    {
        using var culture = new InvariantCultureScope();
        Assert.Equal(expected, ModuleStaticExtentions.ToTimeStringFormat(format, value));
    }

    /// <summary>
    /// Fewer than three parts give the zero vector, while an unreadable part zeroes only itself.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1, 2, 3)]
    [InlineData("1,2", 0, 0, 0)]
    [InlineData("1,x,3", 1, 0, 3)]
    [InlineData("123", 0, 0, 0)]
    public void Vectors_are_read_leniently_from_text(string text, float x, float y, float z)
    {
        using var culture = new InvariantCultureScope();
        Assert.Equal(new Vector3(x, y, z), ModuleStaticExtentions.ToVector(text));
    }

    [Fact]
    public void Names_labels_and_numbers_read_as_the_authoring_tool_shows_them()
    {
        Assert.Equal("Move Towards", ModuleStaticExtentions.ToTitleCase(TransformActionsTypes.MoveTowards));
        Assert.Equal("Null", ModuleStaticExtentions.GetName((SceneObject?)null));
        Assert.Equal(64, new DrawModuleVariableFieldAttribute("Loop Step", 0).GetLabelSize);
        Assert.Equal(40, new DrawModuleVariableFieldAttribute().GetLabelSize);
        Assert.Equal(-12, ModuleStaticExtentions.ToInt(" -12 "));
        // A fraction is not cut down to 1: the text is no whole number, so the result is 0.
        Assert.Equal(0, ModuleStaticExtentions.ToInt("1.5"));
    }

    [Fact]
    public void Transform_helpers_keep_ignored_axes_and_copy_from_the_target()
    {
        using var run = new TestEngine();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        // The three flags name the axes to leave alone. Here y is ignored and keeps its local 0,
        // while the parent's offset of 10 plays no part in local space.
        ModuleStaticExtentions.SetPosition(a.Transform, new Vector3(5, 5, 5), Space.Self, false, true, false);
        Assert.Equal(new Vector3(5, 0, 5), a.Transform.LocalPosition);
        // In world space x and y come from b, and the ignored z keeps the 5 set above.
        ModuleStaticExtentions.CopyPosition(a.Transform, b.Transform, Space.World, false, false, true);
        Assert.Equal(new Vector3(1, 2, 5), a.Transform.Position);
        ModuleStaticExtentions.SetParentAndReset(b.Transform, a.Transform);
        Assert.Equal(a.Transform.Position, b.Transform.Position);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, ModuleStaticExtentions.GetVectorByAttributeType(null, TransformAttributes.Position));
        // A value outside the enumeration gives One, unlike a null transform, which gives Zero.
        Assert.Equal(Vector3.One, ModuleStaticExtentions.GetVectorByAttributeType(a.Transform, (TransformAttributes)42));
    }
}

sealed class InvariantCultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the old culture.
    /// CurrentCulture belongs to the running thread, so the scope has to end where it began.
    /// </summary>
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public InvariantCultureScope() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
