namespace Tolvena.Kit;

/// <summary>Carries one value holder through an event, so that a listener can link an operand to it.</summary>
public sealed class EventArgumentHolder
{
    EventArgumentHolder(ModuleValueHolder? valueHolder) => ValueHolder = valueHolder;

    public ModuleValueHolder? ValueHolder { get; private set; }

    public static EventArgumentHolder InjectArgument(ModuleValueHolder? valueHolder) => new(valueHolder);
}
