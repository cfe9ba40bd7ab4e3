using Tolvena.Engine.Animation;

namespace Tolvena.App.Experiences;

/// <summary>
/// The two state machines of avatars. Both have the states "Idle", "Walk", "Wave" and "Dance", played by name or
/// through their parameters: "Speed" (float) walks above 0.1, "Wave" (trigger) waves once and goes back to idling,
/// "Dancing" (bool) dances while it is true. The feminine one moves with a quicker, lighter step. Their states hold
/// no clips: <see cref="Bind"/> gives each avatar its own copy with the avatar's clips of the same names.
/// </summary>
public static class AvatarStateMachines
{
    public const string Idle = "Idle", Walk = "Walk", Wave = "Wave", Dance = "Dance";
    public const string SpeedParameter = "Speed", WaveParameter = "Wave", DancingParameter = "Dancing";

    public static AnimatorController Male() => Build("MaleAnimatorController", walkSpeed: 1f, fade: 0.3f);

    public static AnimatorController Female() => Build("FemaleAnimatorController", walkSpeed: 1.15f, fade: 0.22f);

    static AnimatorController Build(string name, float walkSpeed, float fade)
    {
        var controller = new AnimatorController { Name = name };
        controller.AddParameter(SpeedParameter, AnimatorParameterType.Float);
        controller.AddParameter(WaveParameter, AnimatorParameterType.Trigger);
        controller.AddParameter(DancingParameter, AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base Layer");
        layer.DefaultState = Idle;
        var idle = layer.AddState(Idle);
        var walk = layer.AddState(Walk);
        walk.Speed = walkSpeed;
        var wave = layer.AddState(Wave, loop: false);
        var dance = layer.AddState(Dance);

        idle.AddTransition(Walk, fade, new AnimatorCondition(SpeedParameter, ConditionMode.Greater, 0.1f));
        walk.AddTransition(Idle, fade, new AnimatorCondition(SpeedParameter, ConditionMode.Less, 0.1f));
        idle.AddTransition(Dance, fade, new AnimatorCondition(DancingParameter, ConditionMode.If));
        dance.AddTransition(Idle, fade, new AnimatorCondition(DancingParameter, ConditionMode.IfNot));
        layer.AnyStateTransitions.Add(new AnimatorTransition
        {
            Destination = Wave,
            Duration = fade,
            Conditions = [new AnimatorCondition(WaveParameter, ConditionMode.If)],
        });
        wave.AddTransition(new AnimatorTransition { Destination = Idle, Duration = fade, HasExitTime = true, ExitTime = 0.95f });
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
