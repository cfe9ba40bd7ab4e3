/*
 * Passes typed reads through to one entry of a holder list, so code that takes a single holder can
 * be pointed at a list slot. The list and index are looked up again on each read, so a change to
 * either shows at the next read. The Change methods repoint the list or index, or replace the
 * entry in the chosen slot.
 */
namespace Tolvena.Kit;

/// <summary>Stands for the item at an index of a holder list; without an item it reads as an empty link.</summary>
public class ArrayItemReferenceHolder : ModuleValueHolder
{
    public ReferenceHoldersArray? referenceHoldersArray;
    public IntReference targetIndex = new();

    ModuleValueHolder? Item
    {
        get
        {
            if (!referenceHoldersArray.Exists())
                return null;
            var items = referenceHoldersArray.tolvenaReferenceHolders;
            var index = targetIndex.GetValue;
            // With three items, indexes 0 to 2 pick an entry; -1 or 3 gives null instead of
            // throwing.
            return index >= 0 && index < items.Count ? items[index].OrNone() : null;
        }
    }

    public override string? GetString => Item?.GetString;

    /// <summary>
    /// Without an item this is the all-zero quaternion, not the identity rotation.
    /// </summary>
    public override Quaternion GetQuaternion => Item?.GetQuaternion ?? default;

    public override Vector3? GetVector => Item?.GetVector;

    /// <summary>
    /// A missing item reads as 0 here, the same as an item holding 0; the nullable getters give
    /// null instead.
    /// </summary>
    public override float GetFloat => Item?.GetFloat ?? 0;

    public override int GetInt => Item?.GetInt ?? 0;

    public override bool GetBoolean => Item?.GetBoolean ?? false;

    public override DateTime? GetDateTime => Item?.GetDateTime;

    public override Transform? GetTransform => Item?.GetTransform;

    public override SceneObject? GetSceneObject => Item?.GetSceneObject;

    public override Camera? GetCamera => Item?.GetCamera;

    public override Material? GetMaterial => Item?.GetMaterial;

    public override Shader? GetShader => Item?.GetShader;

    public override Texture2D? Get2DTexture => Item?.Get2DTexture;

    public override Renderer? GetRenderer => Item?.GetRenderer;

    public override Graphic? GetUIRenderer => Item?.GetUIRenderer;

    public override Texture? GetTexture => Item?.GetTexture;

    public override Color? GetColor => Item?.GetColor;

    public void ChangeItemIndex(EventArgumentHolder argument) => targetIndex.Link(argument);

    public void ChangeItemIndex(ModuleValueHolder holder) => targetIndex.Link(holder);

    /// <summary>
    /// The index is not range-checked here, only when it is used.
    /// </summary>
    public void ChangeItemIndex(int index) => targetIndex.Constant(index);

    /// <summary>
    /// The index is kept, so it now picks from the new list.
    /// </summary>
    public void ChangeTargetArray(ReferenceHoldersArray newArray) => referenceHoldersArray = newArray;

    /// <summary>
    /// A null argument goes on as a null holder, which empties the slot.
    /// </summary>
    public void ChangeTargetValue(EventArgumentHolder argument) => ChangeTargetValue(argument?.ValueHolder!);

    public void ChangeTargetValue(ModuleValueHolder holder)
    {
        if (!referenceHoldersArray.Exists())
            return;
        var items = referenceHoldersArray.tolvenaReferenceHolders;
        var index = targetIndex.GetValue;
        // Only an existing slot is replaced; an index equal to the count does not append.
        if (index >= 0 && index < items.Count)
            items[index] = holder;
    }
}
