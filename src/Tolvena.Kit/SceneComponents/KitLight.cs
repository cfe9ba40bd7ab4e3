namespace Tolvena.Kit;

/// <summary>
/// The AR light estimate as the scene components hear it: once per camera frame that carries an average brightness
/// (0 to 1). The AR screen publishes it; listeners attach when first enabled and detach when destroyed.
/// </summary>
public static class KitLight
{
    sealed class State
    {
        public event Action<float>? Changed;

        public void Raise(float brightness) => Changed?.Invoke(brightness);
    }

    static readonly PerRun<State> state = new(() => new State());

    public static event Action<float> AverageBrightnessChanged
    {
        add => state.Value.Changed += value;
        remove
        {
            if (Runtime.HasCurrent)
                state.Value.Changed -= value;
        }
    }

    public static void Publish(float averageBrightness) => state.Value.Raise(averageBrightness);
}
