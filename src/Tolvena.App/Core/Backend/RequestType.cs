namespace Tolvena.App.Core;

/// <summary>The HTTP method of a backend call.</summary>
public enum RequestType
{
    Get = 0,
    Post = 1,
    Put = 2,
    Delete = 3,
}
