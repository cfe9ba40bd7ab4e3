using System.Diagnostics;
using System.Globalization;

namespace Tolvena.Bench.Faults;

/// <summary>Runs a group again in child processes of this bench, one a seed, and gathers the figures they print.</summary>
public static class ChildProcess
{
    /// <summary>Tells a child which seed it runs.</summary>
    public const string SeedVariable = "TOLVENA_BENCH_SEED";

    /// <summary>Runs the seeds, at most <paramref name="parallel"/> children at a time (all at once by default).</summary>
    public static List<Figure> RunSeeds(string group, IReadOnlyList<int> seeds, IReadOnlyDictionary<string, string>? environment = null, int? parallel = null)
    {
        var figures = new List<Figure>[seeds.Count];
        // One seed at a time to each free slot: ranges handed out ahead would leave slots idle behind a long child.
        var order = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, seeds.Count), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel ?? seeds.Count) },
            i => figures[i] = RunOne(group, seeds[i], environment));
        return [.. figures.SelectMany(f => f)];
    }

    static List<Figure> RunOne(string group, int seed, IReadOnlyDictionary<string, string>? environment)
    {
        var info = Start(group);
        info.Environment[SeedVariable] = seed.ToString(CultureInfo.InvariantCulture);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("bench: a child could not be started");
        // Its notes go on to our own error stream as they come.
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) Console.Error.WriteLine(text); };
        process.BeginErrorReadLine();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var figures = Parse(text).ToList();
        if (process.ExitCode != 0)
            figures.Add(new Figure($"{group}.seed-{seed}.child-failed", process.ExitCode, "exit code"));
        return figures;
    }

    /// <summary>This bench again with the group's name, its output read and its errors passed on.</summary>
    public static ProcessStartInfo Start(string group)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Tolvena.Bench", StringComparison.Ordinal))
            info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        info.ArgumentList.Add(group);
        return info;
    }

    static IEnumerable<Figure> Parse(string output)
    {
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                yield return new Figure(parts[0], value, parts[2]);
        }
    }
}
