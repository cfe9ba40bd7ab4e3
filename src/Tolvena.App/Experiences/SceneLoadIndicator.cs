using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Experiences;

/// <summary>
/// The percentage loader of a build: a ring that fills with the download and the percentage in its middle. It stands
/// where the experience will appear, or in front of the camera, and always turns its face to the viewer. At most one
/// exists at a time.
/// </summary>
public sealed class SceneLoadIndicator : SingletonBehaviour<SceneLoadIndicator>
{
    /// <summary>Side of the loader's panel, in metres.</summary>
    public const float PanelSize = 0.3f;

    static readonly PerRun<Holder> parentSlot = new(() => new Holder());

    sealed class Holder
    {
        public Transform? Parent;
        public SceneLoadIndicator? Live;
    }

    /// <summary>The loader that exists now, or none; cheap enough to ask every frame.</summary>
    public static SceneLoadIndicator? Current => parentSlot.Value.Live.OrNone();

    [NotStored] public Image PercentageImage = null!;
    [NotStored] public Text PercentageText = null!;

    /// <summary>The world panel the loader draws; it follows the loader's object.</summary>
    [NotStored] public SceneObject Panel = null!;

    /// <summary>Where <see cref="SetOnTransform"/> puts the next loader.</summary>
    public static Transform? parent
    {
        get => parentSlot.Value.Parent.OrNone();
        set => parentSlot.Value.Parent = value;
    }

    /// <summary>Makes the loader; fails when one exists already.</summary>
    public static SceneLoadIndicator CreateLoader(Transform? parent)
    {
        if (Exists())
            throw new InvalidOperationException("Loader already exist, review the code flow");
        var loader = Build();
        if (parent is not null)
        {
            SceneLoadIndicator.parent = parent;
            loader.SetOnTransform();
        }
        else
            loader.SetOnScreen();
        return loader;
    }

    static bool Exists() => Current is not null || SceneObject.FindObjects<SceneLoadIndicator>(includeInactive: true).Length > 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        parentSlot.Value.Live = this;
    }

    /// <summary>In front of the camera, 3 units ahead.</summary>
    public void SetOnScreen()
    {
        if (Camera.Main is { } camera)
            Transform.SetParent(camera.Transform, false);
        Transform.LocalPosition = new Vector3(0, 0, 3);
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = QuaternionExtensions.FromEuler(90, 180, 0);
    }

    /// <summary>On <see cref="parent"/>, at its origin.</summary>
    public void SetOnTransform()
    {
        Transform.SetParent(parent, true);
        Transform.LocalPosition = Vector3.Zero;
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner)
            Transform.Rotation = QuaternionExtensions.FromEuler(0, 180, 0);
    }

    /// <summary>Shows the progress of the item being loaded, with "counter/count" below when there are two items or more.</summary>
    public void Show(float progress, int counter, int count)
    {
        PercentageImage.FillAmount = progress;
        PercentageText.Value = Label(progress, counter, count);
    }

    /// <summary>The loader's rich text for a progress from 0 to 1.</summary>
    public static string Label(float progress, int counter, int count)
    {
        var percent = (int)(Math.Clamp(progress, 0, 1) * 100);
        var suffix = count < 2 ? "" : $"\n</b><size=0.03>{counter}/{count}</size>";
        return $"<b>{percent}%{suffix}";
    }

    protected override void OnLateFrame()
    {
        if (!Panel.Exists())
            return;
        // Lifted so that it floats above the floor it stands on, and turned to the viewer.
        var at = Transform.Position + new Vector3(0, PanelSize * 0.75f, 0);
        Panel.Transform.Position = at;
        if (Camera.Main is { } camera && Vector3.DistanceSquared(camera.Transform.Position, at) > 1e-6f)
            Panel.Transform.Rotation = QuaternionExtensions.LookRotation(at - camera.Transform.Position, Vector3.UnitY);
    }

    protected override void OnDestroyed()
    {
        if (parentSlot.Value.Live == this)
            parentSlot.Value.Live = null;
        Destroy(Panel);
    }

    static SceneLoadIndicator Build()
    {
        var o = new SceneObject("ARSceneMediaLoader");
        o.SetActive(false);
        var loader = o.AddComponent<SceneLoadIndicator>();

        var panel = SceneObject.Create<RectTransform>("Loader Panel");
        var rt = (RectTransform)panel.Transform;
        rt.SizeDelta = new Vector2(PanelSize, PanelSize);
        panel.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldCamera = Camera.Main;
        });

        var disc = Child<Image>(panel, "Disc", Vector2.Zero);
        disc.Color = Palette.Pill;
        disc.CornerRadius = PanelSize / 2;
        var track = Child<Image>(panel, "Track", new Vector2(PanelSize * 0.1f));
        track.Color = Palette.LoaderTrack;
        track.CornerRadius = PanelSize * 0.4f;
        loader.PercentageImage = Child<Image>(panel, "Percentage", new Vector2(PanelSize * 0.1f));
        loader.PercentageImage.Color = Palette.Accent;
        loader.PercentageImage.CornerRadius = PanelSize * 0.4f;
        loader.PercentageImage.Type = ImageType.Filled;
        loader.PercentageImage.FillMethod = FillMethod.Radial360;
        loader.PercentageImage.FillAmount = 0;
        var hole = Child<Image>(panel, "Hole", new Vector2(PanelSize * 0.16f));
        hole.Color = Palette.SurfaceDark;
        hole.CornerRadius = PanelSize * 0.34f;
        loader.PercentageText = Child<Text>(panel, "Percentage Text", new Vector2(PanelSize * 0.18f));
        loader.PercentageText.RichText = true;
        loader.PercentageText.BestFit = false;
        loader.PercentageText.FontSize = PanelSize * 0.16f;
        loader.PercentageText.Color = Palette.OnPill;
        loader.PercentageText.Alignment = TextAnchor.MiddleCenter;
        loader.PercentageText.Value = Label(0, 1, 1);
        loader.Panel = panel;
        o.SetActive(true);
        return loader;

        static T Child<T>(SceneObject panel, string name, Vector2 inset) where T : Component, new()
        {
            var child = SceneObject.Create<RectTransform>(name, panel.Transform);
            var r = (RectTransform)child.Transform;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.OffsetMin = inset;
            r.OffsetMax = -inset;
            return child.AddComponent<T>();
        }
    }
}
