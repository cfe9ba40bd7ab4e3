namespace Tolvena.Kit;

/// <summary>How the authoring tool labels a kit field; the viewer never reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class CustomAttribute : Attribute
{
    public string? labelText;
    public float labelSize = 40;
    public string? constValuePropertyText;
    public string? holderPropertyText;

    public string? GetLableText => labelText;

    public float GetLabelSize => labelSize;

    public string? GetConstValuePropertyText => constValuePropertyText;

    public string? GetHolderValuePropertyText => holderPropertyText;
}

[AttributeUsage(AttributeTargets.Field)]
public class DrawModuleVariableFieldAttribute : CustomAttribute
{
    public DrawModuleVariableFieldAttribute() { }

    /// <summary>A label size of 0 is fitted to the label: 6 units a character plus 10.</summary>
    public DrawModuleVariableFieldAttribute(string propertyFieldLabel, float labelSize = 0, string? constValuePropertyText = null, string? holderPropertyText = null)
    {
        labelText = propertyFieldLabel;
        this.labelSize = labelSize == 0 ? (propertyFieldLabel?.Length ?? 0) * 6 + 10 : labelSize;
        this.constValuePropertyText = constValuePropertyText;
        this.holderPropertyText = holderPropertyText;
    }
}
