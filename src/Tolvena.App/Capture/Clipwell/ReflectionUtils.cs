using System.Linq.Expressions;
using System.Reflection;

namespace Clipwell;

/// <summary>
/// Reads and writes the settings of one component by field-access expressions, keeping each written value inside
/// the limits its field declares (<see cref="MinAttributeClipwell"/> or <see cref="RangeAttribute"/>).
/// </summary>
public sealed class ReflectionUtils<T>(T instance) where T : class
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic;

    public T Instance { get; } = instance;

    /// <summary>The field's value.</summary>
    public TValue GetFieldValue<TValue>(Expression<Func<T, TValue>> fieldAccess) => (TValue)Field(fieldAccess).GetValue(Instance)!;

    /// <summary>Stores <paramref name="value"/> in the field, raised to its minimum or clamped into its range; integer fields truncate the bound.</summary>
    public void ConstrainedSet<TValue>(Expression<Func<T, TValue>> fieldAccess, TValue value)
    {
        var field = Field(fieldAccess);
        var number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (field.GetCustomAttribute<MinAttributeClipwell>() is { } least)
            number = Math.Max(number, Bound(field, least.min));
        if (field.GetCustomAttribute<RangeAttribute>() is { } range)
            number = Math.Clamp(number, Bound(field, range.min), Bound(field, range.max));
        field.SetValue(Instance, Convert.ChangeType(number, field.FieldType, System.Globalization.CultureInfo.InvariantCulture));
    }

    static double Bound(FieldInfo field, float bound) => field.FieldType == typeof(int) ? (int)bound : bound;

    static FieldInfo Field<TValue>(Expression<Func<T, TValue>> fieldAccess)
    {
        ArgumentNullException.ThrowIfNull(fieldAccess);
        var body = fieldAccess.Body is UnaryExpression { NodeType: ExpressionType.Convert } convert ? convert.Operand : fieldAccess.Body;
        if (body is not MemberExpression { Member: FieldInfo member })
            throw new ArgumentException("Member expression expected", nameof(fieldAccess));
        return typeof(T).GetField(member.Name, Flags) ?? throw new ArgumentException("Member expression expected", nameof(fieldAccess));
    }
}
