/*
 * Builds a tile as a row with an icon and the experience's name, using one image as both the row's
 * background and the button's graphic. A tap stores the experience's id for the AR scene and then
 * loads that scene.
 */
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>A plain experience tile: its name on a card; a tap opens the experience in AR.</summary>
public static class UserContentTile
{
    public static SceneObject Make(Experience experience, Transform parent)
    {
        var glyph = Ui.Surface(Palette.AccentTint, Metrics.CornerRadius / 2, Ui.Icon(Icons.Layers, Palette.Accent));
        // The first child of the surface is the icon passed in above; the inset keeps it clear of
        // the edges.
        Ui.Rect(glyph.Transform.Children[0].SceneObject).Stretch(Metrics.Unit * 2);
        glyph.Sized(Metrics.Unit * 7, Metrics.Unit * 7);
        var name = Ui.Body();
        name.Value = experience.GetName();
        // The name takes the width left over by the fixed-size glyph.
        name.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var row = Ui.Row(glyph, name);
        row.ChildForceExpandWidth = false;
        row.Padding = new RectOffset(Metrics.Unit);
        var card = row.SceneObject.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius / 2);
        var button = row.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = card;
            b.Colors = new ColorBlock
            {
                Normal = Palette.SurfaceSunken,
                Highlighted = Color.FromBytes(237, 239, 243),
                Pressed = Color.FromBytes(228, 231, 237),
                Selected = Color.FromBytes(237, 239, 243),
                Disabled = Palette.SurfaceSunken,
            };
        });
        button.OnClick.AddListener(() =>
        {
            // Set before the scene loads, because the id travels through this static member and
            // not as an argument.
            ApplicationController.MediaIDToBeLoadedInAR = experience.Id;
            SceneLoader.LoadARScene();
        });
        row.Height(Metrics.Unit * 9);
        row.SceneObject.Name = experience.Id;
        Ui.Add(parent.SceneObject, row);
        return row.SceneObject;
    }
}
