using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Tolvena.Engine.Audio;

/// <summary>
/// Decodes compressed sound (MP3, Ogg, AAC, FLAC…) with ffmpeg as a child process, fed through a pipe and read back
/// as 32-bit float WAV. Input is limited to the pipe and to plain audio containers, so a file that is really a
/// playlist or a reference can never make ffmpeg open other files or addresses.
/// </summary>
internal static class FfmpegDecoder
{
    /// <summary>Containers that may be read: audio files and the MP4/Matroska families that carry sound.</summary>
    const string Formats = "mp3,ogg,wav,flac,mov,aac,matroska,aiff,w64,caf,amr";

    static readonly ConcurrentDictionary<Process, byte> running = new();

    static FfmpegDecoder() => AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();

    /// <summary>The program started; tests and packaging may point it elsewhere.</summary>
    public static string Program { get; set; } = "ffmpeg";

    public static int Running => running.Count;

    /// <summary>Decodes <paramref name="data"/>; calls <paramref name="started"/> with the format, then the sink with samples as they come.</summary>
    public static async Task Decode(byte[] data, Action<WavFormat> started, Action<ReadOnlySpan<float>> sink, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(Program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-v", "error", "-nostdin", "-protocol_whitelist", "pipe", "-format_whitelist", Formats,
                     "-i", "pipe:0", "-map", "0:a:0", "-vn", "-sn", "-dn", "-map_metadata", "-1",
                     // Mono stays mono; surround is mixed down to stereo, its centre and surrounds kept.
                     "-af", "aformat=channel_layouts=mono|stereo",
                     "-c:a", "pcm_f32le", "-f", "wav", "pipe:1"])
            info.ArgumentList.Add(a);

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidDataException("ffmpeg could not be started");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"sound in this format needs ffmpeg, and ffmpeg is not installed ({e.Message})", e);
        }
        running[process] = 0;
        try
        {
            using var killer = cancel.Register(() => Kill(process));
            var feed = Task.Run(async () =>
            {
                try
                {
                    await process.StandardInput.BaseStream.WriteAsync(data, cancel);
                }
                catch (IOException)
                {
                    // ffmpeg stops reading once it has refused the input; its error says why.
                }
                finally
                {
                    try { process.StandardInput.Close(); }
                    catch (IOException) { }
                }
            }, CancellationToken.None);
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);

            Exception? readFailure = null;
            Exception? refused = null;
            void Take(ReadOnlySpan<float> samples)
            {
                try { sink(samples); }
                catch (Exception e)
                {
                    refused = e;
                    throw;
                }
            }
            await Task.Run(() =>
            {
                try
                {
                    var output = process.StandardOutput.BaseStream;
                    var format = WavReader.ReadHeader(output);
                    started(format);
                    WavReader.ReadData(output, format, Take, cancel);
                }
                catch (Exception e)
                {
                    // Nobody reads ffmpeg's output any more: it would wait on the pipe for ever.
                    readFailure = e;
                    Kill(process);
                }
            }, CancellationToken.None);

            await process.WaitForExitAsync(CancellationToken.None);
            await feed;
            var said = (await errors).Trim();
            cancel.ThrowIfCancellationRequested();
            // The clip refused the samples (too many): its reason, not ffmpeg's complaint about the closed pipe.
            if (refused is not null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(refused);
            if (process.ExitCode != 0 || readFailure is not null)
            {
                var reason = said.Length > 0 ? said.Split('\n')[^1].Trim() : readFailure?.Message ?? $"ffmpeg ended with code {process.ExitCode}";
                throw new InvalidDataException(reason);
            }
        }
        finally
        {
            running.TryRemove(process, out _);
            Kill(process);
            process.Dispose();
        }
    }

    /// <summary>Ends every decoder that is still running: the app is going.</summary>
    public static void StopAll()
    {
        foreach (var process in running.Keys)
            Kill(process);
    }

    static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
    }
}
