namespace Tolvena.Platform;

/// <summary>The crash reporter: lines of context kept with the next crash report.</summary>
public interface ICrashReporter
{
    void Log(string line);
}
