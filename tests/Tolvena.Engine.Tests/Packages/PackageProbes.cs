/*
 * Gives the package tests something to fill and inspect. Probe carries fields of many shapes, from
 * plain numbers to nested records and links, while Receiver writes down each call it gets, so a
 * test can compare which methods ran, in what order and with which argument. Twin and Sketchy
 * serve name lookup and registration.
 */
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Packages;

public enum Mood
{
    Calm,
    Eager,
    /// <summary>
    /// The jump leaves 2 to 6 without a name, so number and place in the list differ here: third,
    /// but 7.
    /// </summary>
    Wild = 7,
}

[Serializable]
public sealed class Tuning
{
    public float Gain = 1;
    public string Label = "default";
    public List<int> Steps = [];
    public Mood Mood;
}

[Serializable]
public struct Span
{
    public float From;
    public float To;
}

/// <summary>An operand that is a constant or a link to a component, as behaviour modules store them.</summary>
[Serializable]
public abstract class Operand<T>
{
    public Receiver? holder;
    public T constValue = default!;
    public Mood kind;
}

[Serializable]
public sealed class FloatOperand : Operand<float>;

[Serializable]
public sealed class FloatOperandEvent : PersistentEvent<FloatOperand>;

/// <summary>A record of events, as a player component keeps one event per step.</summary>
[Serializable]
public sealed class Cues
{
    public PersistentEvent OnStarted = new();
    public PersistentEvent<int> OnSeek = new();
}

/// <summary>A component with a field of every kind a package can write.</summary>
public sealed class Probe : Behaviour
{
    public int Count;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public string Title = "";
    public Mood Mood;
    public Mood Unnamed;
    public Vector2 Flat;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int[] Numbers = [];
    public List<string> Words = [];
    public Tuning Tuning = new();
    public Span Range;
    public List<Tuning> Presets = [];
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Receiver? Partner;
    public Light? Lamp;
    public Material? Skin;
    public Texture2D? Picture;
    public AudioClip? Sound;
    public Shader? Look;
    public PersistentEvent<int> Changed = new();
    public FloatOperand Speed = new();
    public FloatOperandEvent SpeedChanged = new();
    public Cues Cues = new();
    /// <summary>
    /// Starts at -1, so a test reading Secret can tell a field left alone from one set to zero.
    /// </summary>
    [Stored] int secret = -1;
    [NotStored] public int Scratch;

    public int Secret => secret;

    public bool CreatedWithFields { get; private set; }

    /// <summary>
    /// Samples the fields once, at creation: Count 3 with Partner already linked gives true, while
    /// fields filled later leave it false. A Count of 0 gives false too.
    /// </summary>
    protected override void OnCreated() => CreatedWithFields = Count != 0 && Partner is not null;
}

/// <summary>The target of stored listeners.</summary>
public sealed class Receiver : Behaviour
{
    public readonly List<string> Calls = [];

    public void Ping() => Calls.Add("Ping");

    public void Add(int amount) => Calls.Add($"Add {amount}");

    public void Say(string text) => Calls.Add($"Say {text}");

    public void Meet(SceneObject who) => Calls.Add($"Meet {who.Name}");

    public void Hear(AudioClip clip) => Calls.Add($"Hear {clip.Name}");

    public void Shape(Mesh mesh) => Calls.Add($"Shape {mesh.VertexCount}");

    /// <summary>
    /// The overloads log different text, "Take 2" for an operand and "Take plain 2" for a float,
    /// which shows the one that was called.
    /// </summary>
    public void Take(FloatOperand operand) => Calls.Add($"Take {operand.constValue}");

    public void Take(float value) => Calls.Add($"Take plain {value}");
}

public sealed class Twin : Component;

public abstract class Sketchy : Behaviour;
