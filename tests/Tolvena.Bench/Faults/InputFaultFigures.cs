/*
 * Measures how the app's loaders take damaged files. Run fetches the demo samples, starts an
 * engine in a temporary folder and describes each kind of file by how to mutate, read and build it
 * and by which exceptions count as a refusal. Fuzz feeds a kind its inputs one after another and
 * sorts each outcome into loaded, refused, crashed or hung. Attempt carries out a single input:
 * the read on a pool thread, then the build and one engine frame on the calling thread.
 */
using System.Diagnostics;
using Newtonsoft.Json;
using Strokeline;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine.Models;
using Tolvena.Engine.Packages;

namespace Tolvena.Bench.Faults;

/// <summary>
/// Damaged files of every kind the app reads, through the loaders it reads them with: each kind's demo files
/// mutated a thousand times. A loader may refuse an input with its own error; any other exception is a crash, and
/// an input that takes longer than the limit is a hang (one on the main thread ends the run, as it would the app).
/// </summary>
public sealed class InputFaultFigures : IBenchGroup
{
    const int Inputs = 1000;
    /// <summary>
    /// Each kind gets a new Mutator from this seed, so adding or reordering kinds does not shift
    /// the damage done to the others.
    /// </summary>
    const int Seed = 13;
    /// <summary>
    /// Applies to the read and to the build separately, so an input that spends 6 s in each is no
    /// hang, though its time shows as 12 s.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public string Name => "faults.inputs";

    /// <summary>
    /// What Read returns is handed to Build, which casts it back to its own type; null is allowed
    /// where Build ignores it. Refusal sees exceptions from both steps.
    /// </summary>
    sealed record Kind(string Name, IReadOnlyList<byte[]> Samples, Func<Mutator, byte[], byte[]> Mutate, Func<byte[], object?> Read, Action<object?> Build, Func<Exception, bool> Refusal);

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-inputs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var samples = DemoSamples.FetchAsync(Path.Combine(folder, "service")).GetAwaiter().GetResult();
        var engine = Runtime.Start(new EngineOptions { DataFolder = Path.Combine(folder, "engine"), Clock = new ManualClock() });
        PackageTypes.RegisterAssembly(typeof(Tolvena.Kit.TolvenaModule).Assembly, _ => true);
        var figures = new List<Figure>();
        try
        {
            // One path serves all sketch inputs: Read overwrites the file and Build imports it,
            // which works because inputs run strictly one at a time. The import itself therefore
            // happens on the calling thread, under the watchdog.
            var sketchFile = Path.Combine(folder, "sketch.glb");
            Kind[] kinds =
            [
                new("description", [.. samples.Descriptions.Select(System.Text.Encoding.UTF8.GetBytes)],
                    (m, b) => System.Text.Encoding.UTF8.GetBytes(m.Text(System.Text.Encoding.UTF8.GetString(b))),
                    b => BackendJson.Read<ResponseT<ARSceneClass>>(System.Text.Encoding.UTF8.GetString(b)),
                    ReadDescription, e => e is JsonException),
                new("gltf", samples.Models, (m, b) => m.Glb(b), b => GltfModel.Parse(b),
                    o => { using var model = (GltfModel)o!; EngineObject.Destroy(model.Instantiate()); }, e => e is GltfException),
                new("sketch", samples.Sketches, (m, b) => m.Glb(b), b => { File.WriteAllBytes(sketchFile, b); return null; },
                    _ => ImportGltf.Discard(ImportGltf.Import(sketchFile, new BufferedStreamLoader(sketchFile, folder, 4096), null, GltfImportOptions.Default)),
                    e => e is InvalidDataException or IOException or NotSupportedException or FormatException or BadJson or GlbError),
                new("gif", samples.Gifs, (m, b) => m.Bytes(b), ReadGif, _ => { }, e => e is InvalidDataException),
                new("package", samples.Packages, (m, b) => m.Zip(b), b => ContentPackage.Load(b),
                    o => { var package = (ContentPackage)o!; EngineObject.Destroy(package.Instantiate(null)); package.Unload(); }, e => e is PackageException),
                new("target archive", samples.Archives, (m, b) => m.Zip(b), b => ReadArchive(b, folder), _ => { }, e => e is InvalidDataException),
            ];
            // Fuzz is no iterator: it has finished its inputs before AddRange copies the figures,
            // so all the work is done while the engine is still running.
            foreach (var kind in kinds)
                figures.AddRange(Fuzz(kind, engine));
        }
        finally
        {
            // The engine goes first because its data folder lies inside the one deleted next. A
            // folder that cannot be removed is left behind rather than costing the run its
            // figures.
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return figures;
    }

    /// <summary>What the object screen does with a downloaded database: unpack it, find its XML, read a target's name.</summary>
    static object? ReadArchive(byte[] bytes, string folder)
    {
        // A new folder for each input keeps FindDatabase from picking up an XML file that an
        // earlier archive unpacked.
        var work = Path.Combine(folder, "archive-" + Guid.NewGuid().ToString("N"));
        var into = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(into);
        try
        {
            var zip = Path.Combine(work, "targets.zip");
            File.WriteAllBytes(zip, bytes);
            TargetDatabaseArchive.Extract(zip, into);
            var xml = TargetDatabaseArchive.FindDatabase(into) ?? throw new InvalidDataException("the archive holds no XML file");
            // An archive is made for one tracker type: the first whose element names a target reads it.
            InvalidDataException? refused = null;
            // An InvalidDataException moves on to the next type, and the last one is thrown if
            // none succeeds. Any other exception leaves at once and is counted as a crash.
            foreach (var type in Enum.GetValues<ObjectTrackerType>())
            {
                try
                {
                    return TargetDatabaseArchive.ReadTargetName(xml, type);
                }
                catch (InvalidDataException e)
                {
                    refused = e;
                }
            }
            throw refused!;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    static IEnumerable<Figure> Fuzz(Kind kind, Runtime engine)
    {
        // Also keeps the modulo below from dividing by zero.
        if (kind.Samples.Count == 0)
        {
            Console.Error.WriteLine($"bench: the demo catalogue served no {kind.Name} to damage");
            return [new Figure($"faults.inputs.{kind.Name}.inputs", 0, "inputs")];
        }
        var mutator = new Mutator(Seed);
        // Each input raises exactly one of these four, so together they add up to Inputs.
        int loaded = 0, refused = 0, crashes = 0, hangs = 0;
        double slowest = 0;
        // Limits the printing, not the count: crashes with the same exception type and own frame
        // are reported once per kind.
        var seen = new HashSet<string>();
        for (var i = 0; i < Inputs; i++)
        {
            // Samples are taken in turn: with 4 of them, input 9 damages the one at index 1.
            var input = kind.Mutate(mutator, kind.Samples[i % kind.Samples.Count]);
            var watch = Stopwatch.StartNew();
            var outcome = Attempt(kind, input, engine);
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            switch (outcome)
            {
                case null:
                    loaded++;
                    break;
                // Stands before the refusal test, so a timeout counts as a hang whatever the kind
                // accepts as a refusal.
                case TimeoutException:
                    hangs++;
                    Console.Error.WriteLine($"bench: {kind.Name} input {i} (seed {Seed}) took more than {Limit.TotalSeconds} s");
                    break;
                case var e when kind.Refusal(e):
                    refused++;
                    break;
                default:
                    crashes++;
                    var where = OwnFrame(outcome);
                    if (seen.Add(outcome.GetType().Name + where))
                        Console.Error.WriteLine($"bench: {kind.Name} input {i} (seed {Seed}) crashed the loader: {outcome.GetType().Name}: {outcome.Message}\n  {where}");
                    break;
            }
        }
        return
        [
            new Figure($"faults.inputs.{kind.Name}.inputs", Inputs, "inputs"),
            new Figure($"faults.inputs.{kind.Name}.loaded", loaded, "inputs"),
            new Figure($"faults.inputs.{kind.Name}.refused", refused, "inputs"),
            new Figure($"faults.inputs.{kind.Name}.crashes", crashes, "inputs"),
            new Figure($"faults.inputs.{kind.Name}.hangs", hangs, "inputs"),
            new Figure($"faults.inputs.{kind.Name}.slowest", slowest, "ms"),
        ];
    }

    /// <summary>The innermost frame of the project's own code where an error was thrown.</summary>
    static string OwnFrame(Exception e) =>
        e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("at Tolvena.", StringComparison.Ordinal) || l.Contains("at Strokeline.", StringComparison.Ordinal)) ?? "";

    /// <summary>Reads off the main thread within the limit, then builds on it; the error, or null when it loaded.</summary>
    static Exception? Attempt(Kind kind, byte[] input, Runtime engine)
    {
        object? read;
        try
        {
            // GetResult rethrows the loader's own exception, not an AggregateException, which the
            // type tests in Refusal depend on. WaitAsync stops only the waiting: a read past the
            // limit is not cancelled and may go on running beside later inputs.
            read = Task.Run(() => kind.Read(input)).WaitAsync(Limit).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            return e;
        }
        // The build occupies the calling thread and cannot be interrupted from here, so the
        // timer's callback, on a pool thread, ends the whole process. It prints the hang figure
        // itself because Run will not get to return any, and Run's cleanup is skipped too.
        // Disposing the timer when Attempt returns calls it off.
        using var watchdog = new Timer(_ =>
        {
            Console.Error.WriteLine($"bench: building a damaged {kind.Name} hangs the main thread");
            Console.WriteLine($"faults.inputs.{kind.Name}.hangs 1 inputs");
            Environment.Exit(1);
        }, null, Limit, Timeout.InfiniteTimeSpan);
        try
        {
            kind.Build(read);
            // Inside the try, so an exception from the frame that follows a build is charged to
            // the same input.
            engine.Frame();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>What the app reads of a description before it builds: the envelope, the texts the screens show, the items.</summary>
    static void ReadDescription(object? read)
    {
        var envelope = (ResponseT<ARSceneClass>)read!;
        // A description without data has nothing more to read and counts as loaded.
        if (envelope.data is not { } scene)
            return;
        _ = scene.Experience?.GetName();
        _ = scene.Experience?.GetDescription();
        _ = scene.Experience?.EnglishName;
        var items = scene.Scene ?? new ModelScene();
        // The results are thrown away; what matters is whether a getter throws. Missing lists
        // count as empty and null items are skipped.
        foreach (var item in (items.Images ?? []).Concat<AbstarctARSceneItem>(items.Videos ?? []).Concat(items.Audios ?? []).Concat(items.Portals ?? []).Concat(items.Glbs ?? []).Concat(items.AssetBundles ?? []))
            _ = item?.GetFileUrl();
    }

    static object? ReadGif(byte[] bytes)
    {
        // Decodes through to the last image, so that damage late in the file is met as well;
        // endless decoding would run into the read's limit.
        using var decoder = new Tolvena.Gif.Decoder(bytes);
        var frames = 0;
        while (decoder.NextImage() is not null)
            frames++;
        return frames;
    }
}
