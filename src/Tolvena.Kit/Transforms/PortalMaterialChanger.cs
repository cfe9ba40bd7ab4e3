using Tolvena.Engine.Rendering;

namespace Tolvena.Kit;

/// <summary>Switches portal materials between being drawn everywhere and only through the portal's stencil.</summary>
public class PortalMaterialChanger : Behaviour
{
    /// <summary>Stencil comparisons as content numbers them (from 1, never): always passes, and passes where the buffer holds the portal's value.</summary>
    const int Always = 8;
    const int Equal = 3;

    public string StencilKeyWord = "_StencilComp";
    public List<Material?> PortalMaterials = [];

    public void Make_Visible() => SetComparison(Always, CompareFunction.Always);

    public void Make_Invisible() => SetComparison(Equal, CompareFunction.Equal);

    /// <summary>Stores the number under the keyword, as content reads it back, and gives the material that stencil test.</summary>
    void SetComparison(int comparison, CompareFunction test)
    {
        foreach (var material in PortalMaterials ?? [])
        {
            if (material is null)
                continue;
            material.SetInt(StencilKeyWord, comparison);
            material.StencilCompare = test;
        }
    }
}
