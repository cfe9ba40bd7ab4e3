namespace Tolvena.Engine.Tests.Packages.Elsewhere;

/// <summary>A component with the short name of another, to be named in full.</summary>
public sealed class Twin : Component;
