/*
 * Records what the animator module asks for, so tests can compare calls and parameters without a
 * real state machine. On attaches it to an object, after which plays and fades go to Calls as
 * text, parameter writes go to Parameters, and State is what the fake reports back.
 */
using Tolvena.Engine.Animation;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Drivers;

/// <summary>Stands behind an engine animator: records what it is asked, and a test sets its present state.</summary>
public sealed class FakeAnimator : IAnimatorTarget
{
    /// <summary>
    /// A set trigger is stored as true and a reset removes its key, so ContainsKey tells whether a
    /// trigger is pending.
    /// </summary>
    public readonly Dictionary<string, object> Parameters = [];
    public readonly List<string> Calls = [];
    public int State;

    /// <summary>An animator on the object whose calls this recorder takes.</summary>
    public static FakeAnimator On(SceneObject sceneObject)
    {
        var fake = new FakeAnimator();
        // The object still gets a real Animator, because the substitution is keyed to that
        // component.
        AnimatorTargets.Substitute(sceneObject.AddComponent<Animator>(), fake);
        return fake;
    }

    /// <summary>
    /// An unknown name reads as false, but a name last written as a number fails on the cast.
    /// </summary>
    public bool GetBool(string name) => Parameters.TryGetValue(name, out var v) && (bool)v;

    public void SetBool(string name, bool value) => Parameters[name] = value;

    public void SetInteger(string name, int value) => Parameters[name] = value;

    public void SetFloat(string name, float value) => Parameters[name] = value;

    public void SetTrigger(string name) => Parameters[name] = true;

    public void ResetTrigger(string name) => Parameters.Remove(name);

    public void Play(string stateName, int layer) => Calls.Add($"play {stateName} on {layer}");

    public void Play(int stateHash, int layer) => Calls.Add($"play #{stateHash} on {layer}");

    public void CrossFade(int stateHash, float duration, int layer) => Calls.Add($"fade #{stateHash} in {duration} on {layer}");

    /// <summary>
    /// The layer is ignored, so one State answers for whichever layer is asked.
    /// </summary>
    public int CurrentStateHash(int layer) => State;
}
