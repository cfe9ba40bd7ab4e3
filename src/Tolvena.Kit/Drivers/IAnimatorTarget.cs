using Tolvena.Engine.Animation;

namespace Tolvena.Kit;

/// <summary>
/// What the animation modules ask of an animation state machine. Hashes are those of full state paths,
/// as the state machine reports them; layer 0 is the base layer.
/// </summary>
public interface IAnimatorTarget
{
    bool GetBool(string name);

    void SetBool(string name, bool value);

    void SetInteger(string name, int value);

    void SetFloat(string name, float value);

    void SetTrigger(string name);

    void ResetTrigger(string name);

    void Play(string stateName, int layer);

    void Play(int stateHash, int layer);

    void CrossFade(int stateHash, float duration, int layer);

    int CurrentStateHash(int layer);
}

/// <summary>The animation state machine of an object, and the calls behind one.</summary>
public static class AnimatorTargets
{
    /// <summary>Recorders that tests put behind an animator in place of the engine's own calls.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Animator, IAnimatorTarget> substitutes = [];

    /// <summary>The first animation state machine on an object, or none.</summary>
    public static Animator? On(SceneObject? sceneObject) => sceneObject.Exists() ? sceneObject.GetComponent<Animator>().OrNone() : null;

    /// <summary>The calls behind a state machine, or none when it is unset or gone.</summary>
    public static IAnimatorTarget? Of(Animator? animator) =>
        !animator.Exists() ? null : substitutes.TryGetValue(animator, out var substitute) ? substitute : new EngineAnimator(animator);

    internal static void Substitute(Animator animator, IAnimatorTarget target) => substitutes.AddOrUpdate(animator, target);

    /// <summary>The engine's state machine behind the modules' calls.</summary>
    sealed class EngineAnimator(Animator animator) : IAnimatorTarget
    {
        public bool GetBool(string name) => animator.GetBool(name);

        public void SetBool(string name, bool value) => animator.SetBool(name, value);

        public void SetInteger(string name, int value) => animator.SetInteger(name, value);

        public void SetFloat(string name, float value) => animator.SetFloat(name, value);

        public void SetTrigger(string name) => animator.SetTrigger(name);

        public void ResetTrigger(string name) => animator.ResetTrigger(name);

        public void Play(string stateName, int layer) => animator.Play(stateName, layer);

        public void Play(int stateHash, int layer) => animator.Play(stateHash, layer);

        public void CrossFade(int stateHash, float duration, int layer) => animator.CrossFade(stateHash, duration, layer);

        public int CurrentStateHash(int layer) => animator.GetCurrentAnimatorStateInfo(Math.Max(0, layer)).FullPathHash;
    }
}
