/*
 * Builds a package from the JSON printed in the package guide and taps its box three times, so
 * that the document and the behaviour cannot drift apart unnoticed. GuideExample cuts the JSON out
 * of the document, and the test zips it, adds a camera and posts pointer events.
 */
using Tolvena.Engine.UI;

namespace Tolvena.Kit.Tests.Demos;

using Input = Tolvena.Engine.Input;

/// <summary>The worked example of the package guide does what the guide says.</summary>
public class WorkedExampleTests
{
    static string GuideExample()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the build output towards the root until a folder holds the guide; past the
        // root the folder is null and the assertion below fails.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "docs", "content-packages.md")))
            folder = folder.Parent;
        Assert.NotNull(folder);
        var guide = File.ReadAllText(Path.Combine(folder.FullName, "docs", "content-packages.md"));
        // The search for the fence starts at the heading, so JSON blocks earlier in the guide are
        // passed over. Renaming that heading breaks this lookup.
        var start = guide.IndexOf("```json", guide.IndexOf("### A worked example", StringComparison.Ordinal), StringComparison.Ordinal) + "```json".Length;
        return guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
    }

    [Fact]
    public void The_tap_counter_counts_taps_on_its_box()
    {
        using var counter = new DemoPackage(() => ListenerConstantTests.Zip(GuideExample()));
        var camera = new SceneObject("Phone") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -1);
        counter.Run.Frame();
        var box = camera.WorldToScreenPoint(counter.Find("Box").Transform.Position);
        for (var i = 0; i < 3; i++)
        {
            // A frame runs between press and release so that the two arrive in separate frames, as
            // in a real tap.
            Input.Post(new PointerEvent(0, TouchPhase.Began, new Vector2(box.X, box.Y)));
            counter.Run.Frame();
            Input.Post(new PointerEvent(0, TouchPhase.Ended, new Vector2(box.X, box.Y)));
            counter.Run.Frame();
        }
        Assert.Equal("3", counter.Get<TextMesh>("Label").Text);
    }
}
