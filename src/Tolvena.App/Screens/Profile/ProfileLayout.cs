/*
 * Builds the profile screen in code: controllers first, then seven pages whose builders store the
 * created fields and texts in those controllers, then one wait overlay that the controllers share.
 * Buttons, and Enter in the last field of a form, call controller methods; the form controllers
 * raise events, which Build turns into page changes through ProfileUIController. The order
 * matters: provider buttons can be bound only when their page and the overlay exist, and pages are
 * hidden only after the screen is assembled. The extension methods at the end let styling and
 * click wiring sit inside the nested page descriptions.
 */
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The profile screen: the account pages, one shown at a time, and the profile page of a signed-in user.</summary>
public static class ProfileLayout
{
    public static void Build(Scene scene)
    {
        var ui = new ProfileUIController();
        var signIn = new SignInController();
        var signUp = new SignUpController();
        var activation = new AccountActivationController();
        var reset = new ForgetPasswordController();

        // Each page gets its own set, since both place the buttons in their content and Bind ties
        // a set to the page it is given.
        ProviderButtons signInProviders = new(), signUpProviders = new();
        // Going from one form to the other starts both afresh: no old text, no red outlines.
        void Switch(SceneObject? page)
        {
            signIn.ResetFields();
            signUp.ResetFields();
            ui.Show(page);
        }
        // The target page is read inside the lambda, when the link is pressed. Passing its value
        // now would miss the sign-up page, which is assigned only by the next statement.
        ui.SignInPage = SignInPage(ui, signIn, signInProviders, () => Switch(ui.SignUpPage));
        ui.SignUpPage = SignUpPage(ui, signUp, signUpProviders, () => Switch(ui.SignInPage));
        ui.ActivateAccount = ActivationPage(activation);
        ui.ForgetPasswordPage = ForgetPasswordPage(ui, reset);
        ui.ResetPasswordPage = ResetPasswordPage(ui, reset);
        ui.ProfilePage = ProfilePage(ui);
        ui.ChangePasswordPage = ChangePasswordPage(ui);
        var wait = AccountForm.Wait();
        // One overlay serves all five controllers, whichever page is showing. The reset and
        // activation controllers call it null-conditionally, so leaving one out of this chain
        // would drop its overlay without any error.
        ui.PleaseWait = signIn.PleaseWait = signUp.PleaseWait = activation.Loader = reset.Loader = wait.SceneObject;
        signInProviders.Bind(ui.SignInPage, ui, wait.SceneObject);
        signUpProviders.Bind(ui.SignUpPage, ui, wait.SceneObject);

        signIn.OnSignedIn.AddListener(ui.MoveToProfile);
        // A new account goes to the code page first and moves on to the profile when OnActivate is
        // raised.
        signUp.OnSignedUp.AddListener(() => ui.Show(ui.ActivateAccount));
        activation.OnActivate.AddListener(ui.MoveToProfile);
        reset.OnEmailSent.AddListener(() => ui.Show(ui.ResetPasswordPage));
        reset.OnPasswordChanged.AddListener(() => ui.Show(ui.SignInPage));

        Ui.Screen("Profile", ui,
            Ui.Rect(ui.SignInPage), Ui.Rect(ui.SignUpPage), Ui.Rect(ui.ActivateAccount), Ui.Rect(ui.ForgetPasswordPage),
            Ui.Rect(ui.ResetPasswordPage), Ui.Rect(ui.ProfilePage), Ui.Rect(ui.ChangePasswordPage), wait);
        // The sign-in page is not in this list, so it is the one left active when Build ends. A
        // new page has to be added both here and to the Ui.Screen call above, or it would start
        // out visible together with sign-in, or not be part of the screen.
        foreach (var page in new[] { ui.SignUpPage, ui.ActivateAccount, ui.ForgetPasswordPage, ui.ResetPasswordPage, ui.ProfilePage, ui.ChangePasswordPage })
            page.SetActive(false);
        wait.SceneObject.SetActive(false);
    }

    static SceneObject SignInPage(ProfileUIController ui, SignInController form, ProviderButtons providers, Action toSignUp)
    {
        // The out arguments fill form.Email and form.Password while the argument list is
        // evaluated, so Chain, which needs both fields, can only follow this call.
        var page = AccountForm.Page("SignInPage", "_sign_in", "Sign In", null,
            Ui.Caption("_sign_in_prompt", "Sign in to keep your favorites and creations on every device.").Wrapped(),
            AccountForm.Field(out form.Email, "_email", "E-mail", ContentType.EmailAddress),
            AccountForm.Field(out form.Password, "_password", "Password", ContentType.Password),
            Ui.Button("_sign_in", "Sign In").Then(form.SignIn),
            AccountForm.Link("_forgot_password", "Forgot password?", () => ui.Show(ui.ForgetPasswordPage)),
            providers.Or, providers.Google, providers.Facebook, providers.Apple,
            Ui.Caption("_no_account", "Don't have an account?").Centred(),
            AccountForm.Link("_sign_up", "Sign Up", toSignUp));
        AccountForm.Chain(form.SignIn, form.Email, form.Password);
        page.Add(form);
        return page;
    }

    /// <summary>The "or" line and the provider buttons of a page.</summary>
    sealed class ProviderButtons
    {
        public readonly Text Or = Ui.Caption("_or", "or").Centred();
        public readonly Button Google = Named(Ui.QuietButton("_continue_google", "Continue with Google"), "Google");
        public readonly Button Facebook = Named(Ui.QuietButton("_continue_facebook", "Continue with Facebook"), "Facebook");
        public readonly Button Apple = Named(Ui.QuietButton("_continue_apple", "Continue with Apple"), "Apple");

        static Button Named(Button button, string name)
        {
            button.SceneObject.Name = name;
            return button;
        }

        /// <summary>
        /// Puts the provider components on the page and binds them. Provider accounts are verified already, so a
        /// provider sign-in goes straight to the profile page.
        /// </summary>
        public void Bind(SceneObject page, ProfileUIController ui, SceneObject pleaseWait)
        {
            var google = page.AddComponent<GoogleSignInController>(c => c.PleaseWait = pleaseWait);
            google.OnSignedIn.AddListener(ui.MoveToProfile);
            Google.OnClick.AddListener(google.SignIn);
            var facebook = page.AddComponent<FacebookSignInController>(c => c.PleaseWait = pleaseWait);
            facebook.OnSignedIn.AddListener(ui.MoveToProfile);
            Facebook.OnClick.AddListener(facebook.SignIn);
            // Unlike the other two, this controller also receives the button itself, besides
            // having its SignIn wired to the click.
            var apple = page.AddComponent<AppleSignInController>(c =>
            {
                c.PleaseWait = pleaseWait;
                c.SingInButton = Apple;
            });
            apple.OnSignedIn.AddListener(ui.MoveToProfile);
            Apple.OnClick.AddListener(apple.SignIn);
        }
    }

    static SceneObject SignUpPage(ProfileUIController ui, SignUpController form, ProviderButtons providers, Action toSignIn)
    {
        var page = AccountForm.Page("SignUpPage", "_sign_up", "Sign Up", null,
            Ui.Caption("_sign_up_prompt", "Sign up to keep your favorites and creations on every device.").Wrapped(),
            AccountForm.Field(out form.Name, "_full_name", "Full name"),
            AccountForm.Field(out form.Email, "_email", "E-mail", ContentType.EmailAddress),
            AccountForm.Field(out form.Password, "_password", "Password", ContentType.Password),
            Ui.Button("_sign_up", "Sign Up").Then(form.SignUp),
            providers.Or, providers.Google, providers.Facebook, providers.Apple,
            Ui.Caption("_have_account", "Already have an account?").Centred(),
            AccountForm.Link("_sign_in", "Sign In", toSignIn));
        // Enter goes from name to e-mail to password, and only in the password field does it
        // submit the form.
        AccountForm.Chain(form.SignUp, form.Name, form.Email, form.Password);
        page.Add(form);
        return page;
    }

    static SceneObject ActivationPage(AccountActivationController form)
    {
        // Made before the page because the text is both kept in the controller and placed in the
        // content. The controller writes the user's address into it when it is enabled.
        form.Email = Ui.Body();
        form.Email.FontStyle = FontStyle.Bold;
        // The back button runs form.Back, which also signs out, so a user who leaves without
        // verifying does not return to the forms still signed in.
        var page = AccountForm.Page("ActivationPage", "_verify", "Verify", form.Back,
            Ui.Caption("_verify_email_hint", "We sent a code to your e-mail. Enter it below to activate your account.").Wrapped(),
            form.Email.Height(Metrics.ControlHeight / 2),
            AccountForm.Field(out form.Code, "_verification_code", "Verification code", ContentType.IntegerNumber),
            Ui.Button("_verify", "Verify").Then(form.Activate),
            AccountForm.Link("_resend_code", "Resend code", form.ResendCode));
        AccountForm.Chain(form.Activate, form.Code);
        page.Add(form);
        return page;
    }

    static SceneObject ForgetPasswordPage(ProfileUIController ui, ForgetPasswordController form)
    {
        var page = AccountForm.Page("ForgetPasswordPage", "_reset_password", "Reset password", () => ui.Show(ui.SignInPage),
            AccountForm.Field(out form.Email, "_email", "E-mail", ContentType.EmailAddress),
            Ui.Button("_send_code", "Send code").Then(form.CheckEmailFormat));
        AccountForm.Chain(form.CheckEmailFormat, form.Email);
        page.Add(form);
        return page;
    }

    /// <summary>
    /// The second step of the same controller: code and passwords join the form that already holds
    /// the e-mail field of the first page, which ChangePassword reads again. The form is attached
    /// to the first page alone, so it is not added here. Back leads to the address page, where
    /// another code can be requested.
    /// </summary>
    static SceneObject ResetPasswordPage(ProfileUIController ui, ForgetPasswordController form)
    {
        var page = AccountForm.Page("ResetPasswordPage", "_reset_password", "Reset password", () => ui.Show(ui.ForgetPasswordPage),
            AccountForm.Field(out form.Code, "_verification_code", "Verification code", ContentType.IntegerNumber),
            AccountForm.Field(out form.Password, "_new_password", "New password", ContentType.Password),
            AccountForm.Field(out form.ComfirmPassword, "_confirm_password", "Confirm password", ContentType.Password),
            Ui.Button("_save", "Save").Then(form.CheckCodeAndPasswords));
        AccountForm.Chain(form.CheckCodeAndPasswords, form.Code, form.Password, form.ComfirmPassword);
        return page;
    }

    static SceneObject ProfilePage(ProfileUIController ui)
    {
        var avatar = Ui.Badge(Icons.Profile, Metrics.Unit * 12, Palette.AccentTint, Palette.Accent);
        ui.ProfileName = Ui.Heading();
        ui.ProfileName.Alignment = TextAnchor.MiddleCenter;
        ui.ProfileEmail = Ui.Caption();
        ui.ProfileEmail.Alignment = TextAnchor.MiddleCenter;
        return AccountForm.Page("ProfilePage", "_profile", "Profile", null,
            Ui.Centred(avatar).Height(Metrics.Unit * 12),
            ui.ProfileName.Height(Metrics.HeadingSize * 1.5f),
            ui.ProfileEmail.Height(Metrics.CaptionSize * 1.5f),
            Ui.Button("_studio_login", "Log in to Studio").Then(ui.ShowQRPopup),
            AccountForm.Link("_my_models", "My models", () => UserModelsController.CreatePage()),
            AccountForm.Link("_change_password", "Change password", () => ui.Show(ui.ChangePasswordPage)),
            AccountForm.Link("_sign_out", "Sign out", ui.SignOut),
            AccountForm.Link("_delete_account", "Delete account", ui.DeleteProfile));
    }

    /// <summary>
    /// Also runs after Page has returned, when the out arguments have set both password fields,
    /// which is what lets the null-forgiving marks hold. Enter in the first field moves to the
    /// confirmation, and there it calls ChangePassword.
    /// </summary>
    static SceneObject ChangePasswordPage(ProfileUIController ui) =>
        AccountForm.Page("ChangePasswordPage", "_change_password", "Change password", ui.MoveToProfile,
            AccountForm.Field(out ui.NewPassword, "_new_password", "New password", ContentType.Password),
            AccountForm.Field(out ui.ConfirmNewPassword, "_confirm_password", "Confirm password", ContentType.Password),
            Ui.Button("_save", "Save").Then(ui.ChangePassword))
        .Also(() => AccountForm.Chain(ui.ChangePassword, ui.NewPassword!, ui.ConfirmNewPassword!));

    /// <summary>
    /// Returns the same button, so that the wiring can be written inside a page's content list.
    /// </summary>
    static Button Then(this Button button, Action action)
    {
        button.OnClick.AddListener(action);
        return button;
    }

    static Text Wrapped(this Text text)
    {
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }

    static Text Centred(this Text text)
    {
        text.Alignment = TextAnchor.MiddleCenter;
        return text.Height(Metrics.CaptionSize * 1.6f);
    }

    /// <summary>
    /// Runs the action at once, not later. The receiver has been evaluated by then, so the action
    /// may rely on whatever building it assigned.
    /// </summary>
    static SceneObject Also(this SceneObject o, Action action)
    {
        action();
        return o;
    }
}
