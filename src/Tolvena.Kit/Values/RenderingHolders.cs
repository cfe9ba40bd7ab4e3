/*
 * Exposes materials, shaders, textures, renderers and UI graphics as module value holders, and
 * lets content change how a renderer or graphic looks. Each holder resolves its target reference
 * at every read, so getters give null while there is no target. The two renderer holders share
 * MaterialSwitchHolder: its SetNewMaterial overloads lead to one method that remembers the
 * material in place and then assigns the setMaterial property, which each subclass implements for
 * its own target. The methods ending in ConstValue read another holder once, while the overloads
 * that take a holder pass it to Link.
 */
namespace Tolvena.Kit;

public class MaterialReferenceHolder : ModuleValueHolder
{
    public MaterialReference targetReference = new();

    public override Material? GetMaterial => targetReference.GetValue;

    public override string? GetString => GetMaterial?.Name;

    public void SetNewTargetMaterial(MaterialReference reference) => targetReference.Snapshot(reference);

    public void SetNewTargetMaterial(Material material) => targetReference.Constant(material);

    public void SetNewTargetMaterial(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetMaterial(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetMaterialConstValue(ModuleValueHolder holder)
    {
        // A missing holder is skipped, but one that exists without a material still passes null on
        // to Constant.
        if (holder.Exists())
            targetReference.Constant(holder.GetMaterial);
    }
}

public class ShaderReferenceHolder : ModuleValueHolder
{
    public ShaderReference targetReference = new();

    public override Shader? GetShader => targetReference.GetValue;

    /// <summary>
    /// The text is the shader's name, or null when no shader is referenced.
    /// </summary>
    public override string? GetString => GetShader?.Name;

    public void SetNewTargetShader(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetShader(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetShader(Shader shader) => targetReference.Constant(shader);

    public void SetNewTargetShaderConstValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            targetReference.Constant(holder.GetShader);
    }
}

public class TextureReferenceHolder : ModuleValueHolder
{
    public TextureReference targetReference = new();

    public override Texture? GetTexture => targetReference.GetValue;

    /// <summary>(width, height, 0) in pixels.</summary>
    public override Vector3? GetVector => GetTexture is { } t ? new Vector3(t.Width, t.Height, 0) : null;

    public void SetNewTargetTexture(TextureReference reference) => targetReference.Snapshot(reference);

    public void SetNewTargetTexture(Texture texture) => targetReference.Constant(texture);

    public void SetNewTargetTexture(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetTexture(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetTextureConstValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            targetReference.Constant(holder.GetTexture);
    }
}

public class Texture2DReferenceHolder : ModuleValueHolder
{
    public Texture2DReference targetReference = new();

    public override Texture2D? Get2DTexture => targetReference.GetValue;

    /// <summary>
    /// Returns the same object as Get2DTexture, so readers that ask for a general texture and
    /// readers that ask for a 2D one agree.
    /// </summary>
    public override Texture? GetTexture => Get2DTexture;

    /// <summary>
    /// A 256 by 128 texture gives (256, 128, 0). Without a texture the result is null rather than a
    /// zero vector, so callers can tell the two apart.
    /// </summary>
    public override Vector3? GetVector => Get2DTexture is { } t ? new Vector3(t.Width, t.Height, 0) : null;

    public void SetNewTargetTexture(Texture2DReference reference) => targetReference.Snapshot(reference);

    public void SetNewTargetTexture(Texture2D texture) => targetReference.Constant(texture);

    public void SetNewTargetTexture(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetTexture(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetTextureConstValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            targetReference.Constant(holder.Get2DTexture);
    }
}

/// <summary>
/// The material changes shared by the renderer and UI graphic holders: the first change remembers the material
/// that was there, so that <c>ResetToInitialMaterial</c> always returns to it.
/// </summary>
public abstract class MaterialSwitchHolder : ModuleValueHolder
{
    /// <summary>
    /// Null until a change finds a material in place. After that it is kept, because the assignment
    /// in SetNewMaterial writes only while this is null.
    /// </summary>
    [NotStored] Material? m_PreviousMaterial;

    /// <summary>Puts a material in the target's slot.</summary>
    public abstract Material? setMaterial { set; }

    public void SetNewMaterial(Material material)
    {
        // This must run before the assignment below, or the new material would be remembered
        // instead of the old one. With A in the slot, setting B and then C still leaves A
        // remembered, and a reset brings A back.
        m_PreviousMaterial ??= GetMaterial;
        setMaterial = material;
    }

    public void SetNewMaterial(MaterialReference reference)
    {
        // Only a null reference is ignored. A reference whose value is null goes on and puts null
        // in the slot.
        if (reference is not null)
            SetNewMaterial(reference.GetValue!);
    }

    public void SetNewMaterial(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetNewMaterial(holder.GetMaterial!);
    }

    /// <summary>
    /// A null argument becomes a null holder, which the holder overload ignores.
    /// </summary>
    public void SetNewMaterial(EventArgumentHolder argument) => SetNewMaterial(argument?.ValueHolder!);

    /// <summary>
    /// Takes the same path as any other change. The remembered material survives it, so content can
    /// change and reset repeatedly.
    /// </summary>
    public void ResetToInitialMaterial() => SetNewMaterial(m_PreviousMaterial!);
}

public class RendererReferenceHolder : MaterialSwitchHolder
{
    public RendererReference targetReference = new();
    /// <summary>
    /// Read again at each get and set, so a new index takes effect at the next access without
    /// further calls.
    /// </summary>
    public IntReference targetMaterialIndex = new();

    public override Renderer? GetRenderer => targetReference.GetValue;

    /// <summary>The slot at the index, the first slot when the index is outside the list.</summary>
    public override Material? GetMaterial
    {
        get
        {
            if (GetRenderer is not { } renderer)
                return null;
            var slots = renderer.SharedMaterials;
            // With an empty slot list there is nothing to index, so the renderer's single material
            // is used. The setter has the matching branch.
            if (slots.Length == 0)
                return renderer.SharedMaterial;
            var index = targetMaterialIndex.GetValue;
            // With three slots, index 2 gives the last one, while -1 and 5 both give slot 0.
            return slots[index >= 0 && index < slots.Length ? index : 0];
        }
    }

    public override Shader? GetShader => GetMaterial?.Shader;

    public override Texture? GetTexture => GetMaterial?.MainTexture;

    public override Material? setMaterial
    {
        set
        {
            if (GetRenderer is not { } renderer)
                return;
            // Works on a copy of the array and assigns the whole array back at the end, so the
            // change reaches the renderer through its property and not by editing the list just
            // read. The clone is shallow: the other slots keep the same material objects.
            var slots = (Material?[])renderer.SharedMaterials.Clone();
            if (slots.Length == 0)
            {
                renderer.SharedMaterial = value;
                return;
            }
            var index = targetMaterialIndex.GetValue;
            // The fallback to slot 0 must match the one in GetMaterial. SetNewMaterial reads the
            // old material through that getter, so a different rule here would remember one slot
            // and overwrite another.
            slots[index >= 0 && index < slots.Length ? index : 0] = value;
            renderer.SharedMaterials = slots;
        }
    }

    public void SetNewTargetRenderer(RendererReference reference) => targetReference.Snapshot(reference);

    public void SetNewTargetRenderer(Renderer renderer) => targetReference.Constant(renderer);

    public void SetNewTargetRenderer(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetRenderer(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetRendererConstValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            targetReference.Constant(holder.GetRenderer);
    }

    public void SetTargetMaterialIndex(ModuleValueHolder holder) => targetMaterialIndex.Link(holder);

    public void SetTargetMaterialIndex(EventArgumentHolder argument) => targetMaterialIndex.Link(argument);

    public void SetTargetMaterialIndex(int index) => targetMaterialIndex.Constant(index);
}

public class UIRendererReferenceHolder : MaterialSwitchHolder
{
    public UIRendererReference targetReference = new();

    public override Graphic? GetUIRenderer => targetReference.GetValue;

    /// <summary>
    /// Null when no graphic is referenced, so the shader getter, which builds on this one, is null
    /// as well.
    /// </summary>
    public override Material? GetMaterial => GetUIRenderer is { } g ? UiGraphic.GetMaterial(g) : null;

    public override Shader? GetShader => GetMaterial?.Shader;

    /// <summary>
    /// Asks the graphic itself for its texture, unlike the renderer holder, which takes the main
    /// texture of the material.
    /// </summary>
    public override Texture? GetTexture => GetUIRenderer is { } g ? UiGraphic.GetMainTexture(g) : null;

    public override Material? setMaterial
    {
        set
        {
            // Without a graphic the assignment is dropped silently. The colour, texture and sprite
            // setters below behave the same way.
            if (GetUIRenderer is { } graphic)
                UiGraphic.SetMaterial(graphic, value);
        }
    }

    public void SetNewTargetRenderer(UIRendererReference reference) => targetReference.Snapshot(reference);

    public void SetNewTargetRenderer(Graphic graphic) => targetReference.Constant(graphic);

    public void SetNewTargetRenderer(ModuleValueHolder holder) => targetReference.Link(holder);

    public void SetNewTargetRenderer(EventArgumentHolder argument) => targetReference.Link(argument);

    public void SetNewTargetRendererConstValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            targetReference.Constant(holder.GetUIRenderer);
    }

    public void SetColor(Color color)
    {
        if (GetUIRenderer is { } graphic)
            UiGraphic.SetColor(graphic, color);
    }

    public void SetColor(ColorReference reference)
    {
        if (reference is not null)
            SetColor(reference.GetValue);
    }

    public void SetColor(ModuleValueHolder holder)
    {
        // A missing holder and a null colour both end here, and the graphic keeps its current
        // colour.
        if (holder.OrNone()?.GetColor is { } color)
            SetColor(color);
    }

    public void SetColor(EventArgumentHolder argument) => SetColor(argument?.ValueHolder!);

    public void SetTexture(Texture texture)
    {
        if (GetUIRenderer is { } graphic)
            UiGraphic.SetRawImageTexture(graphic, texture);
    }

    public void SetTexture(TextureReference reference)
    {
        if (reference is not null)
            SetTexture(reference.GetValue!);
    }

    public void SetTexture(ModuleValueHolder holder)
    {
        // Differs from the colour case: a holder that exists but has no texture still passes null
        // on to the graphic.
        if (holder.Exists())
            SetTexture(holder.GetTexture!);
    }

    public void SetTexture(EventArgumentHolder argument) => SetTexture(argument?.ValueHolder!);

    public void SetSprite(SkiaSharp.SKImage sprite)
    {
        if (GetUIRenderer is { } graphic)
            UiGraphic.SetImageSprite(graphic, sprite);
    }
}
