/*
 * Tests the account screens and the QR pop-ups from field input to the request sent and the page
 * or message shown. AppUnderTest takes a function that plays the server, so tests can record
 * requests and choose the answers. Most screen tests call OpenScreen, fill in fields, trigger the
 * action, let UntilFinished complete the requests and then look at pages, errors or pop-ups. A
 * test that needs a session signs in before opening the screen, because the first page depends on
 * it.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.Engine;
using Tolvena.Testing;
using ZXing;

namespace Tolvena.App.Tests.Profile;

public class AccountFormTests
{
    /// <summary>
    /// Dots in the local part may not come first, last or twice in a row. The last part of the
    /// domain takes 2 to 17 letters: the row ending in q has 17 and passes, the one ending in r has
    /// 18 and fails.
    /// </summary>
    [Theory]
    [InlineData("ana@example.org", true)]
    [InlineData("ana.maria+tag@mail.example.co", true)]
    [InlineData("a-b_c@xn--bcher-kva.de", true)]
    [InlineData("ana@ёлка.рф1", false)]
    [InlineData("ana@ёлка-дом.ab", false)]
    [InlineData("ana@sübdomain.ab", true)]
    [InlineData("ana..maria@example.org", false)]
    [InlineData(".ana@example.org", false)]
    [InlineData("ana.@example.org", false)]
    [InlineData("ana@example.o", false)]
    [InlineData("ana@example.ab", true)]
    [InlineData("ana@example.abcdefghijklmnopq", true)]
    [InlineData("ana@example.abcdefghijklmnopqr", false)]
    [InlineData("ana@example", false)]
    [InlineData("anaexample.org", false)]
    public void The_email_format_matches_the_accepted_addresses(string text, bool valid) =>
        Assert.Equal(valid, AccountChecks.IsEmail(text));

    [Fact]
    public void A_long_near_miss_is_refused_without_backtracking()
    {
        // Nested repetitions over "a1a1…" followed by a wrong end take exponential time when backtracked.
        var localPart = string.Concat(Enumerable.Repeat("a1", 50_000)) + "!";
        // Ends in a last part of one letter, which is too short, so the mismatch shows only after
        // 50,000 repeated parts.
        var domain = "a@" + string.Concat(Enumerable.Repeat("a.", 50_000)) + "a";
        Assert.False(AccountChecks.IsEmail(localPart + "@example.org"));
        Assert.False(AccountChecks.IsEmail(domain));
    }

    /// <summary>
    /// Blanks are removed from the address before it is checked. A password needs six characters
    /// here: 12345 is refused and 123456 passes.
    /// </summary>
    [Theory]
    [InlineData("ana @exam ple.org", "password1", "ana@example.org", "", "")]
    [InlineData("", "", "", "Incorrect format of email.", "Password is too short.")]
    [InlineData("ana@example.org", "12345", "ana@example.org", "", "Password is too short.")]
    [InlineData("ana@@example.org", "123456", "ana@@example.org", "Incorrect format of email.", "")]
    public void Sign_in_checks_both_fields_and_writes_the_address_back_without_blanks(string email, string password, string written, string emailError, string passwordError)
    {
        using var app = new AppUnderTest();
        var (ui, signIn) = OpenScreen(app);
        signIn.Email!.Text = email;
        signIn.Password!.Text = password;
        // Validating also writes the address back and sets the error texts, so it has to run
        // before the asserts below.
        Assert.Equal(emailError.Length == 0 && passwordError.Length == 0, signIn.ValidateFields());
        Assert.Equal(written, signIn.Email.Text);
        Assert.Equal(emailError, signIn.EmailProps!.Error!.Value);
        Assert.Equal(passwordError, signIn.PasswordProps!.Error!.Value);
        Assert.Equal(emailError.Length > 0, signIn.EmailProps.Outline!.Enabled);
        // Moving on empties the form, so an old address or error outline does not greet the next
        // visitor.
        ui.MoveToProfile();
        Assert.Equal("", signIn.Email.Text);
        Assert.False(signIn.EmailProps.Outline.Enabled);
    }

    [Fact]
    public void Sign_in_sends_the_body_in_order_and_an_unverified_account_opens_the_code_page()
    {
        var bodies = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            bodies.Add(request.Body);
            // The empty email_verified_at marks the account as unverified, which sends the user to
            // the code page instead of the profile.
            return Reply.Json(200, "{\"error\":false,\"data\":{\"user\":{\"id\":7,\"name\":\"Ana\",\"email\":\"ana@example.org\",\"email_verified_at\":\"\"},\"access_token\":\"tok-9\"}}");
        });
        var (ui, signIn) = OpenScreen(app);
        signIn.Email!.Text = "ana@example.org";
        signIn.Password!.Text = "secret1";
        signIn.SignIn();
        app.UntilFinished();
        // Comparing the whole body fixes the order of its keys, and Single makes sure that only
        // one request was sent.
        Assert.Equal("{\"type\":\"email\",\"email\":\"ana@example.org\",\"password\":\"secret1\"}", Assert.Single(bodies));
        Assert.Equal("tok-9", ProfileController.GetAccessToken);
        Assert.True(ui.ActivateAccount!.ActiveSelf);
        Assert.False(ui.ProfilePage!.ActiveSelf);
        // Neither the password nor the access token may appear in a log message.
        Assert.DoesNotContain(app.Run.Logged, e => e.Message.Contains("secret1") || e.Message.Contains("tok-9"));
    }

    [Theory]
    [InlineData(4, "Code is wrong. Please use correct code", true)]
    [InlineData(5, "Too many wrong attempts. You will be able to reset your password after 24 hours", false)]
    public void A_wrong_verification_code_signs_out_from_the_fifth_attempt(int attempts, string message, bool signedIn)
    {
        // The server only reports the number of attempts and leaves the message empty, so the text
        // shown has to come from the app.
        using var app = new AppUnderTest(_ => Reply.Json(200, "{\"error\":true,\"data\":{\"attempts\":" + attempts + ",\"message\":\"\"}}"));
        // Signed in first, so that the test can tell whether the wrong code ended the session:
        // four attempts keep it, the fifth drops it.
        app.SignIn("tok-1");
        var (ui, _) = OpenScreen(app);
        var activation = ui.ActivateAccount!.GetComponent<AccountActivationController>()!;
        activation.Code!.Text = "123456";
        activation.Activate();
        app.UntilFinished();
        app.Run.Frame();
        Assert.Equal(signedIn, ProfileController.IsAuthTokenExist());
        Assert.Contains(SceneObject.FindObjects<PopUp>(), p => p.Message!.Value == message);
    }

    /// <summary>
    /// The error flag wins even when a token is present; a missing token and an empty one both
    /// count as no token.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":true,\"data\":{\"token\":\"abc\"}}")]
    [InlineData("{\"error\":false,\"data\":{}}")]
    [InlineData("{\"error\":false,\"data\":{\"token\":\"\"}}")]
    public void A_refused_or_empty_studio_token_closes_the_pop_up(string answer)
    {
        using var app = new AppUnderTest(_ => Reply.Json(200, answer));
        var popUp = QRPopUp.GenerateLoginPopUp();
        app.UntilFinished();
        // One more frame for the closing to take effect before Exists is asked.
        app.Run.Frame();
        Assert.False(popUp.Exists());
    }

    [Fact]
    public void The_studio_code_decodes_to_the_token_and_closes_on_confirm()
    {
        // Only the token path succeeds; any other request gets an error.
        using var app = new AppUnderTest(request => Reply.Json(200, request.Path.EndsWith("/profile/qr", StringComparison.Ordinal)
            ? "{\"error\":false,\"data\":{\"token\":\"q-42\"}}"
            : "{\"error\":true}"));
        var popUp = QRPopUp.GenerateLoginPopUp();
        app.UntilFinished();
        // The code carries the token behind a "token:" prefix, not the bare token.
        Assert.Equal("token:q-42", popUp.ShownText);
        Assert.False(popUp.Loader!.ActiveSelf);
        // Reads the generated pixels back with a barcode reader, which shows that the image can be
        // scanned and not just that it was made.
        Assert.Equal("token:q-42", Decode(QRPopUp.TextToQR(popUp.ShownText, 300, 300), 300));
        popUp.ConfirmButton!.OnClick.Invoke();
        app.Run.Frame();
        Assert.False(popUp.Exists());
    }

    [Fact]
    public void The_share_code_shows_at_once_and_stays_open_after_confirm()
    {
        using var app = new AppUnderTest();
        // Set with its closing slash, since the pop-up appends "experiences/" and the id.
        QRPopUp.WebsiteUrl = "https://site.example/";
        var confirmed = 0;
        var popUp = QRPopUp.GenerateSharePopUp("41", () => confirmed++);
        // Checked without waiting for a request, because the address is known at once.
        Assert.Equal("https://site.example/experiences/41", popUp.ShownText);
        // Confirming runs the callback but leaves the pop-up open, unlike the login one; only the
        // close button removes it.
        popUp.ConfirmButton!.OnClick.Invoke();
        app.Run.Frame();
        Assert.Equal(1, confirmed);
        Assert.True(popUp.Exists());
        popUp.CloseButton!.OnClick.Invoke();
        app.Run.Frame();
        Assert.False(popUp.Exists());
    }

    [Theory]
    [InlineData(4, "Code is wrong. Please use correct code")]
    [InlineData(5, "Too many wrong attempts. You will be able to reset your password after 24 hours")]
    public void A_password_reset_mails_the_code_whatever_the_answer_and_counts_wrong_codes(int attempts, string message)
    {
        var bodies = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            bodies.Add(request.Path + " " + request.Body);
            // Both requests get this error. The first still has to raise OnEmailSent, so the page
            // moves on whatever the server says about the address.
            return Reply.Json(200, "{\"error\":true,\"data\":{\"attempts\":" + attempts + ",\"message\":\"\"}}");
        });
        var (ui, _) = OpenScreen(app);
        var reset = ui.ForgetPasswordPage!.GetComponent<ForgetPasswordController>()!;
        var sent = 0;
        reset.OnEmailSent.AddListener(() => sent++);
        reset.Email!.Text = "ana@example.org";
        reset.CheckEmailFormat();
        app.UntilFinished();
        Assert.Equal(1, sent);

        reset.Code!.Text = "1234";
        // Seven characters in both fields: they match, so only the length is at fault. A reset
        // needs eight, more than the six at sign-in.
        reset.Password!.Text = "1234567";
        reset.ComfirmPassword!.Text = "1234567";
        reset.CheckCodeAndPasswords();
        Assert.Equal("Password is too short.", reset.PasswordProps!.Error!.Value);
        // Now long enough, but the confirmation still has seven characters, so the mismatch is
        // reported at both fields.
        reset.Password.Text = "12345678";
        reset.CheckCodeAndPasswords();
        Assert.Equal("Passwords do not match.", reset.PasswordProps.Error.Value);
        Assert.Equal("Passwords do not match.", reset.ComfirmPasswordProps!.Error!.Value);
        reset.ComfirmPassword.Text = "12345678";
        reset.CheckCodeAndPasswords();
        app.UntilFinished();
        app.Run.Frame();
        // Two requests in all: the attempts that failed the checks above sent nothing.
        Assert.Equal(
        [
            "/api/v1.2/forgot/send {\"email\":\"ana@example.org\"}",
            "/api/v1.2/forgot/verify {\"email\":\"ana@example.org\",\"code\":\"1234\",\"password\":\"12345678\"}",
        ], bodies);
        Assert.Contains(SceneObject.FindObjects<PopUp>(), p => p.Message!.Value == message);
    }

    /// <summary>
    /// Without a session the sign-in page opens; with one, an empty verification value leads to
    /// activation and a filled one to the profile.
    /// </summary>
    [Theory]
    [InlineData(true, "", "ActivationPage")]
    [InlineData(true, "2026-01-01", "ProfilePage")]
    [InlineData(false, "", "SignInPage")]
    public void The_screen_opens_on_the_page_that_fits_the_session(bool signedIn, string verifiedAt, string shown)
    {
        using var app = new AppUnderTest();
        if (signedIn)
        {
            app.SignIn("tok-1");
            // Set before the screen opens, because the page is chosen then.
            ProfileController.UserProfile = new User { name = "Ana", email = "ana@example.org", VerifiedAt = verifiedAt };
        }
        var (ui, _) = OpenScreen(app);
        var pages = new[] { ui.SignInPage, ui.SignUpPage, ui.ActivateAccount, ui.ForgetPasswordPage, ui.ResetPasswordPage, ui.ProfilePage, ui.ChangePasswordPage };
        // Compares the list of all active pages, so a second page left open fails as well.
        Assert.Equal([shown], pages.Where(p => p!.ActiveSelf).Select(p => p!.Name));
    }

    [Fact]
    public void A_new_password_needs_eight_characters_and_its_confirmation()
    {
        var bodies = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            bodies.Add(request.Method + " " + request.Body);
            return Reply.Json(200, "{\"error\":false,\"data\":{\"id\":7,\"name\":\"Ana\",\"email\":\"ana@example.org\",\"email_verified_at\":\"x\"}}");
        });
        app.SignIn("tok-1");
        var (ui, _) = OpenScreen(app);
        ui.Show(ui.ChangePasswordPage);
        // Both fields hold the same seven characters, so the length is the only error.
        ui.NewPassword!.Text = ui.ConfirmNewPassword!.Text = "1234567";
        ui.ChangePassword();
        Assert.Equal("Password is too short.", ui.NewPasswordProps!.Error!.Value);
        // The confirmation keeps its seven characters and no longer matches.
        ui.NewPassword.Text = "12345678";
        ui.ChangePassword();
        Assert.Equal("Passwords do not match.", ui.ConfirmNewPasswordProps!.Error!.Value);
        ui.ConfirmNewPassword.Text = "12345678";
        ui.ChangePassword();
        app.UntilFinished();
        // Only the last attempt reaches the server. The name goes along as null, since just the
        // password changes.
        Assert.Equal(["PUT {\"name\":null,\"password\":\"12345678\"}"], bodies);
        Assert.True(ui.ProfilePage!.ActiveSelf);
        Assert.Equal("", ui.NewPassword.Text);
    }

    /// <summary>
    /// Builds the profile screen and returns its controller with that of the sign-in page. Call it
    /// after setting up session and profile. The frame in between lets the new components start
    /// before they are used.
    /// </summary>
    static (ProfileUIController, SignInController) OpenScreen(AppUnderTest app)
    {
        ProfileLayout.Build(null!);
        app.Run.Frame();
        var ui = SceneObject.FindObjects<ProfileUIController>()[0];
        return (ui, ui.SignInPage!.GetComponent<SignInController>()!);
    }

    /// <summary>Reads a code from RGBA pixels, with a white border added as a camera would see it on the card.</summary>
    internal static string? Decode(byte[] rgba, int side)
    {
        // White pixels added on each side; a code of 300 pixels becomes an image of 332.
        const int border = 16;
        var wide = side + 2 * border;
        // The value 255 in all four channels makes the whole frame opaque white before the code is
        // copied in.
        var framed = Enumerable.Repeat((byte)255, wide * wide * 4).ToArray();
        // Copies row by row, at four bytes a pixel, because the two images differ in width. For a
        // side of 300, row 0 starts at pixel 16 * 332 + 16 = 5328, which is byte 21312.
        for (var y = 0; y < side; y++)
            Array.Copy(rgba, y * side * 4, framed, ((y + border) * wide + border) * 4, side * 4);
        var source = new RGBLuminanceSource(framed, wide, wide, RGBLuminanceSource.BitmapFormat.RGBA32);
        // The reader returns null when it finds no code, and so does this method.
        return new BarcodeReaderGeneric().Decode(source)?.Text;
    }
}
