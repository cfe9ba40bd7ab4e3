namespace Tolvena.Engine.Physics;

/// <summary>Hooks the 3D and 2D simulations into the frame's physics steps, and pointer presses on colliders into its input stage.</summary>
public static class PhysicsSystem
{
    public static void Install(Runtime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.AddSystem(FrameStage.Input, "physics pointer", PhysicsPointer.Run);
        engine.AddSystem(FrameStage.PhysicsStep, "physics", () =>
        {
            PhysicsWorld.Current.Step(Time.PhysicsStep);
            PhysicsWorld2D.Current.Step(Time.PhysicsStep);
        });
    }
}
