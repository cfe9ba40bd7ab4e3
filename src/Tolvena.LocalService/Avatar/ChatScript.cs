namespace Tolvena.LocalService;

/// <summary>
/// The stand-in conversation service's whole mind: the last thing the user said is matched against a few topics, and
/// each topic has one short answer, so that a turn can be heard end to end without a language model.
/// </summary>
internal static class ChatScript
{
    static readonly (string[] Words, string Answer)[] Topics =
    [
        (["who are you", "your name", "introduce"], "Hi, I am Tolvena's guide. Ask me anything about what you see."),
        (["weather"], "It looks bright and clear today, a good day to explore."),
        (["hello", "hi", "hey", "good morning", "good evening"], "Hello there! What would you like to talk about?"),
        (["time"], "Time flies when you are exploring. Look around you."),
        (["thank"], "You are welcome."),
        (["bye", "goodbye", "see you"], "Goodbye, and have a lovely day."),
    ];

    public const string Fallback = "I am not sure about that. Could you ask it another way?";

    public static string Answer(string userText)
    {
        var said = " " + new string([.. userText.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : ' ')]) + " ";
        foreach (var (words, answer) in Topics)
            if (words.Any(word => said.Contains(" " + word + " ", StringComparison.Ordinal)))
                return answer;
        return Fallback;
    }
}
