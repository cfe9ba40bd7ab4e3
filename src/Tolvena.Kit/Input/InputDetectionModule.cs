/*
 * Watches for the one input chosen by inputType and passes its vector to listeners and to readers
 * of the holder. Mouse, scroll and touch types are polled through Check, from the frame update or
 * a read of GetBoolean. The on-object types come instead from pointer callbacks, which track a
 * press and go through ReportOnObject. Both paths end in Report, which stores the vector and
 * raises the events.
 */
using Tolvena.Engine.Physics;
namespace Tolvena.Kit;

/// <summary>
/// Detects one kind of input (a touch, a mouse button, scrolling, or the pointer on this object) and reports where
/// it happened. The check runs every frame and again at every read of <see cref="GetBoolean"/>, which reports anew.
/// </summary>
public class InputDetectionModule : ModuleValueHolder, IColliderPointerHandler
{
    /// <summary>A squared scroll below this is no scroll.</summary>
    const float NoScroll = 9.99999944e-11f;

    public int inputIndex;
    /// <summary>
    /// Keeps the last reported vector after the input ends; it is zero until the first report.
    /// </summary>
    [NotStored] Vector3 m_InputVectorData;
    public InputTypes inputType;
    public PersistentEvent onInputDone = new();
    public EventWithVectorReferenceArgument onInputDoneWithPositionResult = new();

    [NotStored] bool pressed;

    public override Vector3? GetVector => m_InputVectorData;

    public override string? GetString => KitText.Of(m_InputVectorData.X) + "," + KitText.Of(m_InputVectorData.Y);

    /// <summary>
    /// Always false for the on-object types, since Check has no case for them.
    /// </summary>
    public override bool GetBoolean => Check();

    bool OnObject => inputType is InputTypes.OnMouseDrag or InputTypes.OnMouseUp or InputTypes.OnMouseDown;

    protected override void OnFrame()
    {
        if (!OnObject)
            Check();
    }

    bool Check()
    {
        switch (inputType)
        {
            // The three mouse cases share one body, and each guard is tested only for its own
            // type, so a held button does not satisfy GetMouseButtonUp.
            case InputTypes.GetMouseButton when Input.GetMouseButton(inputIndex):
            case InputTypes.GetMouseButtonDown when Input.GetMouseButtonDown(inputIndex):
            case InputTypes.GetMouseButtonUp when Input.GetMouseButtonUp(inputIndex):
                Report(Input.MousePosition.XY0());
                return true;
            // The vector reported here is the scroll amount, not a pointer position.
            case InputTypes.MouseScrollDelta when Input.ScrollDelta.LengthSquared() >= NoScroll:
                Report(Input.ScrollDelta.XY0());
                return true;
            // The index must be below the touch count: index 1 needs at least two touches. A
            // negative index never matches.
            case InputTypes.InputTouchPosition or InputTypes.InputTouchDeltaPosition or InputTypes.InputTouchRawPosition
                when inputIndex >= 0 && Input.TouchCount > inputIndex:
                var touch = Input.GetTouch(inputIndex);
                var at = inputType switch
                {
                    InputTypes.InputTouchPosition => touch.Position,
                    InputTypes.InputTouchDeltaPosition => touch.DeltaPosition,
                    _ => touch.RawPosition,
                };
                Report(at.XY0());
                return true;
            default:
                return false;
        }
    }

    void Report(Vector3 vector)
    {
        // Stored before the events, so a listener of the plain onInputDone can already read the
        // new vector.
        m_InputVectorData = vector;
        Raise.Event(onInputDone);
        Raise.Result(onInputDoneWithPositionResult, vector);
    }

    void IColliderPointerHandler.OnPointerPressed(ColliderPointer pointer)
    {
        // Set whatever the input type or UI state, so a type switched to OnMouseUp during a press
        // still reports the release.
        pressed = true;
        ReportOnObject(InputTypes.OnMouseDown);
    }

    void IColliderPointerHandler.OnPointerDragged(ColliderPointer pointer)
    {
        if (pressed)
            ReportOnObject(InputTypes.OnMouseDrag);
    }

    void IColliderPointerHandler.OnPointerReleased(ColliderPointer pointer)
    {
        // A release without an earlier press on this object is ignored.
        if (!pressed)
            return;
        pressed = false;
        ReportOnObject(InputTypes.OnMouseUp);
    }

    void ReportOnObject(InputTypes kind)
    {
        // Without a current event system the pointer counts as not over UI, and the report goes
        // ahead.
        if (inputType == kind && !(EventSystem.Current?.IsPointerOverUI() ?? false))
            Report(Input.MousePosition.XY0());
    }

    public void SetInputTypeByEnumName(EventArgumentHolder argument) => SetInputTypeByEnumName(argument?.ValueHolder!);

    /// <summary>
    /// A missing holder passes a null name to the parser, whereas the index overload keeps the
    /// current type.
    /// </summary>
    public void SetInputTypeByEnumName(ModuleValueHolder holder) => SetInputTypeByEnumName(holder.OrNone()?.GetString!);

    public void SetInputTypeByEnumName(string name) => inputType = EnumText.Parse<InputTypes>(name);

    public void SetInputTypeByEnumIndex(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetInputTypeByEnumIndex(holder.GetInt);
    }

    public void SetInputTypeByEnumIndex(int index) => inputType = EnumText.FromIndex<InputTypes>(index);

    public void SetTargetInputIndex(EventArgumentHolder argument) => SetTargetInputIndex(argument?.ValueHolder!);

    public void SetTargetInputIndex(ModuleValueHolder holder)
    {
        if (holder.Exists())
            inputIndex = holder.GetInt;
    }

    public void SetTargetInputIndex(int index) => inputIndex = index;
}
