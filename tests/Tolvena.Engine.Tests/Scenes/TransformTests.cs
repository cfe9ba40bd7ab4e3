namespace Tolvena.Engine.Tests.Scenes;

public class TransformTests
{
    [Fact]
    public void A_moved_root_moves_every_descendant_whichever_worlds_were_read_in_between()
    {
        using var run = new TestEngine();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B", a).Transform;
        var c = new SceneObject("C", b).Transform;
        c.LocalPosition = new Vector3(0, 1, 0);

        a.Position = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 1, 0), c.Position);
        // Only the middle one is read: the last one's world is still out of date when the root moves again.
        a.Position = new Vector3(2, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), b.Position);
        a.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 1, 0), c.Position);

        c.HasChanged = false;
        a.LocalScale = new Vector3(2);
        Assert.True(c.HasChanged);
        Assert.Equal(new Vector3(3, 2, 0), c.Position);
    }
}
