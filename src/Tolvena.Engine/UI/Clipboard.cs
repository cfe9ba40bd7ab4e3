namespace Tolvena.Engine.UI;

/// <summary>
/// The system clipboard, as the host offers it: it sets <see cref="Read"/> and <see cref="Write"/>.
/// Without a host the text stays inside the run.
/// </summary>
public static class Clipboard
{
    sealed class State
    {
        public Func<string?>? Read;
        public Action<string>? Write;
        public string Kept = "";
    }

    static readonly PerRun<State> state = new(() => new State());

    public static Func<string?>? Read
    {
        get => state.Value.Read;
        set => state.Value.Read = value;
    }

    public static Action<string>? Write
    {
        get => state.Value.Write;
        set => state.Value.Write = value;
    }

    public static string Text
    {
        get => (state.Value.Read is { } read ? read() : state.Value.Kept) ?? "";
        set
        {
            state.Value.Kept = value ?? "";
            state.Value.Write?.Invoke(state.Value.Kept);
        }
    }
}
