using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>An eye button beside a password field: the closed eye shows the text, the open eye hides it again.</summary>
public sealed class PasswordShower : Behaviour
{
    public Button? OpenedEye;
    public Button? ClosedEye;

    InputField? field;
    bool wired;

    protected override void OnEnabled()
    {
        if (wired)
            return;
        wired = true;
        field = GetComponent<InputField>();
        ClosedEye?.OnClick.AddListener(() => Show(true));
        OpenedEye?.OnClick.AddListener(() => Show(false));
    }

    void Show(bool plain)
    {
        ClosedEye?.SceneObject.SetActive(!plain);
        OpenedEye?.SceneObject.SetActive(plain);
        if (field is null)
            return;
        field.RevealPassword = plain;
        field.UpdateLabel();
    }
}
