namespace Tolvena.Engine.Packages;

/// <summary>The bytes are no content package, or one that may not be opened; nothing was built.</summary>
public sealed class PackageException(string message, Exception? inner = null) : IOException(message, inner);
