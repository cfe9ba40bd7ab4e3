namespace Tolvena.Kit;

/// <summary>Sets one of the avatar's authored triggers on its animator; an empty name or a missing animator sets nothing.</summary>
internal static class AvatarTriggers
{
    public static void Set(AvatarSettings settings, string trigger)
    {
        if (trigger.Length > 0 && settings.animator.Exists())
            settings.animator!.SetTrigger(trigger);
    }
}
