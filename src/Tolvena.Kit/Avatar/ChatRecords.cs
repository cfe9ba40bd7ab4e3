namespace Tolvena.Kit;

// The chat request and answer of the talking avatar, written and read field by field in declaration order.

public class Message
{
    public string role = "";
    public string content = "";
}

public class RequestObject
{
    public string model = "gpt-4o-mini";
    public List<Message> messages = [];
}

/// <summary>The chat request's body: the data and its signature.</summary>
public class RequestHash
{
    public RequestObject data = new();
    public string hash = "";
}

public class ResponseObject
{
    public string? id;
    public string? @object;
    public int created;
    public string? model;
    public List<Choice> choices = [];
    public Usage? usage;
    public string? system_fingerprint;
    public Error? error;
}

public class Choice
{
    public int index;
    public Message? message;
    public string? logprobs;
    public string? finish_reason;
}

public class Usage
{
    public int prompt_tokens;
    public int completion_tokens;
    public int total_tokens;
}

public class Error
{
    public string? message;
}
