using System.Collections;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// A page of the user's own content: each time it is shown it fetches its list anew and fills it with experience
/// tiles; a failed list removes the page, and the next opening builds it again.
/// </summary>
public abstract class UserContentPage<T> : SingletonBehaviour<T> where T : UserContentPage<T>
{
    /// <summary>Makes one experience tile under the container: the catalogue's tile, with its picture, name and views.</summary>
    protected static SceneObject MakeTile(Experience experience, Transform parent)
    {
        var tile = StoreLayout.MediaTemplate.Instantiate(parent);
        tile.SceneObject.Name = experience.Id;
        tile.SceneObject.SetActive(true);
        tile.Init(experience);
        return tile.SceneObject;
    }

    [NotStored] public SceneObject? PageLoader;
    [NotStored] public Transform? MediaContainer;
    [NotStored] public List<SceneObject> CreatedItems = [];

    /// <summary>The empty-list block, on the pages that have one.</summary>
    [NotStored] public SceneObject? EmptyCategory;

    /// <summary>The address of the list, with its query.</summary>
    protected abstract string ListUrl { get; }

    /// <summary>Whether an empty list shows the empty block.</summary>
    protected virtual bool ShowsEmptyBlock => EmptyCategory is not null;

    protected override void OnEnabled() => LoadContent();

    /// <summary>Re-activates the page, or builds it from its template.</summary>
    /// <remarks>A page opened over the catalogue closes with it (see <see cref="MediaStoreController"/>).</remarks>
    protected static T Open(Func<T> build)
    {
        if (Instance is { } existing && existing.Exists())
        {
            existing.SceneObject.SetActive(true);
            return existing;
        }
        return build();
    }

    public void LoadContent()
    {
        PageLoader?.SetActive(true);
        EmptyCategory?.SetActive(false);
        foreach (var item in CreatedItems)
            if (item.Exists())
                Destroy(item);
        CreatedItems.Clear();
        new RequestMaker<ExperienceList>(ListUrl, RequestType.Get).SendRequest(
            response =>
            {
                if (!this.Exists())
                    return;
                StartRoutine(Fill(response.data?.data ?? []));
            },
            () =>
            {
                if (this.Exists())
                    Destroy(SceneObject);
            });
    }

    /// <summary>The address of a list: the base and its query members in the given order.</summary>
    protected static string Url(string baseUrl, params (string Key, string Value)[] query) =>
        baseUrl + query.Select(q => new KeyValuePair<string, string>(q.Key, q.Value)).ToURLParameter();

    protected virtual IEnumerator Fill(List<Experience> experiences)
    {
        PageLoader?.SetActive(false);
        if (experiences.Count == 0 && ShowsEmptyBlock)
        {
            EmptyCategory!.SetActive(true);
            yield break;
        }
        foreach (var experience in experiences)
            CreatedItems.Add(MakeTile(experience, MediaContainer ?? Transform));
    }
}
