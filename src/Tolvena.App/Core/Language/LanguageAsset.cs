using System.Reflection;

namespace Tolvena.App.Core;

/// <summary>One language's text asset: <see cref="language"/> is the <see cref="AppLanguages"/> name, for example "Armenian".</summary>
public sealed class LanguageAsset
{
    public string language = "";

    /// <summary>The XML document of the language's texts.</summary>
    public string textAsset = "";

    const string ResourcePrefix = "Texts.";
    const string ResourceSuffix = ".xml";

    static readonly Lazy<IReadOnlyList<LanguageAsset>> builtIn = new(ReadBuiltIn);

    /// <summary>The assets shipped inside the app, one per language, named after their file.</summary>
    public static IReadOnlyList<LanguageAsset> BuiltIn => builtIn.Value;

    static IReadOnlyList<LanguageAsset> ReadBuiltIn()
    {
        var assembly = typeof(LanguageAsset).Assembly;
        var assets = new List<LanguageAsset>();
        foreach (var name in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !name.EndsWith(ResourceSuffix, StringComparison.Ordinal))
                continue;
            assets.Add(new LanguageAsset
            {
                language = name[ResourcePrefix.Length..^ResourceSuffix.Length],
                textAsset = ReadResource(assembly, name),
            });
        }
        return assets;
    }

    static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The resource {name} is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
