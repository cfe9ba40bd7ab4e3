namespace Tolvena.Kit;

/// <summary>A measure of the screen, read live; <see cref="GetVector"/> keeps the size it had when made.</summary>
public class ScreenSizesHolder : ModuleValueHolder
{
    public ScreenSizesTypes screenSizesType;

    Vector3 m_ScreenSize;

    protected override void OnCreated() => m_ScreenSize = new Vector3(Screen.Width, Screen.Height, 0);

    public override float GetFloat => screenSizesType switch
    {
        ScreenSizesTypes.ScreenWidth => Screen.Width,
        ScreenSizesTypes.ScreenHeight => Screen.Height,
        ScreenSizesTypes.ScreenRatioWidthToHeight => Screen.Width / (float)Screen.Height,
        ScreenSizesTypes.ScreenRatioHeightToWidth => Screen.Height / (float)Screen.Width,
        ScreenSizesTypes.ScreenSidesSum => Screen.Width + Screen.Height,
        ScreenSizesTypes.ScreenDpi => Screen.Dpi,
        _ => 0,
    };

    public override int GetInt => (int)GetFloat;

    public override Vector3? GetVector => m_ScreenSize;

    public override string? GetString => KitText.Of(GetFloat);
}

/// <summary>
/// The distance between touches while at least <see cref="touchCount"/> fingers are down; raises one event when
/// such a touch episode starts and one when it ends. The one reference it raises is reused for every event.
/// </summary>
public class ScreenTouchesDistanceHolder : ModuleValueHolder
{
    public int touchCount = 2;
    public bool keepLastValue = true;
    float m_TouchesDistance;
    public EventWithFloatReferenceArgument onCorrespondTouchCountDone = new();
    public EventWithFloatReferenceArgument onCorrespondTouchCountFinished = new();
    [NotStored] bool m_TouchDone;
    readonly FloatReference m_TouchDistanceRef = new();

    public override float GetFloat => m_TouchesDistance;

    public override int GetInt => (int)m_TouchesDistance;

    public override string? GetString => KitText.Of(GetFloat);

    protected override void OnFrame()
    {
        var touches = Input.Touches;
        if (touches.Count > 0 && touches.Count >= touchCount)
        {
            float distance = 0;
            if (touches.Count == 1)
                distance = touches[0].Position.Length();
            else
            {
                for (var i = 0; i + 1 < touchCount; i++)
                    distance += Vector2.Distance(touches[i].Position, touches[i + 1].Position);
            }
            m_TouchesDistance = distance;
            if (!m_TouchDone)
            {
                m_TouchDistanceRef.SetConstantValue(distance);
                Raise.Event(onCorrespondTouchCountDone, m_TouchDistanceRef);
                m_TouchDone = true;
            }
            return;
        }
        if (m_TouchDone)
        {
            m_TouchDistanceRef.SetConstantValue(m_TouchesDistance);
            Raise.Event(onCorrespondTouchCountFinished, m_TouchDistanceRef);
            m_TouchDone = false;
        }
        if (!keepLastValue)
            m_TouchesDistance = 0;
    }
}
