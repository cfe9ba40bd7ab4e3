using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The tutorials page, over any screen: a few cards that teach the app, one at a time.</summary>
public sealed class TutorialsController : SingletonBehaviour<TutorialsController>
{
    /// <summary>The cards, in order; one shows at a time.</summary>
    [NotStored] public List<SceneObject> Cards = [];
    [NotStored] public Button? NextButton;
    [NotStored] public Text? NextButtonText;
    [NotStored] public Button? CloseButton;
    [NotStored] public List<SceneObject> Dots = [];

    public int Current { get; private set; }

    static readonly PerRun<HashSet<TutorialsController>> shown = new(() => []);

    /// <summary>Whether the page is on the screen; the back key then belongs to it.</summary>
    public static bool IsOpen => shown.Value.Count > 0;

    protected override void OnEnabled() => shown.Value.Add(this);

    protected override void OnDisabled() => shown.Value.Remove(this);

    /// <summary>Shows the tutorials page: the one already made again, else a new one at the root of the screen.</summary>
    public static TutorialsController CreatePage()
    {
        if (Instance is { } existing)
        {
            existing.SceneObject.SetActive(true);
            existing.Show(0);
            return existing;
        }
        var template = ApplicationController.Instance?.Tutorials ?? TutorialsLayout.Template;
        return template.Instantiate();
    }

    protected override void OnStart()
    {
        NextButton?.OnClick.AddListener(Next);
        CloseButton?.OnClick.AddListener(Close);
        Show(0);
    }

    /// <summary>The next card; after the last, the page closes.</summary>
    public void Next()
    {
        if (Current + 1 < Cards.Count)
            Show(Current + 1);
        else
            Close();
    }

    public void Close() => Destroy(SceneObject);

    void Show(int index)
    {
        Current = index;
        for (var i = 0; i < Cards.Count; i++)
            Cards[i].SetActive(i == index);
        for (var i = 0; i < Dots.Count; i++)
            if (Dots[i].GetComponent<Image>() is { } dot)
                dot.Color = i == index ? Look.Palette.Accent : Look.Palette.Line;
        if (NextButtonText is not null)
            NextButtonText.Value = index + 1 < Cards.Count
                ? LanguageController.GetTranslationForId("_next", "Next")
                : LanguageController.GetTranslationForId("_done", "Done");
    }

    protected override void OnFrame()
    {
        // The back key closes the page rather than the screen under it.
        if (Input.GetKeyUp(Key.Escape))
            Close();
    }

    protected override void OnDestroyed() => Dispose();
}
