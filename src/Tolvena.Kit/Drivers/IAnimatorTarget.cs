using Tolvena.Engine.Animation;

namespace Tolvena.Kit;

/// <summary>
/// What the animation modules ask of an animation state machine. Hashes are those of full state paths,
/// as the state machine reports them; layer 0 is the base layer.
/// </summary>
public interface IAnimatorTarget
{
    /// <summary>The state machine's component, for its enabled switch and for destroying it.</summary>
    Behaviour Component { get; }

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

/// <summary>
/// Finds the animation state machine of an object, and the calls behind one: the engine's <see cref="Animator"/>, or
/// a component that implements <see cref="IAnimatorTarget"/> itself.
/// </summary>
public static class AnimatorTargets
{
    /// <summary>The first animation state machine on an object, or none.</summary>
    public static Func<SceneObject, Behaviour?> Find { get; set; } = sceneObject =>
        (Behaviour?)sceneObject.GetComponent<Animator>().OrNone()
        ?? sceneObject.Components.OfType<IAnimatorTarget>().Select(a => a.Component).FirstOrDefault(c => c.Exists());

    /// <summary>The calls behind a component; none for a component that is no animation state machine.</summary>
    public static Func<Behaviour, IAnimatorTarget?> Drive { get; set; } = component =>
        component as IAnimatorTarget ?? (component is Animator animator ? new EngineAnimator(animator) : null);

    /// <summary>The engine's state machine behind the modules' calls.</summary>
    sealed class EngineAnimator(Animator animator) : IAnimatorTarget
    {
        public Behaviour Component => animator;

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

    /// <summary>The state machine of an object, or none.</summary>
    public static Behaviour? On(SceneObject? sceneObject) => sceneObject.Exists() ? Find(sceneObject).OrNone() : null;

    public static IAnimatorTarget? Of(Behaviour? component) => component.Exists() ? Drive(component) : null;
}
