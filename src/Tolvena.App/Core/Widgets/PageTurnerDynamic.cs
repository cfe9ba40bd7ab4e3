using System.Collections;
using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>
/// Turns a horizontal scroll view, one child of its content per page, into a carousel: it snaps to pages, shows
/// page dots, and can turn by itself until the user touches it.
/// </summary>
public sealed class PageTurnerDynamic : Behaviour
{
    public bool isInvert;
    public bool autoTurn;

    /// <summary>Whole seconds between automatic turns.</summary>
    public int interval = 3;

    public SceneObject? dotTemplate;
    public SceneObject? activeDotTemplate;
    public Transform? Dotes;
    public List<SceneObject> AdditionalContent = [];

    ScrollRect? scrollRect;
    float deltaSize;
    int ItemsCount;
    int page;
    int prevpage;
    bool pressed;
    float lastScrollValue;
    SceneObject? dot;
    bool isPrepaired;

    /// <summary>The page the carousel shows or glides to.</summary>
    public int Page => page;

    public bool IsPrepared => isPrepaired;

    protected override void OnEnabled() => Reset();

    protected override void OnDisabled() => isPrepaired = false;

    /// <summary>Sets the carousel up afresh for the pages its content holds now.</summary>
    public void Reset()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect?.Content is { } content && content.Children.Count > 0)
        {
            // A preparation still under way would lay its dots beside the new ones; the new one restarts the turning.
            StopAllRoutines();
            StartRoutine(Prepare(content));
        }
    }

    public void SetPage(int index) => page = Math.Clamp(index, 0, Math.Max(0, ItemsCount - 1));

    /// <summary>Whether the pointer lies on the carousel; when it does, the automatic turning stops.</summary>
    public bool Checker()
    {
        var over = scrollRect?.Content is { } content && content.ContainsScreenPoint(Input.MousePosition);
        if (over)
            StopAllRoutines();
        return over;
    }

    /// <summary>
    /// The page that a drag at normalised position <paramref name="p"/> chooses, having started at
    /// <paramref name="from"/>: a twentieth of a page towards the next one is enough to choose it.
    /// </summary>
    public static int PageAt(float p, float from, float deltaSize, int count)
    {
        if (deltaSize <= 0)
            return 0;
        var lean = p >= from ? 0.95f : 0.05f;
        return Math.Clamp((int)MathF.Floor((p + deltaSize * lean) / deltaSize), 0, count - 1);
    }

    IEnumerator Prepare(RectTransform content)
    {
        if (Dotes.Exists())
        {
            foreach (var child in Dotes!.Children.ToArray())
            {
                // Out of the row at once, so that the row holds only the new dots while the old ones wait to go.
                child.SetParent(null, keepWorld: false);
                Destroy(child.SceneObject);
            }
            yield return Wait.EndOfFrame;
        }
        var pages = content.Children.Count;
        deltaSize = pages > 1 ? 1f / (pages - 1) : 0;
        ItemsCount = pages;
        if (Dotes.Exists() && dotTemplate.Exists())
        {
            for (var i = 0; i < pages; i++)
                SceneObject.Instantiate(dotTemplate!, Dotes).SetActive(true);
            yield return Wait.EndOfFrame;
            if (activeDotTemplate.Exists() && Dotes!.Children.Count > 0)
            {
                dot = SceneObject.Instantiate(activeDotTemplate!, Dotes.Children[0]);
                dot.SetActive(true);
            }
        }
        scrollRect!.HorizontalNormalizedPosition = 0;
        page = 0;
        isPrepaired = true;
        if (isInvert)
        {
            yield return Wait.Seconds(1);
            page = ItemsCount - 1;
        }
        else if (autoTurn)
        {
            StartRoutine(AutoTurn());
        }
    }

    IEnumerator AutoTurn()
    {
        while (true)
        {
            if (pressed)
                yield break;
            yield return Wait.Seconds(interval);
            if (pressed)
                yield break;
            page = page + 1 < ItemsCount ? page + 1 : 0;
        }
    }

    protected override void OnFrame()
    {
        if (!isPrepaired || scrollRect is null)
            return;
        if (Input.GetMouseButtonDown(0))
        {
            lastScrollValue = scrollRect.HorizontalNormalizedPosition;
            pressed = Checker();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            pressed = false;
        }

        if (pressed)
        {
            var p = Math.Clamp(scrollRect.HorizontalNormalizedPosition, -0.015f, 1.015f);
            scrollRect.HorizontalNormalizedPosition = p;
            page = PageAt(p, lastScrollValue, deltaSize, ItemsCount);
            return;
        }

        var speed = autoTurn ? 7.5f : 20f;
        var current = scrollRect.HorizontalNormalizedPosition;
        var target = page * deltaSize;
        scrollRect.HorizontalNormalizedPosition = current + (target - current) * MathX.Clamp01(Time.Delta * speed);
        if (dot.Exists() && Dotes.Exists() && page < Dotes!.Children.Count)
        {
            dot!.Transform.SetParent(Dotes.Children[page], keepWorld: false);
            dot.Transform.LocalPosition = Vector3.Zero;
        }
        if (AdditionalContent.Count > 0)
        {
            if (prevpage < AdditionalContent.Count && AdditionalContent[prevpage].Exists())
                AdditionalContent[prevpage].SetActive(false);
            if (page < AdditionalContent.Count && AdditionalContent[page].Exists())
                AdditionalContent[page].SetActive(true);
        }
        prevpage = page;
    }
}
