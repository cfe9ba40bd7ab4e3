namespace Tolvena.Kit;

/// <summary>
/// The base of the modules that move, turn, scale and aim an object. They act when content calls them, once when
/// created, or every frame (<see cref="executionType"/>), reading their operands anew at every act.
/// </summary>
public abstract class TransformActionsModule : TolvenaModule
{
    /// <summary>Closer than this (units or degrees) a lerp takes its arrival step.</summary>
    protected const float ArrivalDistance = 0.1f;

    /// <summary>A squared distance below this counts as no difference.</summary>
    protected const float SameSquared = 9.99999944e-11f;

    public SceneObjectReference targetTransform = new();
    public VectorReference targetVectorValue = new();
    public FloatReference speed = new();
    public TransformActionsTypes actionType;
    public Space spaceType = Space.Self;
    public ExecutionTypes executionType;
    public bool ignoreX;
    public bool ignoreY;
    public bool ignoreZ;

    /// <summary>Captured when the module is created, after its creation-time act; read by the resets.</summary>
    [NotStored] protected Vector3 InitialValue;

    protected Transform? Target => targetTransform.GetValue?.Transform;

    protected Vector3 Goal => targetVectorValue.GetValue;

    /// <summary>This frame's share of the rate: frame time × speed.</summary>
    protected float Step => Time.Delta * speed.GetValue;

    protected bool AnyIgnored => ignoreX || ignoreY || ignoreZ;

    protected override void OnCreated()
    {
        if (executionType == ExecutionTypes.OnceOnAwake)
            Act();
        InitialValue = Target is { } target ? Capture(target) : Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (executionType == ExecutionTypes.ExecuteEveryUpdateTime)
            Act();
    }

    /// <summary>The module's one act: move, rotate, scale or look.</summary>
    protected abstract void Act();

    protected abstract Vector3 Capture(Transform target);

    public void ChangeSpaceType(int space) => spaceType = (Space)space;
}
