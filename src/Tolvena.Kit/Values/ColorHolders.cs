namespace Tolvena.Kit;

/// <summary>Carries one colour for <see cref="ColorReferenceHolder"/>.</summary>
public class SampleColorHolder : TolvenaModule
{
    public Color targetColor;

    public Color getColor => targetColor;
}

public class ColorReferenceHolder : ModuleValueHolder
{
    public bool useSampleColorHolder;
    public SampleColorHolder? sampleColorHolder;
    public ColorReference targetReference = new();

    /// <summary>The sample's colour while it is used, else the reference's; the setters change the reference either way.</summary>
    public override Color? GetColor => useSampleColorHolder && sampleColorHolder.Exists() ? sampleColorHolder.targetColor : targetReference.GetValue;

    public void SetNewTargetColor(Color value) => targetReference.Constant(value);

    public void SetNewTargetColor(ColorReference reference) => targetReference.Snapshot(reference);

    public void SetNewTargetColor(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetColor(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetColorConstValue(ModuleValueHolder holder)
    {
        if (holder.OrNone()?.GetColor is { } color)
            targetReference.Constant(color);
    }
}
