namespace Tolvena.LocalService;

/// <summary>A message the service has "sent": it lies in the outbox as <see cref="File"/>.</summary>
public sealed record Mail(string To, string Subject, string Body, string File);
