/*
 * Walks through the life of an account in the running app: signing up, verifying by a mailed code,
 * signing in and out, resetting or changing the password, sharing by QR code and deleting the
 * account. The journeys start with Phone.LaunchApp, act through visible texts and keys, and wait
 * with phone.Until wherever the service has to answer. Page gives the profile screen's current
 * controller, MailedCode reads the code from the system banner, and Decode reads a QR code back
 * from a screenshot. State is then compared across the pages, ProfileController and the navigation
 * bar, and two journeys end by searching the log for secrets that must not be there.
 */
using System.Text.RegularExpressions;
using SkiaSharp;
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using ZXing;

namespace Tolvena.Journeys.Profile;

public class AccountJourneys
{
    /// <summary>
    /// Read afresh at each use instead of being kept in a field, so the checks follow the current
    /// instance after a relaunch or a change of scene.
    /// </summary>
    static ProfileUIController Page => ProfileUIController.Instance!;

    /// <summary>
    /// Compares the whole plain text, so a longer sentence that merely contains the words does not
    /// count.
    /// </summary>
    static bool Shown(string text) => UiQuery.VisibleTexts().Any(t => t.PlainText == text);

    /// <summary>
    /// Gives the message shown with a field; an empty string means the field has no complaint.
    /// </summary>
    static string Error(Tolvena.Engine.UI.InputField? field) => field!.GetComponent<InputFieldProperties>()!.Error!.Value;

    /// <summary>Reads the QR code a screenshot shows.</summary>
    static string? Decode(SKBitmap shot)
    {
        // The copy fixes the byte order to red, green, blue, alpha, which has to agree with the
        // RGBA32 format named on the next line; otherwise the brightness would be worked out from
        // the wrong channels.
        using var rgba = shot.Copy(SKColorType.Rgba8888);
        var source = new RGBLuminanceSource(rgba.Bytes, rgba.Width, rgba.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        // Gives null when no code is found, so a missing QR code fails in the caller's comparison
        // and not here.
        return new BarcodeReaderGeneric { Options = { TryHarder = true } }.Decode(source)?.Text;
    }

    [Fact]
    public void A_new_user_signs_up_verifies_stays_signed_in_and_manages_the_account()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile).Shot("profile-sign-in");
        phone.Tap("Sign Up").Frames(10);
        var form = Page.SignUpPage!.GetComponent<SignUpController>()!;

        // Enter in the last field sends the form: first empty, then wrong, then right.
        phone.Tap("Full name").Press(Key.Tab).Press(Key.Tab).Press(Key.Enter).Frames(5).Shot("profile-sign-up-empty");
        Assert.Equal("Full name is too short", Error(form.Name));
        Assert.Equal("Incorrect format of email.", Error(form.Email));
        Assert.Equal("Password is too short.", Error(form.Password));

        // The name is now good and its error must go, while the other two must stay:
        // "ana.varga@example" has no dot in its domain, and "short" has just five characters.
        phone.Tap("Full name").Type("Ana Varga").Press(Key.Tab).Type("ana.varga@example").Press(Key.Tab).Type("short").Press(Key.Enter).Frames(5);
        phone.Shot("profile-sign-up-errors");
        Assert.Equal("", Error(form.Name));
        Assert.Equal("Incorrect format of email.", Error(form.Email));
        Assert.Equal("Password is too short.", Error(form.Password));

        // Emptied from code so that the next typing does not join on to the rejected text.
        form.Email!.Text = "";
        form.Password!.Text = "";
        phone.Tap("E-mail").Type("ana.varga@example.org").Press(Key.Tab).Type("long enough 1").Frames(2);
        phone.TapObject("ShowPassword").Frames(3).Shot("profile-sign-up-eye");
        Assert.True(form.Password.RevealPassword);
        // The tap on the eye was outside the text field, so the password field is selected again
        // before Enter, which has to reach it to send the form.
        Tolvena.Engine.UI.EventSystem.Current.SetSelected(form.Password.SceneObject);
        phone.Press(Key.Enter);
        phone.Until(() => Page.ActivateAccount!.ActiveSelf, "the code page").Frames(20).Shot("profile-verify");

        string? code = null;
        phone.Until(() => (code = Regex.Match(phone.SystemLayer.Banner ?? "", @"\b\d{4,8}\b").Value) is { Length: > 0 }, "the mailed code");
        phone.Tap("Verification code").Type(code!).Press(Key.Enter);
        phone.Until(() => Page.ProfilePage!.ActiveSelf, "the profile page").Frames(20).Shot("profile-page");
        Assert.Equal("Ana Varga", Page.ProfileName!.Value);
        // Kept until the end of the journey, where the log is searched for it along with both
        // passwords.
        var token = ProfileController.GetAccessToken;
        Assert.NotEmpty(token);

        phone.Relaunch();
        // The restart counts as finished when the stored sign-in has been checked and Home is
        // loaded. Opening the profile before that could show a page chosen without the outcome of
        // the check.
        phone.Until(() => ProfileController.ProfileChecked && SceneLoader.CurrentLoadedScene == TolvenaScenes.Home, "the restart", 60).Frames(30);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile);
        Assert.True(Page.ProfilePage!.ActiveSelf);

        phone.Tap("Sign out").Frames(10);
        Assert.False(ProfileController.IsAuthTokenExist());
        // Signing out leads to the sign-up page, so the way back in goes through its link to
        // signing in.
        Assert.True(Page.SignUpPage!.ActiveSelf);
        phone.Tap("Already have an account?").Frames(2);
        phone.Tap("Sign In").Frames(10);
        var signIn = Page.SignInPage!.GetComponent<SignInController>()!;
        Assert.True(Page.SignInPage.ActiveSelf);
        phone.Tap("E-mail").Type("ana.varga@example.org").Press(Key.Tab).Type("long enough 1").Press(Key.Enter);
        phone.Until(() => Page.ProfilePage!.ActiveSelf, "signed in again").Frames(10);
        Assert.True(ProfileController.IsAuthTokenExist());
        // The form was filled in a moment ago, so empty text here shows that a successful sign-in
        // clears it.
        Assert.Equal("", signIn.Email!.Text);

        // A fixed address makes the shared link predictable: id "41" must give an address ending
        // in /experiences/41, which is then read from the picture itself.
        QRPopUp.WebsiteUrl = "https://tolvena.example";
        var share = QRPopUp.GenerateSharePopUp("41", null);
        using (var shot = phone.Frames(30).Shot("profile-share-qr"))
            Assert.Equal("https://tolvena.example/experiences/41", Decode(shot));
        phone.TapObject("Close").Frames(10);
        // Closing has to remove the pop-up object, not merely hide it.
        Assert.False(share.Exists());

        var history = UserHistoryController.CreatePage();
        // The loader going inactive marks the end of loading, so the picture shows the history and
        // not the waiting state.
        phone.Until(() => !history.PageLoader!.ActiveSelf, "the history").Frames(30).Shot("profile-history");
        phone.TapObject("Back").Frames(10);

        phone.Tap("Change password").Frames(10);
        phone.Tap("New password").Type("a new secret").Tap("Confirm password").Type("a new secret").Press(Key.Enter);
        phone.Until(() => Page.ProfilePage!.ActiveSelf, "the changed password").Frames(5);
        // Closes the notice about the changed password, which would otherwise lie over the button
        // tapped next.
        phone.Tap("OK").Frames(10);

        phone.Tap("Delete account").Frames(20).Shot("profile-delete-question");
        phone.Tap("Yes");
        phone.Until(() => !ProfileController.IsAuthTokenExist(), "the deletion").Frames(20);
        Assert.True(Page.SignUpPage!.ActiveSelf);
        // Checked last so that it covers the whole journey, including the restart, the password
        // change and the deletion.
        Assert.DoesNotContain(phone.Logged, e => e.Message.Contains("long enough 1") || e.Message.Contains("a new secret") || e.Message.Contains(token));
    }

    [Fact]
    public void Going_between_sign_in_and_sign_up_leaves_no_old_text_or_red_outline_and_each_says_what_it_does()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Profile").OnScreen(TolvenaScenes.Profile);
        Assert.True(Shown("Sign in to keep your favorites and creations on every device."));
        var signUp = Page.SignUpPage!.GetComponent<SignUpController>()!;
        var signIn = Page.SignInPage!.GetComponent<SignInController>()!;
        static bool Marked(Tolvena.Engine.UI.InputField? field) => field!.GetComponent<InputFieldProperties>()!.Outline!.Enabled;

        // "jo@" is no full address and the password is left empty, so one Enter marks both fields.
        phone.Tap("E-mail").Type("jo@").Press(Key.Tab).Press(Key.Enter).Frames(5);
        Assert.True(Marked(signIn.Email) && Marked(signIn.Password));
        phone.Tap("Sign Up").Frames(30);
        Assert.True(Shown("Sign up to keep your favorites and creations on every device."), "the sign-up page speaks of signing up");
        phone.Tap("Full name").Type("Jo").Press(Key.Tab).Type("jo@").Press(Key.Tab).Press(Key.Enter).Frames(5);
        Assert.True(Marked(signUp.Name) && Marked(signUp.Email) && Marked(signUp.Password));
        phone.Tap("Sign In").Frames(30).Shot("profile-sign-in-afresh");

        // Both forms are checked, including the one now hidden, because text or a mark left there
        // would come back with the next switch. Text, outline and message are separate pieces of
        // state, and each has to be cleared.
        foreach (var field in new[] { signUp.Name, signUp.Email, signUp.Password, signIn.Email, signIn.Password })
        {
            Assert.Equal("", field!.Text);
            Assert.False(Marked(field), $"{field.SceneObject.Name} is still marked");
            Assert.Equal("", Error(field));
        }
    }

    [Fact]
    public void Too_many_wrong_codes_sign_the_new_user_out_and_give_the_navigation_bar_back()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile);
        Assert.True(NavBarController.Instance!.IsShown);
        phone.Tap("Sign Up").Frames(10);
        phone.Tap("Full name").Type("Rui Castro").Press(Key.Tab).Type("rui@example.org").Press(Key.Tab).Type("first secret").Press(Key.Enter);
        phone.Until(() => Page.ActivateAccount!.ActiveSelf, "the code page");
        Assert.False(NavBarController.Instance.IsShown);
        var code = MailedCode(phone);
        // Moves each digit up by one, with 9 going round to 0, so "1290" becomes "2301". The
        // result keeps the length and differs in each place, so it cannot match the mailed code by
        // chance.
        var wrong = string.Concat(code.Select(c => (char)('0' + (c - '0' + 1) % 10)));
        var form = Page.ActivateAccount!.GetComponent<AccountActivationController>()!;
        // Stops at the limit or as soon as the account is signed out, whichever comes first; after
        // a sign-out the code page is gone and there would be no field to tap.
        for (var i = 0; i < AccountActivationController.MaxAttempts && ProfileController.IsAuthTokenExist(); i++)
        {
            // Clears the previous attempt so that the code is typed into an empty field.
            form.Code!.Text = "";
            phone.Tap("Verification code").Type(wrong).Press(Key.Enter);
            phone.Until(() => UiQuery.FindText("OK") is not null, "the answer to a wrong code").Tap("OK").Frames(10);
        }
        Assert.False(ProfileController.IsAuthTokenExist());
        Assert.True(Page.SignUpPage!.ActiveSelf);
        phone.Frames(10).Shot("profile-too-many-codes");
        // The bar was hidden on the code page, so being thrown out must bring it back, or the user
        // would have no way to the other screens.
        Assert.True(NavBarController.Instance.IsShown);
        phone.Tap("Home").OnScreen(TolvenaScenes.Home);
    }

    [Fact]
    public void The_back_key_leaves_an_account_page_as_its_back_button_does()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile);

        // From the reset of a forgotten password, back to signing in, on the same screen.
        phone.Tap("Forgot password?").Frames(10);
        Assert.True(Page.ForgetPasswordPage!.ActiveSelf);
        phone.Back().Frames(10);
        // The scene is compared together with the two pages: back must swap the page inside the
        // profile screen and not leave the screen.
        Assert.Equal((TolvenaScenes.Profile, true, false), (SceneLoader.CurrentLoadedScene, Page.SignInPage!.ActiveSelf, Page.ForgetPasswordPage.ActiveSelf));

        // From the code page, back signs the unverified account out and gives the bar back, as its button does.
        phone.Tap("Sign Up").Frames(10);
        phone.Tap("Full name").Type("Ida Lund").Press(Key.Tab).Type("ida.lund@example.org").Press(Key.Tab).Type("first secret").Press(Key.Enter);
        phone.Until(() => Page.ActivateAccount!.ActiveSelf, "the code page").Frames(10);
        phone.Back().Frames(10);
        Assert.Equal((TolvenaScenes.Profile, false, false), (SceneLoader.CurrentLoadedScene, ProfileController.IsAuthTokenExist(), Page.ActivateAccount!.ActiveSelf));
        Assert.True(NavBarController.Instance!.IsShown);

        // With no page to go back to, back leaves the screen.
        phone.Back().OnScreen(TolvenaScenes.Home);
    }

    [Fact]
    public void The_back_key_closes_the_own_pages_one_at_a_time_before_it_leaves_the_screen()
    {
        using var phone = Phone.LaunchApp();
        Mavik.MavikJourneys.SignUp(phone, "Ola Berg", "ola.berg@example.org");
        phone.Tap("Home").OnScreen(TolvenaScenes.Home);
        phone.Tap("My models");
        // The pattern also fails while Instance is null, so this one wait covers both the page
        // being created and its loading coming to an end.
        phone.Until(() => UserModelsController.Instance is { PageLoader.ActiveSelf: false }, "the own page").Frames(20);
        var own = UserModelsController.Instance!;
        // The banner lies above the app and could take the tap meant for "History", so it has to
        // be gone first.
        phone.Until(() => phone.SystemLayer.Banner is null, "the mailed code's banner to go");
        phone.Tap("History");
        phone.Until(() => UserHistoryController.Instance is { PageLoader.ActiveSelf: false }, "the history").Frames(20);
        var history = UserHistoryController.Instance!;

        phone.Back().Frames(20);
        // One press closes the history alone and leaves the page beneath it open; the second press
        // closes that one.
        Assert.Equal((false, true), (history.SceneObject.ActiveSelf, own.SceneObject.ActiveSelf));
        phone.Back().Frames(20);
        Assert.False(own.SceneObject.ActiveSelf);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        // Home is the loaded scene here, so a press that went past the open pages could have been
        // taken as a wish to quit.
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// Waits for a banner holding a run of four to eight digits that stands alone, and returns it.
    /// Without a banner the pattern runs on an empty string and matches nothing, so the wait goes
    /// on. A code equal to after is passed over, which keeps an earlier mail still on show from
    /// being taken for the new one; null accepts the first code seen.
    /// </summary>
    static string MailedCode(Phone phone, string? after = null)
    {
        string? code = null;
        phone.Until(() => (code = Regex.Match(phone.SystemLayer.Banner ?? "", @"\b\d{4,8}\b").Value) is { Length: > 0 } && code != after, "the mailed code");
        return code!;
    }

    [Fact]
    public void The_studio_code_signs_in_once_and_a_forgotten_password_is_reset_by_the_mailed_code()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile);
        phone.Tap("Sign Up").Frames(10);
        phone.Tap("Full name").Type("Ilse Brandt").Press(Key.Tab).Type("ilse@example.org").Press(Key.Tab).Type("first secret").Press(Key.Enter);
        phone.Until(() => Page.ActivateAccount!.ActiveSelf, "the code page");
        var signUpCode = MailedCode(phone);
        phone.Tap("Verification code").Type(signUpCode).Press(Key.Enter);
        phone.Until(() => Page.ProfilePage!.ActiveSelf, "the profile page").Frames(10);

        // The studio's code, read from the screen, trades once for a sign-in at the service.
        phone.Tap("Log in to Studio");
        var popUp = SceneObject.FindObject<QRPopUp>()!;
        // The text stays empty until the service has given a code, and the extra frames let the QR
        // picture appear before it is photographed.
        phone.Until(() => popUp.ShownText.Length > 0, "the studio code").Frames(30);
        string? shown;
        using (var shot = phone.Shot("profile-studio-qr"))
            shown = Decode(shot);
        Assert.StartsWith(QRPopUp.LoginPrefix, shown);
        // What follows the prefix is the token itself; it is taken from the decoded picture, so
        // the trade below uses what a scanner would get.
        var token = shown![QRPopUp.LoginPrefix.Length..];
        Assert.DoesNotContain(phone.Logged, e => e.Message.Contains(token, StringComparison.Ordinal));
        using (var http = new HttpClient())
        {
            var address = phone.App!.ServiceUrl + "api/v1.2/qr/login";
            HttpResponseMessage Trade() => http.PostAsync(address, new StringContent($"{{\"token\":\"{token}\"}}", System.Text.Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            // The same token is posted twice: the first post spends it and gets 200, the second is
            // refused with 422.
            Assert.Equal(200, (int)Trade().StatusCode);
            Assert.Equal(422, (int)Trade().StatusCode);
        }
        phone.Tap("OK").Frames(10);
        Assert.False(popUp.Exists());

        phone.Tap("Sign out").Frames(10);
        phone.Tap("Already have an account?").Frames(2);
        phone.Tap("Sign In").Frames(10);
        phone.Tap("Forgot password?").Frames(10);
        phone.Tap("E-mail").Type("ilse@example.org").Press(Key.Enter);
        phone.Until(() => Page.ResetPasswordPage!.ActiveSelf, "the reset page").Frames(10);
        // The sign-up code is passed so that its banner, if still showing, is not read as the code
        // for the reset.
        var resetCode = MailedCode(phone, signUpCode);
        phone.Tap("Verification code").Type(resetCode).Press(Key.Tab).Type("second secret");
        phone.Tap("Confirm password").Type("second secret").Press(Key.Enter);
        phone.Until(() => UiQuery.FindText("Your password is changed") is not null, "the changed password").Frames(10).Shot("profile-password-reset");
        phone.Tap("OK").Frames(10);
        // The reset does not sign the user in. It ends on the sign-in page, where the new password
        // then has to prove itself.
        Assert.True(Page.SignInPage!.ActiveSelf);
        phone.Tap("E-mail").Type("ilse@example.org").Press(Key.Tab).Type("second secret").Press(Key.Enter);
        phone.Until(() => Page.ProfilePage!.ActiveSelf, "signed in with the new password");
        Assert.DoesNotContain(phone.Logged, e => e.Message.Contains("first secret") || e.Message.Contains("second secret") || e.Message.Contains(resetCode));
    }
}
