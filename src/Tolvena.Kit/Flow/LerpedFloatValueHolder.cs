namespace Tolvena.Kit;

/// <summary>A float that eases from a start value toward a target by a fraction of each frame.</summary>
public class LerpedFloatValueHolder : ModuleValueHolder
{
    [DrawModuleVariableField("Start Value")]
    public FloatReference startFloatValue = new();
    [DrawModuleVariableField("Target Value")]
    public FloatReference targetFloatValue = new();
    [DrawModuleVariableField("Lerp Speed")]
    public FloatReference lerpSpeed = new();
    float lerpedValue;
    public ExecutionTypes lerpExecutionType;
    public bool stopLerpIfTargetPointReached;

    public override float GetFloat => lerpedValue;

    public override int GetInt => (int)lerpedValue;

    public override string? GetString => KitText.Of(lerpedValue);

    /// <summary>One step: start + (target − start) × frame time × speed, the fraction clamped to [0, 1].</summary>
    public void Lerp()
    {
        var t = Math.Clamp(Time.Delta * lerpSpeed.GetValue, 0, 1);
        var start = startFloatValue.GetValue;
        lerpedValue = start + (targetFloatValue.GetValue - start) * t;
    }

    protected override void OnCreated()
    {
        if (lerpExecutionType == ExecutionTypes.OnceOnAwake)
            Lerp();
    }

    protected override void OnFrame()
    {
        if (lerpExecutionType != ExecutionTypes.OnceOnAwake)
            return;
        var target = targetFloatValue.GetValue;
        if (stopLerpIfTargetPointReached && MathF.Abs(lerpedValue - target) <= 0.05f)
        {
            lerpedValue = target;
            lerpExecutionType = ExecutionTypes.None;
            return;
        }
        Lerp();
    }
}
