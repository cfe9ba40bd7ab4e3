namespace Tolvena.Engine.UI;

/// <summary>
/// Finds where things are drawn, for tests that tap as a user would. Rectangles are screen pixels from the bottom
/// left, limited to what a mask or the screen lets show; what is hidden, faded out or off screen is not found.
/// </summary>
public static class UiQuery
{
    /// <summary>Where a visible text reading exactly <paramref name="text"/> (without tags) is drawn, or null.</summary>
    public static Rect? FindText(string text)
    {
        Refresh();
        var visible = UiSystem.State.Visible;
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i] is Text t && t.PlainText == text)
                return t.screenRect;
        }
        return null;
    }

    /// <summary>Every visible text, top-most first.</summary>
    public static IReadOnlyList<Text> VisibleTexts()
    {
        Refresh();
        var found = new List<Text>();
        var visible = UiSystem.State.Visible;
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i] is Text t)
                found.Add(t);
        }
        return found;
    }

    /// <summary>Where the graphic of an object (or, lacking one, of its first child that has one) is drawn, or null.</summary>
    public static Rect? Find(SceneObject target)
    {
        Refresh();
        var stamp = UiSystem.State.Stamp;
        foreach (var g in target.GetComponentsInChildren<Graphic>())
        {
            if (g.visibleStamp == stamp)
                return g.screenRect;
        }
        return null;
    }

    /// <summary>Where the object named <paramref name="name"/> is drawn, or null.</summary>
    public static Rect? FindObject(string name) => SceneObject.Find(name) is { } o ? Find(o) : null;

    /// <summary>Works out what is visible now, without drawing.</summary>
    static void Refresh() => UiSystem.Render(null, Screen.Width, Screen.Height, null);
}
