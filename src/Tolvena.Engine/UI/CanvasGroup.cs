namespace Tolvena.Engine.UI;

/// <summary>Fades, disables or lets taps through a whole subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1;

    /// <summary>When false, the controls below do not react.</summary>
    public bool Interactable = true;

    /// <summary>When false, taps pass through the subtree to whatever lies under it.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>When set, the groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Whether the groups over <paramref name="t"/> let its controls react.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
