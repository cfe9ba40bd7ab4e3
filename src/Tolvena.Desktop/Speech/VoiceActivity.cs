namespace Tolvena.Desktop.Speech;

/// <summary>
/// Speech beginning after silence, judged by loudness: a block louder than the threshold after at least half a second
/// of quiet ones.
/// </summary>
internal sealed class VoiceActivity
{
    // Root-mean-square level of 16-bit samples; a quiet room is well below it, a voice near the phone well above.
    const double Threshold = 600;
    const int QuietSamplesBefore = PocketsphinxRecognizer.SampleRate / 2;

    int quietSamples = QuietSamplesBefore;

    /// <summary>Whether the last block judged was louder than the threshold.</summary>
    public bool Loud { get; private set; }

    public bool Began(byte[] block)
    {
        var count = block.Length / 2;
        Loud = false;
        if (count == 0)
            return false;
        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            var sample = (short)(block[i * 2] | (block[i * 2 + 1] << 8));
            sum += (double)sample * sample;
        }
        if (Math.Sqrt(sum / count) < Threshold)
        {
            quietSamples += count;
            return false;
        }
        Loud = true;
        var began = quietSamples >= QuietSamplesBefore;
        quietSamples = 0;
        return began;
    }
}
