/*
 * Gives a task its model and thumbnail files on disk. Ensure has CreatureMaker rebuild the shape
 * from the modeling task, Encode turns it into GLB and PNG bytes, and both are written under the
 * task's own id.
 */
using SkiaSharp;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.LocalService.Mavik;

/// <summary>A finished task's model and thumbnail, made once into <c>files/mavik/ID/</c>.</summary>
internal static class MavikFiles
{
    public const int ThumbnailSize = 512;

    static readonly Backdrop Backdrop = new(0xF4F2EF, 0xD3CEC7, 0xFFFFFF);

    public static string ModelPath(string taskId) => $"mavik/{taskId}/model.glb";

    public static string ThumbnailPath(string taskId) => $"mavik/{taskId}/thumbnail.png";

    /// <summary>Writes the files that are missing. <paramref name="modeling"/> is the task whose prompt gave the shape.</summary>
    public static void Ensure(ContentFiles files, MavikTask task, MavikTask modeling)
    {
        // If either file is missing, both are made and written again; repeating is harmless to the
        // shape because the same task values give the same model.
        if (files.Exists(ModelPath(task.Id)) && files.Exists(ThumbnailPath(task.Id)))
            return;
        var textured = task.Stage == MavikTasks.Texturing;
        // Shape arguments come from the modeling task, and only the paint from the texturing task,
        // so texturing keeps the shape.
        var model = CreatureMaker.Make(modeling.Prompt, modeling.ArtStyle, modeling.Symmetry, textured, textured ? task.ArtStyle : null);
        var (glb, thumbnail) = Encode(model);
        AtomicFile.Write(files.PathOf(ThumbnailPath(task.Id)), thumbnail);
        AtomicFile.Write(files.PathOf(ModelPath(task.Id)), glb);
    }

    public static (byte[] Glb, byte[] Thumbnail) Encode(DemoModel model)
    {
        using var picture = PreviewRenderer.Render(model, Backdrop, ThumbnailSize, ThumbnailSize, new PreviewRenderer.View(30, 16));
        using var image = SKImage.FromBitmap(picture);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return (GlbWriter.Write(model), png.ToArray());
    }
}
