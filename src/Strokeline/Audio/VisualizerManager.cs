/*
 * ProcessAudio, which VisualizerAudioInput calls once a frame while active, drives everything
 * here: it takes the spectrum first, derives the band levels from it, filters the waveform, packs
 * both into texture rows, feeds the beat detectors and then sets the shader globals. OnCreated has
 * to run before it, since it allocates the arrays, textures and window and looks up the detectors;
 * OnStart then switches capture and visuals on. Peaks, smoothed levels and filter states carry
 * over from block to block, so results depend on how often blocks arrive as well as on their
 * content.
 */
using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

/// <summary>
/// Turns blocks of output samples into the global inputs of audio-reactive brushes: a waveform texture, a
/// spectrum texture, band levels, beats and volumes, and switches their keyword "AUDIO_REACTIVE".
/// </summary>
public sealed class VisualizerManager : Behaviour
{
    public const int FFT_SIZE = 512;
    public const string kKeyword = "AUDIO_REACTIVE";

    // The transform is twice the block, zero-padded, so that its first 512 bins span zero to half the sample rate.
    const int kTransformSize = FFT_SIZE * 2;

    /// <summary>
    /// The readonly field keeps one Holder whose Manager can change, as OnCreated and OnDestroyed
    /// do.
    /// </summary>
    static readonly PerRun<Holder> m_Instance = new(() => new Holder());

    sealed class Holder
    {
        public VisualizerManager? Manager;
    }

    [Stored] public VisualizerAudioInput? m_AudioInput;
    /// <summary>
    /// Shares kept per processed block, not per second: with 0.9 a peak of 1 falls to 0.81 after
    /// two quieter blocks.
    /// </summary>
    [Stored] public float m_BandPeakDecay = 0.9f;
    [Stored] public float m_NormalizedBandPeakLerp = 0.9f;
    [Stored] public float m_FFTPeakDecay = 0.9f;
    [Stored] public float m_FFTScale = 2;
    [Stored] public float m_FFTPowerScale = 2;
    [Stored] public float m_FFTPower = 1.5f;
    [Stored] public float m_WaveformLerp = 0.7f;
    [Stored] public double m_HighPassFreq = 2000;
    [Stored] public double m_LowPassFreq = 150;
    [Stored] public AudioSampleFeeder? m_SampleFeeder;
    [Stored] public AudioSampleFeeder? m_SampleFeederAlt;
    [Stored] public AudioSampleFeeder? m_SampleFeederLowPass;
    [Stored] public AudioSampleFeeder? m_SampleFeederHighPass;

    /// <summary>
    /// Divides in the filters and in FrequencyToSpectrumIndex, so SetSampleRate lets only positive
    /// values in.
    /// </summary>
    int m_SampleRate = 48000;
    /// <summary>
    /// Band centres in Hz, about an octave apart. Dividing and multiplying by m_Bandwidth, about
    /// the square root of 2, makes neighbours meet: 1000 × 1.414 and 2000 / 1.414 are both about
    /// 1414 Hz.
    /// </summary>
    readonly float[] m_Bands = [31.5f, 63, 125, 250, 500, 1000, 2000, 4000, 8000, 16000];
    const float m_Bandwidth = 1.414f;
    /// <summary>
    /// Sizes the row and the texture in OnCreated and bounds the loop in ProcessAudio, so it must
    /// not change in between. The mirroring there is centred on 128, which fits a width of 256.
    /// </summary>
    public int m_FFTTextureSize = 256;

    float[] m_BandLevels = [], m_BandPeakLevels = [], m_BandNormalizedLevels = [];
    float[] m_FFTResult = [], m_PeakFFTResult = [];
    /// <summary>
    /// The four channels of the waveform texture in order: the block itself, the block smoothed
    /// over time, its low-pass and its high-pass.
    /// </summary>
    float[] m_AudioSamples = [], m_LChannelWeird = [], m_LChannelLowPass = [], m_LChannelHighPass = [];
    /// <summary>
    /// Filter memory carried from one block to the next, so that the filters don't restart from
    /// zero each time.
    /// </summary>
    float lowState, highState;
    Texture2D? m_WaveFormTexture, m_FFTTexture;
    byte[] m_WaveFormRow = [], m_FFTRow = [];
    Complex[] transform = [];
    double[] window = [];
    double windowGain = 1;
    Vector4 m_BandPeakLevelsOutput, m_BeatOutput, m_BeatOutputAccum, m_AudioVolume;
    BeatDetector? m_BeatDetector, m_BeatDetectorAlt, m_BeatDetectorLowPass, m_BeatDetectorHighPass;
    bool m_AudioCaptureRequested, m_VisualsRequested, m_VisualsActive;

    /// <summary>The manager that receives samples: the last one created.</summary>
    public static VisualizerManager? Current => m_Instance.Value.Manager.OrNone();

    public Texture2D? WaveformTexture => m_WaveFormTexture;

    public Texture2D? FFTTexture => m_FFTTexture;

    public Vector4 BandPeakLevelsOutput => m_BandPeakLevelsOutput;

    public Vector4 BeatOutput => m_BeatOutput;

    public Vector4 BeatOutputAccum => m_BeatOutputAccum;

    public Vector4 AudioVolume => m_AudioVolume;

    /// <summary>The normalised level of each of the ten bands, 0 to 1.</summary>
    public IReadOnlyList<float> BandNormalizedLevels => m_BandNormalizedLevels;

    /// <summary>The last block's spectrum: 512 magnitudes from zero to half the sample rate.</summary>
    public IReadOnlyList<float> Spectrum => m_FFTResult;

    public int SampleRate => m_SampleRate;

    protected override void OnCreated()
    {
        m_Instance.Value.Manager = this;
        Shader.DisableKeyword(kKeyword);
        // Without an input the arrays stay empty, which is what makes ProcessAudio return at once
        // for this manager.
        if (!m_AudioInput.Exists())
        {
            Log.Warning("No audio input set for audio reactivity. Add a VisualizerAudioInput script.");
            SceneObject.SetActive(false);
            return;
        }
        m_BandLevels = new float[m_Bands.Length];
        m_BandPeakLevels = new float[m_Bands.Length];
        m_BandNormalizedLevels = new float[m_Bands.Length];
        m_FFTResult = new float[FFT_SIZE];
        m_PeakFFTResult = new float[FFT_SIZE];
        m_AudioSamples = new float[FFT_SIZE];
        m_LChannelWeird = new float[FFT_SIZE];
        m_LChannelLowPass = new float[FFT_SIZE];
        m_LChannelHighPass = new float[FFT_SIZE];
        m_WaveFormRow = new byte[FFT_SIZE * 4];
        m_FFTRow = new byte[m_FFTTextureSize * 4];
        m_WaveFormTexture = new Texture2D(FFT_SIZE, 1, mipmaps: true, linear: true) { Name = "_WaveFormTex" };
        m_WaveFormTexture.SetPixels(m_WaveFormRow);
        m_FFTTexture = new Texture2D(m_FFTTextureSize, 1, mipmaps: true, linear: true) { Name = "_FFTTex" };
        m_FFTTexture.SetPixels(m_FFTRow);
        transform = new Complex[kTransformSize];
        // The window covers the 512 samples and not the 1024 of the transform, because the zero
        // padding comes after the tapered block. Its sum is the gain that ComputeSpectrum divides
        // out.
        window = new FftSharp.Windows.Blackman().Create(FFT_SIZE);
        windowGain = window.Sum();
        m_BandPeakLevelsOutput = m_BeatOutput = m_BeatOutputAccum = m_AudioVolume = Vector4.Zero;
        // Looked up once and kept: a detector added to a feeder's object after this point gets the
        // feeder's samples, but its output is not read here.
        m_BeatDetector = m_SampleFeeder?.SceneObject.GetComponent<BeatDetector>();
        m_BeatDetectorAlt = m_SampleFeederAlt?.SceneObject.GetComponent<BeatDetector>();
        m_BeatDetectorLowPass = m_SampleFeederLowPass?.SceneObject.GetComponent<BeatDetector>();
        m_BeatDetectorHighPass = m_SampleFeederHighPass?.SceneObject.GetComponent<BeatDetector>();
        m_AudioCaptureRequested = m_VisualsRequested = m_VisualsActive = false;
    }

    protected override void OnStart() => CaptureAudioAndEnableVisuals(true);

    /// <summary>
    /// The keyword is global, so without this brushes would stay in their audio-reactive variant
    /// while the component is off.
    /// </summary>
    protected override void OnDisabled() => Shader.DisableKeyword(kKeyword);

    protected override void OnDestroyed()
    {
        m_WaveFormTexture?.Dispose();
        m_FFTTexture?.Dispose();
        // A manager created later may have taken the place already, and its entry must survive the
        // end of this one.
        if (m_Instance.Value.Manager == this)
            m_Instance.Value.Manager = null;
    }

    public void SetSampleRate(int sampleRate)
    {
        if (sampleRate > 0)
            m_SampleRate = sampleRate;
    }

    /// <summary>
    /// Tells what was asked for, not what is happening; see IsCapturingAudio and AreVisualsActive
    /// for that.
    /// </summary>
    public bool VisualsAndAudioEnabled() => m_VisualsRequested && m_AudioCaptureRequested;

    /// <summary>
    /// True while the input's object is active and its Activate flag is set; it says nothing about
    /// loudness, so silence counts as capturing.
    /// </summary>
    public bool IsCapturingAudio() => m_AudioInput.Exists() && m_AudioInput!.SceneObject.ActiveInHierarchy && m_AudioInput.IsAudioPresent();

    public bool AreVisualsActive() => m_VisualsActive;

    public void ActivateVisuals(bool enable)
    {
        if (enable)
            Shader.EnableKeyword(kKeyword);
        else
            Shader.DisableKeyword(kKeyword);
        // A disabled detector still updates its level and lets its output decay, but starts no
        // beat.
        if (m_BeatDetector is not null)
            m_BeatDetector.Enabled = enable;
        m_VisualsActive = enable;
    }

    /// <summary>
    /// Switches visuals and capture together and records both requests, where ActivateVisuals alone
    /// leaves m_VisualsRequested untouched.
    /// </summary>
    public void CaptureAudioAndEnableVisuals(bool enable)
    {
        ActivateVisuals(enable);
        m_VisualsRequested = enable;
        // With capture already running there is nothing to start. Disabling goes on in every case,
        // so that the input is switched off.
        if (IsCapturingAudio() && enable)
            return;
        CaptureAudio(enable);
    }

    public void CaptureAudio(bool capture)
    {
        m_AudioInput?.Activate(capture);
        m_AudioCaptureRequested = capture;
    }

    /// <summary>One frame of processing of a block of 512 samples.</summary>
    public void ProcessAudio(float[] samples, int sampleRate)
    {
        if (m_FFTResult.Length == 0)
            return;
        SetSampleRate(sampleRate);
        // A longer block is cut to its first 512 samples; a shorter one is filled up with zeros in
        // the loop below.
        var n = Math.Min(samples.Length, FFT_SIZE);
        // The order matters: the band levels and the spectrum peaks below both read the
        // m_FFTResult that this call fills.
        ComputeSpectrum(samples.AsSpan(0, n));
        ConvertRawSpectrumToBandLevels();
        var lerp = Math.Clamp(m_WaveformLerp, 0, 1);
        for (var i = 0; i < FFT_SIZE; i++)
        {
            var s = i < n ? samples[i] : 0;
            m_AudioSamples[i] = s;
            // The lerp is the share of the old value that stays: with 0.7, a sample going from 0
            // to 1 shows as 0.3 in the first block.
            m_LChannelWeird[i] = s + (m_LChannelWeird[i] - s) * lerp;
            m_PeakFFTResult[i] = Math.Max(m_FFTResult[i], m_PeakFFTResult[i] * m_FFTPeakDecay);
        }
        AudioSampleFeeder.OnePole(m_AudioSamples, m_LChannelLowPass, (float)m_LowPassFreq, m_SampleRate, highPass: false, ref lowState);
        AudioSampleFeeder.OnePole(m_AudioSamples, m_LChannelHighPass, (float)m_HighPassFreq, m_SampleRate, highPass: true, ref highState);
        for (var i = 0; i < FFT_SIZE; i++)
        {
            // Samples from −1 to 1 become 0 to 1, so silence is stored as 128 and shaders have to
            // subtract the middle again.
            Texel(m_WaveFormRow, i, m_AudioSamples[i] * 0.5f + 0.5f, m_LChannelWeird[i] * 0.5f + 0.5f,
                m_LChannelLowPass[i] * 0.5f + 0.5f, m_LChannelHighPass[i] * 0.5f + 0.5f);
        }
        for (var x = 0; x < m_FFTTextureSize; x++)
        {
            // Mirrors the spectrum about the centre: x = 0 reads bin 0, x = 128 reads bin 128 and
            // x = 255 reads bin 1, so the two ends join when the texture repeats. At 48000 Hz bin
            // 128 is 6000 Hz; higher bins don't reach the texture.
            var a = 128 - Math.Abs(x - 128);
            // Weights the higher bins up, to balance their weaker levels: with a power of 1.5, bin
            // 128 gets 0.25^1.5 = 0.125 and bin 0 gets 0.
            var w = MathF.Pow(a / 512f, m_FFTPower);
            // Spreads the ten bands over the width without mirroring: at 256 texels, x = 25 is
            // still band 0, x = 26 is band 1 and x = 255 is band 9.
            var k = Math.Min((int)(10f / m_FFTTextureSize * x), m_Bands.Length - 1);
            Texel(m_FFTRow, x, m_FFTResult[a] * m_FFTScale, m_FFTPowerScale * m_FFTResult[a] * w,
                m_FFTPowerScale * w * m_PeakFFTResult[a], m_BandNormalizedLevels[k]);
        }
        // The padded copy, so the detectors get 512 samples whatever the caller passed. Feeding
        // has to come before their outputs are read below.
        var block = m_AudioSamples.AsSpan();
        m_SampleFeeder?.Feed(block, m_SampleRate);
        m_SampleFeederAlt?.Feed(block, m_SampleRate);
        m_SampleFeederLowPass?.Feed(block, m_SampleRate);
        m_SampleFeederHighPass?.Feed(block, m_SampleRate);
        // The vectors set here are the ones worked out at the end of the previous call; those
        // computed below go out with the next block. The textures are set by reference and get
        // this block's pixels a few lines further down.
        Shader.SetGlobalTexture("_WaveFormTex", m_WaveFormTexture);
        Shader.SetGlobalVector("_PeakBandLevels", m_BandPeakLevelsOutput);
        Shader.SetGlobalTexture("_FFTTex", m_FFTTexture);
        Shader.SetGlobalVector("_BeatOutput", m_BeatOutput);
        Shader.SetGlobalVector("_BeatOutputAccum", m_BeatOutputAccum);
        Shader.SetGlobalVector("_AudioVolume", m_AudioVolume);
        // The four lowest bands, centred on 31.5 to 250 Hz.
        m_BandPeakLevelsOutput = new Vector4(m_BandPeakLevels[0], m_BandPeakLevels[1], m_BandPeakLevels[2], m_BandPeakLevels[3]);
        m_WaveFormTexture!.SetPixels(m_WaveFormRow);
        m_WaveFormTexture.Apply();
        m_FFTTexture!.SetPixels(m_FFTRow);
        m_FFTTexture.Apply();
        static BeatDetector Need(BeatDetector? d) => d ?? throw new InvalidOperationException("A sample feeder has no beat detector");
        // Checks all four detectors, so the lines below can use them without a test. A feeder that
        // is not set ends in this exception too.
        m_BeatOutput = new Vector4(Need(m_BeatDetector).Output, Need(m_BeatDetectorAlt).Output, Need(m_BeatDetectorLowPass).Output, Need(m_BeatDetectorHighPass).Output);
        m_BeatOutputAccum = 0.02f * new Vector4(m_BeatDetector!.AccumulatedOutput, m_BeatDetectorAlt!.AccumulatedOutput,
            m_BeatDetectorLowPass!.AccumulatedOutput, m_BeatDetectorHighPass!.AccumulatedOutput);
        m_AudioVolume = new Vector4(Volume(m_BeatDetector.LevelDb), Volume(m_BeatDetectorAlt.LevelDb), Volume(m_BeatDetectorLowPass.LevelDb), Volume(m_BeatDetectorHighPass.LevelDb));
    }

    /// <summary>
    /// Maps −60 dB to 0, −30 dB to 0.5 and full scale to 1; the −120 dB of silence clamps to 0.
    /// </summary>
    static float Volume(float db) => Math.Clamp((db + 60) / 60, 0, 1);

    static void Texel(byte[] row, int i, float r, float g, float b, float a)
    {
        row[i * 4] = ToByte(r);
        row[i * 4 + 1] = ToByte(g);
        row[i * 4 + 2] = ToByte(b);
        row[i * 4 + 3] = ToByte(a);
    }

    /// <summary>
    /// NaN and infinities become 0 before the clamp, since Math.Clamp passes NaN through.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1) * 255);

    /// <summary>Magnitudes of the Blackman-windowed block, scaled so that a full-scale sine gives about 1 at its bin.</summary>
    void ComputeSpectrum(ReadOnlySpan<float> samples)
    {
        // Rewrites all 1024 entries, because the transform works in place and leaves the last
        // block's result here. The block may not be longer than the window's 512 entries.
        for (var i = 0; i < kTransformSize; i++)
            transform[i] = i < samples.Length ? samples[i] * window[i] : 0;
        FftSharp.FFT.Forward(transform.AsSpan());
        // A sine of amplitude 1 splits between its positive and negative frequency, each with half
        // the window's sum; the 2 puts the halves together again.
        var scale = 2 / windowGain;
        for (var i = 0; i < FFT_SIZE; i++)
            m_FFTResult[i] = (float)(transform[i].Magnitude * scale);
    }

    /// <summary>Band levels, their decaying peaks and the levels normalised by the peaks; a zero peak gives 0.</summary>
    public void ConvertRawSpectrumToBandLevels()
    {
        // Takes the loudest bin of each band, not the sum, so wide high bands gain nothing from
        // having more bins. Each call also decays the peaks once more, so call it once per block.
        for (var j = 0; j < m_Bands.Length; j++)
        {
            var f = m_Bands[j];
            var lo = FrequencyToSpectrumIndex(f / m_Bandwidth);
            var hi = FrequencyToSpectrumIndex(f * m_Bandwidth);
            var level = 0f;
            for (var i = lo; i <= hi; i++)
                level = Math.Max(level, m_FFTResult[i]);
            m_BandLevels[j] = level;
            // The peak is never below the level, which keeps the ratio at or below 1. A level of
            // 0.2 after a peak of 0.5 gives a peak of 0.45 and a ratio of 0.44; a normalised level
            // of 1 then eases to about 0.94.
            m_BandPeakLevels[j] = Math.Max(level, m_BandPeakLevels[j] * m_BandPeakDecay);
            var ratio = m_BandPeakLevels[j] > 0 ? level / m_BandPeakLevels[j] : 0;
            m_BandNormalizedLevels[j] = Math.Clamp(ratio + (m_BandNormalizedLevels[j] - ratio) * m_NormalizedBandPeakLerp, 0, 1);
        }
    }

    /// <summary>
    /// Bins are rate / 1024 wide, 46.9 Hz at 48000 Hz: 1000 Hz gives 21.3, so bin 21. Frequencies
    /// at or above half the rate end in bin 511, which keeps the high bands in range at low sample
    /// rates.
    /// </summary>
    public int FrequencyToSpectrumIndex(float frequency) =>
        Math.Clamp((int)MathF.Floor(frequency / m_SampleRate * 2 * FFT_SIZE), 0, FFT_SIZE - 1);
}
