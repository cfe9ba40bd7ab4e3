/*
 * Overrides scene-wide render settings for as long as the component lives. OnStart copies all
 * seven settings into the m_Prev fields before anything is written, and OnDestroyed writes those
 * copies back. In between, ApplyAllEnabledValues pushes the referenced values whose switch is on,
 * either once at start or in every frame, depending on executionType. The single Apply methods can
 * also be called directly and ignore the switches. RenderSettings is shared state, so the order of
 * copy, write and restore matters.
 */
namespace Tolvena.Kit;

/// <summary>
/// Changes the scene's ambient light, shadow settings and sky while the content shows, and puts back the settings
/// that were in effect before it started when it goes.
/// </summary>
public class LightingSettingsControllerModule : TolvenaModule
{
    public ExecutionTypes executionType;

    /// <summary>
    /// Each switch guards only its own step in ApplyAllEnabledValues. Turning one off stops further
    /// writes but restores nothing: the value last written stays in effect until OnDestroyed.
    /// </summary>
    public bool changeSkyColor;
    public ColorReference skyColorRef = new();
    public bool changeEquatorColor;
    public ColorReference equatorColorRef = new();
    public bool changeGroundColor;
    public ColorReference groundColorRef = new();
    public bool changeAmbientIntensity;
    public FloatReference ambientIntensityRef = new();
    public bool changeShadowDistance;
    public FloatReference shadowDistanceRef = new();
    public bool changeShadowNearPlaneOffset;
    public FloatReference nearPlaneOffsetRef = new();
    public bool changeSkybox;
    public MaterialReference skyboxMaterialRef = new();

    Color m_PrevSkyColor;
    Color m_PrevEquatorColor;
    Color m_PrevGroundColor;
    float m_PrevAmbientIntensity;
    float m_PrevShadowDistance;
    float m_PrevNearPlaneOffset;
    /// <summary>
    /// Null when no skybox was set at the start; the restore then writes that null back.
    /// </summary>
    Material? m_SkyboxPrevMaterial;
    /// <summary>
    /// Tells real copies from default field values. Without it, a module destroyed before OnStart
    /// would overwrite the scene with zeroed colours and distances.
    /// </summary>
    bool backedUp;

    protected override void OnStart()
    {
        // These reads must come before ApplyAllEnabledValues below, or the module would save its
        // own values as the ones to restore.
        m_PrevSkyColor = RenderSettings.AmbientSkyColor;
        m_PrevEquatorColor = RenderSettings.AmbientEquatorColor;
        m_PrevGroundColor = RenderSettings.AmbientGroundColor;
        m_PrevAmbientIntensity = RenderSettings.AmbientIntensity;
        m_PrevShadowDistance = RenderSettings.ShadowDistance;
        m_PrevNearPlaneOffset = RenderSettings.ShadowNearPlaneOffset;
        m_SkyboxPrevMaterial = RenderSettings.Skybox;
        backedUp = true;
        if (executionType == ExecutionTypes.OnceOnAwake)
            ApplyAllEnabledValues();
    }

    protected override void OnFrame()
    {
        // The references are read again in each frame, so a changed value shows without another
        // call. With the once-only type nothing happens here, and later changes need an Apply
        // call.
        if (executionType == ExecutionTypes.ExecuteEveryUpdateTime)
            ApplyAllEnabledValues();
    }

    // Only settings read before the first frame are put back: a module gone before then changed nothing.
    protected override void OnDestroyed()
    {
        if (!backedUp)
            return;
        // All seven are restored whatever the switches say, because a direct Apply call may have
        // changed a setting whose switch is off.
        RenderSettings.AmbientSkyColor = m_PrevSkyColor;
        RenderSettings.AmbientEquatorColor = m_PrevEquatorColor;
        RenderSettings.AmbientGroundColor = m_PrevGroundColor;
        RenderSettings.AmbientIntensity = m_PrevAmbientIntensity;
        RenderSettings.ShadowDistance = m_PrevShadowDistance;
        RenderSettings.ShadowNearPlaneOffset = m_PrevNearPlaneOffset;
        RenderSettings.Skybox = m_SkyboxPrevMaterial;
    }

    public void ApplySkyColorNewValue() => RenderSettings.AmbientSkyColor = skyColorRef.GetValue;

    public void ApplyEquatorColorNewValue() => RenderSettings.AmbientEquatorColor = equatorColorRef.GetValue;

    public void ApplyGroundColorNewValue() => RenderSettings.AmbientGroundColor = groundColorRef.GetValue;

    public void ApplyAmbientIntensityNewValue() => RenderSettings.AmbientIntensity = ambientIntensityRef.GetValue;

    /// <summary>World units from the camera within which objects cast shadows.</summary>
    public void ApplyShadowDistanceNewValue() => RenderSettings.ShadowDistance = shadowDistanceRef.GetValue;

    public void ApplyShadowNearPlaneOffsetNewValue() => RenderSettings.ShadowNearPlaneOffset = nearPlaneOffsetRef.GetValue;

    public void ApplySkyboxNewMaterial() => RenderSettings.Skybox = skyboxMaterialRef.GetValue;

    /// <summary>Applies, in field order, every value whose switch is on.</summary>
    public void ApplyAllEnabledValues()
    {
        // The checks are independent: with only changeSkyColor and changeSkybox on, those two
        // settings are written and the other five are left alone.
        if (changeSkyColor)
            ApplySkyColorNewValue();
        if (changeEquatorColor)
            ApplyEquatorColorNewValue();
        if (changeGroundColor)
            ApplyGroundColorNewValue();
        if (changeAmbientIntensity)
            ApplyAmbientIntensityNewValue();
        if (changeShadowDistance)
            ApplyShadowDistanceNewValue();
        if (changeShadowNearPlaneOffset)
            ApplyShadowNearPlaneOffsetNewValue();
        if (changeSkybox)
            ApplySkyboxNewMaterial();
    }

    /// <summary>
    /// Only stores the type. Switching to per-frame execution takes effect at the next OnFrame;
    /// switching to the once-only type after OnStart applies nothing by itself.
    /// </summary>
    public void ChangeExecutionType(int type) => executionType = EnumText.FromIndex<ExecutionTypes>(type);

    public void SkyColorValueUpdateEnabled(bool on) => changeSkyColor = on;

    public void EquatorColorValueUpdateEnabled(bool on) => changeEquatorColor = on;

    public void GroundColorValueUpdateEnabled(bool on) => changeGroundColor = on;

    public void AmbientIntensityValueUpdateEnabled(bool on) => changeAmbientIntensity = on;

    public void ShadowDistanceValueUpdateEnabled(bool on) => changeShadowDistance = on;

    public void ShadowNearPlaneValueUpdateEnabled(bool on) => changeShadowNearPlaneOffset = on;

    public void SkyboxNewMaterialValueUpdateEnabled(bool on) => changeSkybox = on;
}
