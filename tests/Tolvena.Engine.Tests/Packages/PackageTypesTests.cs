/*
 * Checks how component types are found by short or full name and which ones may be registered. The
 * registry is reached through static calls, so what one test registers can still be there for the
 * next. The null expected for "Twin" holds either way: unknown before both twins are registered,
 * ambiguous after.
 */
using Tolvena.Engine.Packages;

namespace Tolvena.Engine.Tests.Packages;

public sealed class PackageTypesTests
{
    [Fact]
    public void Engine_components_are_known_and_nothing_else_is()
    {
        Assert.Equal(typeof(Tolvena.Engine.Rendering.Light), PackageTypes.Find("Light"));
        Assert.Equal(typeof(Tolvena.Engine.UI.Button), PackageTypes.Find("Tolvena.Engine.UI.Button"));
        Assert.Equal(typeof(Tolvena.Engine.Audio.AudioSource), PackageTypes.Find("AudioSource"));
        foreach (var name in new[] { "Transform", "RectTransform", "SceneObject", "System.IO.File", "Behaviour", "Twin", "" })
            Assert.Null(PackageTypes.Find(name));
    }

    [Fact]
    public void Two_types_of_one_short_name_must_be_named_in_full()
    {
        PackageTypes.Register<Twin>();
        PackageTypes.Register<Elsewhere.Twin>();
        // Repeating a registration must neither throw nor win the short name back for this type.
        PackageTypes.Register<Twin>();

        Assert.Null(PackageTypes.Find("Twin"));
        Assert.Equal(typeof(Twin), PackageTypes.Find(typeof(Twin).FullName!));
        Assert.Equal(typeof(Elsewhere.Twin), PackageTypes.Find(typeof(Elsewhere.Twin).FullName!));
    }

    [Fact]
    public void Only_components_that_can_be_made_are_registered()
    {
        Assert.Throws<ArgumentException>(() => PackageTypes.Register(typeof(Transform)));
        Assert.Throws<ArgumentException>(() => PackageTypes.Register(typeof(Sketchy)));
        Assert.Throws<ArgumentException>(() => PackageTypes.Register(typeof(string)));
        // The filter lets only Receiver through, so Sketchy stays unknown.
        PackageTypes.RegisterAssembly(typeof(Probe).Assembly, t => t == typeof(Receiver));
        Assert.Equal(typeof(Receiver), PackageTypes.Find("Receiver"));
        Assert.Null(PackageTypes.Find("Sketchy"));
    }
}
