using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>
/// The modal dialog that tells the user something or asks a yes/no question. It is built over the current screen
/// and destroys itself when one of its buttons is pressed. On the map screen a message becomes a long toast.
/// </summary>
public sealed class PopUp : Behaviour
{
    static readonly PerRun<Counter> opened = new(() => new Counter());

    sealed class Counter
    {
        public int Count;
    }

    [NotStored] public Text? Message;
    [NotStored] public Button? PositiveButton;
    [NotStored] public Text? PositiveButtonText;
    [NotStored] public Button? NegativeButton;
    [NotStored] public Text? NegativeButtonText;
    [NotStored] public Button? BackgroundButton;
    [NotStored] public Button? Close;

    /// <summary>
    /// A message with one button. <paramref name="positiveText"/> is shown as given, or the translated "OK" when empty.
    /// On the map screen a long toast is shown instead, <paramref name="onPositive"/> never runs, and the result is none.
    /// </summary>
    public static PopUp? GeneratePopUp(string message, string positiveText = "", Action? onPositive = null, bool dontDestroyOnLoad = false, bool enableCloseButton = false)
    {
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Map)
        {
            NativeBridge.ShowToast(message);
            return null;
        }
        var popUp = Make(message, dontDestroyOnLoad);
        popUp.NegativeButton!.SceneObject.SetActive(false);
        popUp.PositiveButtonText!.Value = positiveText.Length > 0 ? positiveText : LanguageController.GetTranslationForId("_ok", "OK");
        // No press transition: the button keeps its colour while pressed.
        var image = popUp.PositiveButton!.TargetGraphic;
        if (image is not null)
            image.Color = popUp.PositiveButton.Colors.Normal;
        popUp.PositiveButton.ColorTransition = false;
        popUp.PositiveButton.OnClick.AddListener(() => popUp.Answer(onPositive));
        popUp.BackgroundButton!.OnClick.AddListener(() => popUp.Answer(onPositive));
        popUp.Close!.OnClick.AddListener(popUp.Dismiss);
        popUp.Close.SceneObject.SetActive(enableCloseButton);
        popUp.TakeBackKey();
        return popUp;
    }

    /// <summary>
    /// A yes/no question, on every screen. The button texts are translation ids ("_yes" and "_no" when empty).
    /// A tap outside answers "no" silently, and only when there is no "no" action.
    /// </summary>
    public static PopUp GenerateQuestionPopUp(string message, Action? onPositive, Action? onNegative, string positiveText = "", string negativeText = "", bool enableCloseButton = false)
    {
        var popUp = Make(message, dontDestroyOnLoad: false);
        popUp.BackgroundButton!.Interactable = onNegative is null;
        popUp.PositiveButtonText!.Value = positiveText.Length > 0 ? LanguageController.GetTranslationForId(positiveText, positiveText) : LanguageController.GetTranslationForId("_yes", "Yes");
        popUp.NegativeButtonText!.Value = negativeText.Length > 0 ? LanguageController.GetTranslationForId(negativeText, negativeText) : LanguageController.GetTranslationForId("_no", "No");
        popUp.PositiveButton!.OnClick.AddListener(() => popUp.Answer(onPositive));
        popUp.NegativeButton!.OnClick.AddListener(() => popUp.Answer(onNegative));
        popUp.BackgroundButton.OnClick.AddListener(() => popUp.Answer(onNegative));
        popUp.Close!.OnClick.AddListener(popUp.Dismiss);
        popUp.Close.SceneObject.SetActive(enableCloseButton);
        popUp.TakeBackKey();
        return popUp;
    }

    /// <summary>
    /// The back key closes the pop-up as its corner button does or, without one, as a tap outside it does, before it
    /// goes back a screen; a question that a tap outside cannot answer holds the back key until it is answered.
    /// </summary>
    void TakeBackKey() => NativeBackButton.On(Close!.SceneObject.ActiveSelf ? Close : BackgroundButton!);

    /// <summary>Colours the positive button and, when given, its label, the negative button and its label.</summary>
    public void ChangeButtonColors(Color positiveColor, Color? positiveTextColor = null, Color? negativeColor = null, Color? negativeTextColor = null)
    {
        Paint(PositiveButton, positiveColor);
        if (positiveTextColor is { } pt && PositiveButtonText is not null)
            PositiveButtonText.Color = pt;
        if (negativeColor is { } n)
            Paint(NegativeButton, n);
        if (negativeTextColor is { } nt && NegativeButtonText is not null)
            NegativeButtonText.Color = nt;
    }

    static void Paint(Button? button, Color colour)
    {
        if (button?.TargetGraphic is not { } image)
            return;
        if (!button.ColorTransition)
        {
            image.Color = colour;
            return;
        }
        // A selectable multiplies its graphic by the block's colour, so the graphic stays white.
        image.Color = Color.White;
        button.Colors = new ColorBlock
        {
            Normal = colour,
            Highlighted = colour * Palette.HoverTint,
            Pressed = colour * Palette.PressTint,
            Selected = colour * Palette.HoverTint,
            Disabled = colour.WithAlpha(0.4f),
        };
    }

    static PopUp Make(string message, bool dontDestroyOnLoad)
    {
        var template = ApplicationController.Instance?.PopUp ?? PopUpLayout.Template;
        var popUp = template.Instantiate();
        popUp.Message!.Value = message;
        var order = ++opened.Value.Count;
        if (popUp.GetComponent<Canvas>() is { } canvas)
            canvas.SortingOrder = 200 + order;
        // The splash gives way to the first screen by itself, often a frame after a start-up failure was told:
        // what it says must outlive it, or nobody could read it.
        if (dontDestroyOnLoad || SceneLoader.CurrentLoadedScene == TolvenaScenes.Splash)
            popUp.SceneObject.KeepAcrossLoads();
        return popUp;
    }

    bool closed;

    void Answer(Action? action)
    {
        // The object goes at the end of the frame: a second press in the same frame must not answer again.
        if (closed)
            return;
        Dismiss();
        action?.Invoke();
    }

    void Dismiss()
    {
        if (closed)
            return;
        closed = true;
        if (this.Exists())
            Destroy(SceneObject);
    }
}
