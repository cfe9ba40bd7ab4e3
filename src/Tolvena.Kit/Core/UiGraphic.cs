namespace Tolvena.Kit;

/// <summary>
/// The kit's one view of a UI graphic (an image, raw image or text): the type the UI getters answer with,
/// and the few things the kit changes on one. Until the UI's graphic type is available to the kit, a graphic is
/// any behaviour and has no material, colour or texture of its own.
/// </summary>
public static class UiGraphic
{
    public static Behaviour? On(SceneObject sceneObject) => null;

    public static Material? GetMaterial(Behaviour graphic) => null;

    public static void SetMaterial(Behaviour graphic, Material? material) { }

    public static Texture? GetMainTexture(Behaviour graphic) => null;

    public static void SetColor(Behaviour graphic, Color color) { }

    /// <summary>Sets the texture of a raw image (exactly that type); other graphics are left alone.</summary>
    public static void SetRawImageTexture(Behaviour graphic, Texture? texture) { }

    /// <summary>Sets the sprite of an image (exactly that type); other graphics are left alone.</summary>
    public static void SetImageSprite(Behaviour graphic, object? sprite) { }
}
