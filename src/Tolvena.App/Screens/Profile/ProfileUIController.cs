/*
 * Switches the profile screen between its pages, at most one at a time, and starts the account
 * actions that end in a change of page. OnStart picks the first page from the stored user, and
 * page changes go through Show. Password change and deletion cover the screen with PleaseWait,
 * hand the request to ProfileController and finish in a callback. That callback can arrive after
 * the screen is gone, so page changes there depend on Exists.
 */
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>
/// The page switcher of the profile screen: verification or profile page at start, the profile page with the
/// user's name and address, password change, account deletion, sign-out and the studio log-in code.
/// </summary>
public sealed class ProfileUIController : SingletonBehaviour<ProfileUIController>
{
    public int PasswordMinLength = 8;

    [NotStored] public SceneObject? SignUpPage;
    [NotStored] public SceneObject? SignInPage;
    [NotStored] public SceneObject? ActivateAccount;
    [NotStored] public SceneObject? ForgetPasswordPage;
    [NotStored] public SceneObject? ResetPasswordPage;
    [NotStored] public SceneObject? ProfilePage;
    [NotStored] public SceneObject? ChangePasswordPage;
    [NotStored] public Text? ProfileName;
    [NotStored] public Text? ProfileEmail;
    [NotStored] public InputField? NewPassword;
    [NotStored] public InputField? ConfirmNewPassword;
    [NotStored] public SceneObject? PleaseWait;

    public InputFieldProperties? NewPasswordProps => AccountChecks.Props(NewPassword);

    public InputFieldProperties? ConfirmNewPasswordProps => AccountChecks.Props(ConfirmNewPassword);

    /// <summary>
    /// Without a token or a stored profile nothing is switched, and the pages stay as they were.
    /// </summary>
    protected override void OnStart()
    {
        if (!ProfileController.IsAuthTokenExist())
            return;
        if (ProfileController.UserProfile is not { } user)
            return;
        if (!user.Activated)
            Show(ActivateAccount);
        else
            MoveToProfile();
    }

    public void MoveToProfile()
    {
        Show(ProfilePage);
        PleaseWait?.SetActive(false);
        if (ProfileController.UserProfile is { } user)
        {
            if (ProfileName is not null)
                ProfileName.Value = user.name;
            if (ProfileEmail is not null)
                ProfileEmail.Value = user.email;
        }
        // Runs over a copy, so a field that leaves or joins the shared list during Reset cannot
        // break the loop.
        foreach (var field in InputFieldProperties.InputFileds.ToArray())
            field.Reset();
    }

    /// <summary>Shows one page of the screen and hides the others.</summary>
    public void Show(SceneObject? page)
    {
        EventSystem.Current.ScreenChanged();
        // Each page is compared with the argument, so null hides all seven. PleaseWait is not in
        // the list and keeps its state, which is why MoveToProfile hides it itself.
        foreach (var p in new[] { SignUpPage, SignInPage, ActivateAccount, ForgetPasswordPage, ResetPasswordPage, ProfilePage, ChangePasswordPage })
            p.OrNone()?.SetActive(p == page);
    }

    public void ShowSignedOut() => Show(SignUpPage);

    public void ChangePassword()
    {
        // Both checks come before the cover and the request. With the minimum at 8, seven
        // characters are refused and eight pass; a short password that also differs from its
        // confirmation shows only the length error.
        if (NewPassword!.Text.Length < PasswordMinLength)
        {
            NewPasswordProps?.ShowError(AccountChecks.Texts.ShortPassword);
            return;
        }
        if (NewPassword.Text != ConfirmNewPassword!.Text)
        {
            NewPasswordProps?.ShowError(AccountChecks.Texts.PasswordMismatch);
            ConfirmNewPasswordProps?.ShowError(AccountChecks.Texts.PasswordMismatch);
            return;
        }
        PleaseWait?.SetActive(true);
        ProfileController.UpdateProfile(null, null, NewPassword.Text, updated =>
        {
            if (!this.Exists())
                return;
            // A failed update only lifts the cover: the page stays open and the typed passwords
            // are not reset.
            if (!updated)
            {
                PleaseWait?.SetActive(false);
                return;
            }
            ChangePasswordPage?.SetActive(false);
            MoveToProfile();
            NewPasswordProps?.Reset();
            ConfirmNewPasswordProps?.Reset();
        });
    }

    public void DeleteProfile() =>
        PopUp.GenerateQuestionPopUp(AccountChecks.Texts.DeleteSure, () =>
        {
            PleaseWait?.SetActive(true);
            ProfileController.DeleteProfile(deleted =>
            {
                // Runs before the Exists check below, because a deleted account must be signed out
                // even when the screen has gone.
                if (deleted)
                    SignOut();
                else
                    AccountChecks.Message(AccountChecks.Texts.SomethingWrong);
                if (this.Exists())
                    PleaseWait?.SetActive(false);
            });
        }, null);

    public void SignOut()
    {
        Services.Find<IFacebookSignIn>()?.LogOut();
        // Only the page changes need a living screen; the Facebook log-out and
        // ProfileController.SignOut run either way.
        if (this.Exists())
        {
            ProfilePage?.SetActive(false);
            ChangePasswordPage?.SetActive(false);
            ShowSignedOut();
        }
        ProfileController.SignOut();
    }

    public void ShowQRPopup() => QRPopUp.GenerateLoginPopUp();
}
