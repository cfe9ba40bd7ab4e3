/*
 * Follows rendered pictures from the engine through ScreenVideoInput and Mp4Recorder into a
 * finished file. A scene with a red square above the middle is drawn for three frames, the
 * recording is finished, and the first frame of the file is checked for size, direction and
 * colour. An upside-down picture would put the square in the lower half.
 */
using Tolvena.App.Capture;
using Tolvena.Desktop.Capture;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Capture;

/// <summary>
/// The collection shares one GlContext between its test classes and keeps them from running at the
/// same time.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class ScreenVideoInputTests(GlContext gl)
{
    [Fact]
    public async Task Rendered_frames_reach_the_video_the_right_way_up_and_scaled()
    {
        var folder = Media.Folder();
        try
        {
            // Declared outside the using block so that the file is examined after the engine and
            // device are gone.
            string path;
            using (var test = new TestEngine())
            {
                using var device = gl.CreateDevice();
                RenderSystem.Install(test.Engine);
                var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
                eye.Transform.Position = new Vector3(0, 0, -5);
                eye.AddComponent<Camera>(c =>
                {
                    c.ClearFlags = CameraClearFlags.SolidColor;
                    c.BackgroundColor = Color.Black;
                });
                // A red square in the upper half of the view.
                var quad = Primitives.Create(PrimitiveType.Quad);
                quad.Transform.Position = new Vector3(0, 1.5f, 0);
                quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit/Color") { Color = new Color(1, 0, 0, 1) };

                // Pictures come in at the context's size and leave at 128 x 128, so scaling is
                // part of the test.
                var recording = new Mp4Recorder(folder).Start(new Mp4Settings(128, 128) { InputWidth = GlContext.Width, InputHeight = GlContext.Height });
                using var input = new ScreenVideoInput(test.Engine, recording);
                test.Frames(3);
                Assert.InRange(input.Frames, 1, 3); // one read per video frame due
                path = await recording.Finish(1.0);
            }

            var streams = Media.Streams(path);
            Assert.Equal(128, streams[0].GetProperty("width").GetInt32());
            var first = Media.FirstFrame(path);
            static int Red(byte[] rgba, int x, int y) => rgba[(y * 128 + x) * 4];
            // Row 34 of 128 is in the upper half and row 100 in the lower; the ranges allow for
            // compression.
            Assert.InRange(Red(first, 64, 34), 180, 255); // the square, near the top
            Assert.InRange(Red(first, 64, 100), 0, 40); // black below
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
