namespace Tolvena.Kit;

/// <summary>Switches portal materials between being drawn everywhere and only through the portal's stencil.</summary>
public class PortalMaterialChanger : Behaviour
{
    /// <summary>Stencil comparisons: always passes, and passes where the buffer holds the portal's value.</summary>
    const int Always = 8;
    const int Equal = 3;

    public string StencilKeyWord = "_StencilComp";
    public List<Material?> PortalMaterials = [];

    public void Make_Visible() => SetComparison(Always);

    public void Make_Invisible() => SetComparison(Equal);

    void SetComparison(int comparison)
    {
        foreach (var material in PortalMaterials ?? [])
            material?.SetInt(StencilKeyWord, comparison);
    }
}
