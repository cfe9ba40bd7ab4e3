namespace Tolvena.Kit;

/// <summary>What the talking avatar's two services, the conversation and the voice endpoint, are given.</summary>
internal static class AvatarServices
{
    /// <summary>How long an answer may take before the request counts as failed.</summary>
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(30);
}
