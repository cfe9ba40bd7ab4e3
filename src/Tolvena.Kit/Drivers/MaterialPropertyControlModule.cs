/*
 * Copies a value from a holder into a named shader property, with the material, the name, the
 * holder and the kind of write all changeable at run time. The Change methods only prepare these
 * four inputs; nothing reaches the material until ApplyPropertyValues is called. That method reads
 * them all afresh, so a later change of the holder's value needs another call.
 */
namespace Tolvena.Kit;

/// <summary>Writes one shader property of a material from a value holder.</summary>
public class MaterialPropertyControlModule : TolvenaModule
{
    public MaterialReference targetMaterial = new();
    public StringReference propertyTargetKeyName = new();
    public ModuleValueHolder? propertyTargetValue;
    public MaterialPropertyTypes propertyControlActionType;

    /// <summary>Writes the holder's value to the property, as the action type says; a missing colour or vector writes nothing.</summary>
    public void ApplyPropertyValues()
    {
        // Without a material or a holder there is nothing to write to or read from, so the call
        // ends silently.
        if (targetMaterial.GetValue is not { } material || propertyTargetValue.OrNone() is not { } value)
            return;
        var name = propertyTargetKeyName.GetValue;
        // Handled before the name check because choosing a pass needs no property name.
        if (propertyControlActionType == MaterialPropertyTypes.SetPass)
        {
            SetPass(material, value.GetInt);
            return;
        }
        if (name is null)
            return;
        switch (propertyControlActionType)
        {
            case MaterialPropertyTypes.SetInt:
                material.SetInt(name, value.GetInt);
                break;
            case MaterialPropertyTypes.SetFloat:
                material.SetFloat(name, value.GetFloat);
                break;
            case MaterialPropertyTypes.SetTexture:
                material.SetTexture(name, value.GetTexture);
                break;
            // The when guards belong to the case: if the holder has no colour, no case matches and
            // the property keeps its value. The vector cases below work the same way, while the
            // int, float and texture cases above write whatever the holder returns.
            case MaterialPropertyTypes.SetColor when value.GetColor is { } color:
                material.SetColor(name, color);
                break;
            case MaterialPropertyTypes.SetOffsetScale when value.GetVector is { } v:
                material.SetTextureOffset(name, new Vector2(v.X, v.Y));
                material.SetTextureScale(name, new Vector2(v.X, v.Y));
                break;
            case MaterialPropertyTypes.SetVector when value.GetVector is { } v:
                // The holder's vector has three components, so the fourth is filled with 0: (1, 2,
                // 3) is written as (1, 2, 3, 0).
                material.SetVector(name, new Vector4(v, 0));
                break;
        }
    }

    /// <summary>Engine materials draw in one pass, so pass 0 is the one drawn already and no other can be chosen.</summary>
    static void SetPass(Material material, int pass)
    {
        // Never touches the material: pass 0 is accepted silently, and another number only logs a
        // warning.
        if (pass != 0)
            Log.Warning($"{material.Name} has one shader pass; pass {pass} cannot be chosen");
    }

    public void ChangePropertyKeyName(string name) => propertyTargetKeyName.Constant(name);

    public void ChangePropertyKeyName(StringReferenceHolder holder) => propertyTargetKeyName.Link(holder);

    public void ChangePropertyKeyNameConstValue(StringReferenceHolder holder)
    {
        // The holder's text is read once, now, and stored as a constant; a missing holder leaves
        // the current name in place.
        if (holder.Exists())
            propertyTargetKeyName.Constant(holder.GetString);
    }

    public void ChangePropertyKeyNameConstValue(StringReference reference) => propertyTargetKeyName.Snapshot(reference);

    public void ChangeTargetMaterial(ModuleValueHolder holder) => targetMaterial.Link(holder);

    public void ChangeTargetMaterial(EventArgumentHolder argument) => targetMaterial.Link(argument);

    public void ChangeTargetMaterial(MaterialReference reference) => targetMaterial.Snapshot(reference);

    public void ChangeTargetMaterial(Material material) => targetMaterial.Constant(material);

    /// <summary>
    /// Keeps the holder itself, not its value, which is read at the next ApplyPropertyValues.
    /// </summary>
    public void ChangePropertyValueHolder(ModuleValueHolder holder) => propertyTargetValue = holder;

    public void ChangePropertyActionType(int type) => propertyControlActionType = EnumText.FromIndex<MaterialPropertyTypes>(type);

    public void ChangePropertyActionTypeBuName(string name) => propertyControlActionType = EnumText.Parse<MaterialPropertyTypes>(name);

    public void ChangePropertyActionTypeBuName(ModuleValueHolder holder) => ChangePropertyActionTypeBuName(holder.OrNone()?.GetString!);
}
