/*
 * Public methods, called by name from stored content, forward to the state machine that
 * AnimatorTargets finds for the stored animator. Overloads taking a holder or an event argument
 * read its text or number and pass it to the plain overload, which does the checks. Integer and
 * float writes need SetTargetParameterName first, while bools and triggers take their name with
 * the call. Automatic resets run as routines: one shared wait for bools, and a separate timer for
 * each trigger call. A missing target makes the animator calls do nothing.
 */
using System.Collections;
using Tolvena.Engine.Animation;

namespace Tolvena.Kit;

/// <summary>Drives an animation state machine of the content: states, parameters and triggers, some with automatic resets.</summary>
public class AnimatorControllerModule : TolvenaModule
{
    [Stored] Animator? targetAnimator;
    [Stored] string? m_TargetParameterName;
    /// <summary>
    /// Used by the Play calls only; cross-fades and state readings in this class work on layer 0.
    /// </summary>
    [Stored] int m_DefaultLayer;

    /// <summary>Seconds after which a trigger set with an automatic reset is cleared.</summary>
    [Stored] float m_TimerForTrigger = 0.2f;

    /// <summary>
    /// The bool wait in progress, or null once it has run to its end. It lets a new request replace
    /// the old one.
    /// </summary>
    Routine? m_WaitAndResetBoolRoutine;

    /// <summary>
    /// Looked up again at each use, so a target that is destroyed or replaced between calls is
    /// noticed. Methods that make several calls keep the result in a local.
    /// </summary>
    IAnimatorTarget? Animator => AnimatorTargets.Of(targetAnimator);

    /// <summary>
    /// A null reference, or one with no object, clears the target.
    /// </summary>
    public void SetTargetObjectWithAnimator(SceneObjectReference reference) => targetAnimator = AnimatorTargets.On(reference?.GetValue);

    public void SetTargetObjectWithAnimator(ModuleValueHolder holder) => targetAnimator = AnimatorTargets.On(holder.OrNone()?.GetSceneObject);

    /// <summary>
    /// With no argument, holder or text this passes null, which the string overload ignores; the
    /// null-forgiving mark only quiets the compiler.
    /// </summary>
    public void PlayAnimatorClip(EventArgumentHolder argument) => PlayAnimatorClip(argument?.ValueHolder.OrNone()?.GetString!);

    public void PlayAnimatorClip(ModuleValueHolder holder) => PlayAnimatorClip(holder.OrNone()?.GetString!);

    /// <summary>Ends any blend in progress, then plays the named state on the default layer.</summary>
    public void PlayAnimatorClip(string stateName)
    {
        if (Animator is not { } animator || stateName is null)
            return;
        animator.CrossFade(0, 0, 0);
        animator.Play(stateName, m_DefaultLayer);
    }

    /// <summary>Plays the base layer's present state again from its start.</summary>
    public void ResetCurrentPlayingClip()
    {
        if (Animator is not { } animator)
            return;
        // Read before the cross-fade, so that the state to replay is the one from before that
        // call.
        var state = animator.CurrentStateHash(0);
        animator.CrossFade(0, 0, 0);
        animator.Play(state, m_DefaultLayer);
    }

    public void SetDefaultLayer(int layer) => m_DefaultLayer = layer;

    public void SetTargetParameterName(EventArgumentHolder argument) => SetTargetParameterName(argument?.ValueHolder.OrNone()?.GetString!);

    public void SetTargetParameterName(ModuleValueHolder holder) => SetTargetParameterName(holder.OrNone()?.GetString!);

    public void SetTargetParameterName(string name) => m_TargetParameterName = name;

    public void SetBoolTrue(ModuleValueHolder holder) => SetBoolTrue(NameOf(holder));

    public void SetBoolTrue(string name) => SetBool(name, true);

    public void SetBoolFalse(ModuleValueHolder holder) => SetBoolFalse(NameOf(holder));

    public void SetBoolFalse(string name) => SetBool(name, false);

    public void SetBoolInverse(ModuleValueHolder holder) => SetBoolInverse(NameOf(holder));

    public void SetBoolInverse(string name)
    {
        // Reads the present value and writes its opposite, so two calls in a row cancel out.
        if (Animator is { } animator && name is not null)
            animator.SetBool(name, !animator.GetBool(name));
    }

    public void SetBoolTrueAndEnableAutoReset(ModuleValueHolder holder) => SetBoolTrueAndEnableAutoReset(NameOf(holder));

    public void SetBoolTrueAndEnableAutoReset(string name)
    {
        SetBoolTrue(name);
        // The wait starts after the write and later inverts whatever value the parameter then has;
        // no earlier value is stored. True set here becomes false if nothing else changes it
        // meanwhile.
        EnableAutoResetForBoolParameter(name);
    }

    public void SetBoolFalseAndEnableAutoReset(ModuleValueHolder holder) => SetBoolFalseAndEnableAutoReset(NameOf(holder));

    public void SetBoolFalseAndEnableAutoReset(string name)
    {
        SetBoolFalse(name);
        EnableAutoResetForBoolParameter(name);
    }

    public void EnableAutoResetForBoolParameter(ModuleValueHolder holder) => EnableAutoResetForBoolParameter(NameOf(holder));

    /// <summary>Inverts the parameter once the base layer has left the state it is in now; one such wait at a time.</summary>
    public void EnableAutoResetForBoolParameter(string name)
    {
        if (Animator is null || name is null)
            return;
        // Stopping the earlier wait also drops its inversion, even when it was for a different
        // parameter.
        if (m_WaitAndResetBoolRoutine is not null)
            StopRoutine(m_WaitAndResetBoolRoutine);
        m_WaitAndResetBoolRoutine = StartRoutine(InvertWhenStateChanges(name));
    }

    IEnumerator InvertWhenStateChanges(string name)
    {
        // Iterator code runs only when the routine is first advanced, so the state is sampled then
        // and not when the method is called.
        var state = Animator?.CurrentStateHash(0) ?? 0;
        // Also ends when the target disappears; the inversion below then finds no animator and
        // does nothing.
        while (Animator is { } animator && animator.CurrentStateHash(0) == state)
            yield return null;
        // Cleared before the inversion, so a later request does not try to stop a wait that has
        // ended.
        m_WaitAndResetBoolRoutine = null;
        SetBoolInverse(name);
    }

    public void SetInt(ModuleValueHolder holder)
    {
        // Without this test a missing holder would fail on GetInt; with it, the parameter keeps
        // its value.
        if (holder.Exists())
            SetInt(holder.GetInt);
    }

    public void SetInt(int value)
    {
        // The name is checked before the target, so the error is logged even when there is no
        // animator.
        if (string.IsNullOrEmpty(m_TargetParameterName))
        {
            Log.Error("Please call methode 'SetTargetParameterName' before setting int value");
            return;
        }
        Animator?.SetInteger(m_TargetParameterName, value);
    }

    public void SetFloat(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetFloat(holder.GetFloat);
    }

    public void SetFloat(float value)
    {
        if (string.IsNullOrEmpty(m_TargetParameterName))
        {
            Log.Error("Please call methode 'SetTargetParameterName' before setting float value");
            return;
        }
        // The name stays set after the write, so later calls keep changing the same parameter
        // until another is chosen.
        Animator?.SetFloat(m_TargetParameterName, value);
    }

    public void SetTrigger(ModuleValueHolder holder) => SetTrigger(NameOf(holder));

    public void SetTrigger(string name)
    {
        if (name is not null)
            Animator?.SetTrigger(name);
    }

    public void ResetTrigger(ModuleValueHolder holder) => ResetTrigger(NameOf(holder));

    public void ResetTrigger(string name)
    {
        if (name is not null)
            Animator?.ResetTrigger(name);
    }

    public void SetTriggerWithAutoReset(ModuleValueHolder holder) => SetTriggerWithAutoReset(NameOf(holder));

    /// <summary>Sets the trigger and clears it after the reset time; each call has its own reset.</summary>
    public void SetTriggerWithAutoReset(string name)
    {
        if (Animator is null || name is null)
            return;
        SetTrigger(name);
        // The delay is passed by value, so changing the reset time affects later calls only. With
        // 0.2 seconds, calls at 0 and 0.1 clear the trigger at about 0.2 and 0.3.
        StartRoutine(ClearTriggerLater(name, m_TimerForTrigger));
    }

    IEnumerator ClearTriggerLater(string name, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Acts on the animator that is the target at this moment, which may differ from the one
        // whose trigger was set.
        ResetTrigger(name);
    }

    public void SetAutoResetTriggerTime(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetAutoResetTriggerTime(holder.GetFloat);
    }

    public void SetAutoResetTriggerTime(float seconds) => m_TimerForTrigger = seconds;

    /// <summary>
    /// Can return null despite its declared type, so the methods that take a name must keep testing
    /// for it.
    /// </summary>
    static string NameOf(ModuleValueHolder holder) => holder.OrNone()?.GetString!;

    void SetBool(string name, bool value)
    {
        if (name is not null)
            Animator?.SetBool(name, value);
    }
}
