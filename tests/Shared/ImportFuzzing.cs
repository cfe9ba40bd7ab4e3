using System.Runtime.ExceptionServices;

namespace Tolvena.Testing;

/// <summary>
/// One import of a changed file: it passes when the importer returns or refuses the file as it means to (one of
/// its own exception types, with a sentence), and fails on any other exception, which is a fault of the importer
/// (a null reference, an index out of range), or when it takes longer than the bound, which is a hang.
/// </summary>
public static class ImportFuzzing
{
    /// <summary>Far beyond what any of these small files takes; only a hang or a runaway loop reaches it.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public static void Survives(Action import, Func<Exception, bool> isRefusal, string input)
    {
        Exception? thrown = null;
        // A thread of its own, so that a hang fails the case instead of stopping the run.
        var worker = new Thread(() =>
        {
            try { import(); }
            catch (Exception e) { thrown = e; }
        }, 16 * 1024 * 1024)
        { IsBackground = true, Name = "import under test" };
        worker.Start();
        if (!worker.Join(Bound))
            Assert.Fail($"The import took longer than {Bound.TotalSeconds} s: {input}");
        if (thrown is null || (isRefusal(thrown) && IsSentence(thrown.Message)))
            return;
        ExceptionDispatchInfo.Capture(new Xunit.Sdk.XunitException($"The import failed with {thrown.GetType().Name} rather than a refusal: {input}\n{thrown}")).Throw();
    }

    /// <summary>A refusal says what is wrong in words, not in the runtime's default text.</summary>
    static bool IsSentence(string message) =>
        message.Length > 3 && !message.StartsWith("Exception of type", StringComparison.Ordinal);
}
