/*
 * Follows a painted piece the way a client would: it reads the experience, takes the Android file
 * names from its scene, downloads the files from cdn/ and parses their bytes by hand. The model's
 * GLB header leads to its JSON, where the generator and the brush materials are checked. Only a
 * piece that reacts to sound goes on to the second half, which measures the WAV file.
 */
using System.Text;
using System.Text.Json;

namespace Tolvena.LocalService.Tests;

/// <summary>The catalogue's painted pieces as the app receives them: sketch files for the sketch importer, and the heartbeat's music.</summary>
public class PaintedPiecesTests
{
    /// <summary>
    /// Materials are named "brush_" followed by a brush id; of the three pieces tested, just the
    /// heartbeat may contain this one.
    /// </summary>
    const string PulseBrush = "1d5d346d-212b-4203-8ec5-cc4ea1117dc3";

    [Theory]
    [InlineData("lantern-tree", "Tilt Brush ", false)]
    [InlineData("heartbeat", "Tilt Brush ", true)]
    [InlineData("block-lighthouse", "Blocks ", false)]
    public async Task A_painted_piece_is_a_sketch_for_the_sketch_importer_in_its_painters_conventions(string id, string generator, bool reacts)
    {
        await using var service = await TestService.StartAsync();
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/" + id));
        Assert.Equal(200, status);
        var scene = body.GetProperty("data").GetProperty("scene");
        var model = Assert.Single(scene.GetProperty("glb_models").EnumerateArray().ToList());
        Assert.Equal(1, model.GetProperty("importer_type").GetInt32());

        using var response = await service.Http.GetAsync("cdn/" + model.GetProperty("file_name").GetProperty("android").GetString());
        Assert.Equal("model/gltf-binary", response.Content.Headers.ContentType?.MediaType);
        var glb = await response.Content.ReadAsByteArrayAsync();
        // A GLB file has a 12-byte header, then the first chunk's length at byte 12, its type at
        // 16 and its JSON from 20 on.
        using var json = JsonDocument.Parse(Encoding.UTF8.GetString(glb, 20, BitConverter.ToInt32(glb, 12)));
        Assert.StartsWith(generator, json.RootElement.GetProperty("asset").GetProperty("generator").GetString());
        var brushes = json.RootElement.GetProperty("materials").EnumerateArray().Select(m => m.GetProperty("name").GetString()).ToList();
        Assert.Equal(reacts, brushes.Contains("brush_" + PulseBrush));

        var sounds = scene.GetProperty("audios").EnumerateArray().ToList();
        Assert.Equal(reacts ? 1 : 0, sounds.Count);
        if (!reacts)
            return;
        var sound = sounds[0];
        Assert.True(sound.GetProperty("distance_3d").GetProperty("enabled3d").GetBoolean());
        Assert.True(sound.GetProperty("transform").GetProperty("position").GetProperty("x").GetSingle() > 0, "the sound stands beside the sketch");
        var wav = await service.Http.GetByteArrayAsync("cdn/" + sound.GetProperty("file_name").GetProperty("android").GetString());
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        var rate = BitConverter.ToInt32(wav, 24);
        // The data size at byte 40 is halved because a sample takes two bytes, which holds for
        // 16-bit mono: 882000 bytes at 44100 samples a second give 10 seconds.
        var seconds = BitConverter.ToInt32(wav, 40) / 2.0 / rate;
        Assert.InRange(seconds, 8, 30);
        // Loud enough to be heard and to drive the beat detectors, never clipped.
        var peak = Enumerable.Range(0, (wav.Length - 44) / 2).Max(i => Math.Abs((int)BitConverter.ToInt16(wav, 44 + i * 2)));
        // Samples are widened to int before Math.Abs, which would throw for a short of -32768. The
        // upper bound stays below 32767, the largest 16-bit sample.
        Assert.InRange(peak, 12000, 32000);
    }
}
