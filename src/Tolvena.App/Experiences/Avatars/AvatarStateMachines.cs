using Tolvena.Engine.Animation;

namespace Tolvena.App.Experiences;

/// <summary>
/// The two state machines of avatars. Both have the states "Idle", "Walk", "Wave" and "Dance", played by name (as the
/// avatar's buttons do) or through the trigger of the same name. Walking and dancing go on until another state is
/// asked for; a wave plays once and goes back to idling. The feminine one moves with a quicker, lighter step. Their
/// states hold no clips: <see cref="Bind"/> gives each avatar its own copy with the avatar's clips of the same names.
/// </summary>
public static class AvatarStateMachines
{
    public const string Idle = "Idle", Walk = "Walk", Wave = "Wave", Dance = "Dance";

    public static AnimatorController Male() => Build("MaleAnimatorController", walkSpeed: 1f, fade: 0.3f);

    public static AnimatorController Female() => Build("FemaleAnimatorController", walkSpeed: 1.15f, fade: 0.22f);

    static AnimatorController Build(string name, float walkSpeed, float fade)
    {
        var controller = new AnimatorController { Name = name };
        var layer = controller.AddLayer("Base Layer");
        layer.DefaultState = Idle;
        foreach (var state in (string[])[Idle, Walk, Wave, Dance])
        {
            controller.AddParameter(state, AnimatorParameterType.Trigger);
            layer.AddState(state, loop: state != Wave);
            layer.AnyStateTransitions.Add(new AnimatorTransition
            {
                Destination = state,
                Duration = fade,
                Conditions = [new AnimatorCondition(state, ConditionMode.If)],
            });
        }
        layer.GetState(Walk)!.Speed = walkSpeed;
        layer.GetState(Wave)!.AddTransition(new AnimatorTransition { Destination = Idle, Duration = fade, HasExitTime = true, ExitTime = 0.95f });
        return controller;
    }

    /// <summary>A copy of the template whose states play the clips of the same names (any case), or the template's own.</summary>
    public static AnimatorController Bind(AnimatorController template, IReadOnlyList<AnimationClip> clips)
    {
        var copy = new AnimatorController { Name = template.Name };
        copy.Parameters.AddRange(template.Parameters);
        foreach (var layer in template.Layers)
        {
            var to = copy.AddLayer(layer.Name);
            to.DefaultWeight = layer.DefaultWeight;
            to.Additive = layer.Additive;
            to.DefaultState = layer.DefaultState;
            to.AnyStateTransitions.AddRange(layer.AnyStateTransitions);
            foreach (var state in layer.States)
            {
                var clip = clips.FirstOrDefault(c => string.Equals(c.Name, state.Name, StringComparison.OrdinalIgnoreCase)) ?? state.Clip;
                var made = to.AddState(state.Name, clip, state.Loop);
                made.Speed = state.Speed;
                foreach (var t in state.Transitions)
                    made.AddTransition(t);
            }
        }
        return copy;
    }
}
