using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>The info page of the current experience: its name and description in the app's language, and its author, a link when an address is given.</summary>
public sealed class ARInfoController : Behaviour
{
    [NotStored] public new Text? Name;
    [NotStored] public Text? Description, Author;
    [NotStored] public SceneObject? AuthorUnderline;
    [NotStored] public Button? AuthorURLButton;

    /// <summary>The author's address the link opens, or empty.</summary>
    public string AuthorUrl { get; private set; } = "";

    public static ARInfoController CreatePage()
    {
        var template = ApplicationController.Instance?.ARInfoPage ?? ARInfoLayout.Template;
        var page = template.Instantiate();
        page.Init();
        return page;
    }

    public void Init()
    {
        var experience = ApplicationController.Instance?.CurrentARObject?.GetComponent<ARScene>()?.SceneData.Experience ?? new Experience();
        Name?.Value = experience.GetName();
        Description?.Value = experience.GetDescription();
        if (experience.Author is not { Name.Length: > 0 } author)
            return;
        Author?.Value = author.Name;
        if (string.IsNullOrEmpty(author.Url))
            return;
        AuthorUrl = author.Url;
        AuthorUnderline.OrNone()?.SetActive(true);
        if (Author is not null && ApplicationController.Instance is { } app)
            Author.Color = app.RedColor;
        AuthorURLButton?.OnClick.AddListener(() => OpenURL.OpenUrl(AuthorUrl));
    }

    public void Close() => Destroy(SceneObject);
}
