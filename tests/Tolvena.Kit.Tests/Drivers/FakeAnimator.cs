using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Drivers;

/// <summary>An animation state machine that records what it is asked and whose present state a test sets.</summary>
public sealed class FakeAnimator : Behaviour, IAnimatorTarget
{
    public readonly Dictionary<string, object> Parameters = [];
    public readonly List<string> Calls = [];
    public int State;

    public Behaviour Component => this;

    public bool GetBool(string name) => Parameters.TryGetValue(name, out var v) && (bool)v;

    public void SetBool(string name, bool value) => Parameters[name] = value;

    public void SetInteger(string name, int value) => Parameters[name] = value;

    public void SetFloat(string name, float value) => Parameters[name] = value;

    public void SetTrigger(string name) => Parameters[name] = true;

    public void ResetTrigger(string name) => Parameters.Remove(name);

    public void Play(string stateName, int layer) => Calls.Add($"play {stateName} on {layer}");

    public void Play(int stateHash, int layer) => Calls.Add($"play #{stateHash} on {layer}");

    public void CrossFade(int stateHash, float duration, int layer) => Calls.Add($"fade #{stateHash} in {duration} on {layer}");

    public int CurrentStateHash(int layer) => State;
}
