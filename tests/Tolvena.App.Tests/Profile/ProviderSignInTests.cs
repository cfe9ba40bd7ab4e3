/*
 * Checks sign-in through outside providers, from the authorization address to the request body the
 * backend receives. The first three tests call the static OAuthCodeFlow methods directly with
 * fixed strings. The Facebook and Apple tests start an AppUnderTest whose handler records request
 * bodies and replies with a signed-in user. They then add the controller to a scene object,
 * trigger it and wait for the requests to finish before comparing the bodies character by
 * character.
 */
using System.Text;
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Profile;

public sealed class ProviderSignInTests
{
    const string SignedIn = "{\"error\":false,\"data\":{\"token\":\"t-1\",\"user\":{\"id\":1,\"name\":\"N\",\"email\":\"n@example.org\",\"email_verified_at\":\"2026-01-01\"}}}";

    [Fact]
    public void The_challenge_is_the_verifier_hashed_as_the_standard_says() =>
        // The worked example of RFC 7636.
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", OAuthCodeFlow.ChallengeOf("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));

    /// <summary>
    /// The expected state is s-1 in all five rows. A missing state is reported like a wrong one,
    /// even though a code is present, and the code comes back unescaped, so c%2B1 gives c+1. An
    /// error sent with the right state is passed on as the problem text.
    /// </summary>
    [Theory]
    [InlineData("https://tolvena.app/oauth/callback?code=c%2B1&state=s-1", "c+1", null)]
    [InlineData("https://tolvena.app/oauth/callback?code=c1&state=other", null, "the return carries another state")]
    [InlineData("https://tolvena.app/oauth/callback?code=c1", null, "the return carries another state")]
    [InlineData("https://tolvena.app/oauth/callback?error=access_denied&state=s-1", null, "access_denied")]
    [InlineData("https://tolvena.app/oauth/callback?state=s-1", null, "the return carries no code")]
    public void A_return_gives_its_code_only_with_our_state(string address, string? code, string? problem) =>
        Assert.Equal((code, problem), OAuthCodeFlow.ReadReturn(address, "s-1"));

    [Fact]
    public void The_provider_page_is_asked_for_a_code_with_the_escaped_client_state_and_challenge()
    {
        // The space in the client id and the ampersand in the state are there to need escaping.
        // Left raw, the state s&1 would end at s and the 1 would become a parameter of its own.
        var client = new OAuthClient("https://id.example/authorize", "https://id.example/token", "app one", "https://tolvena.app/oauth/callback", "openid email");
        Assert.Equal("https://id.example/authorize?response_type=code&client_id=app%20one&redirect_uri=https%3A%2F%2Ftolvena.app%2Foauth%2Fcallback"
            + "&scope=openid%20email&state=s%261&code_challenge=abc&code_challenge_method=S256",
            OAuthCodeFlow.AuthorizeAddress(client, "s&1", "abc"));
    }

    /// <summary>
    /// Calls back with the given result before LogInWithReadPermissions returns. It already reports
    /// itself initialized, and its Init never invokes the callbacks.
    /// </summary>
    sealed class FakeFacebook(FacebookLoginResult result) : IFacebookSignIn
    {
        public bool IsInitialized => true;
        public void Init(Action onInitComplete, Action<bool> onHideApp) { }
        public void ActivateApp() { }
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done) => done(result);
        public void LogOut() { }
    }

    /// <summary>
    /// The first row has both tokens and must send auth-1; the second falls back to access-1. A
    /// null body stands for a cancelled login, which must neither send a request nor raise
    /// OnSignedIn.
    /// </summary>
    [Theory]
    [InlineData(true, "auth-1", "access-1", "{\"type\":\"facebook\",\"token\":\"auth-1\",\"register_place\":\"application\"}")]
    [InlineData(true, null, "access-1", "{\"type\":\"facebook\",\"token\":\"access-1\",\"register_place\":\"application\"}")]
    [InlineData(false, null, null, null)]
    public void Facebook_sends_the_authentication_token_else_the_access_token(bool loggedIn, string? auth, string? access, string? body)
    {
        var bodies = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            bodies.Add(request.Body);
            return Reply.Json(200, SignedIn);
        });
        Services.Set<IFacebookSignIn>(new FakeFacebook(new FacebookLoginResult(loggedIn, auth, access, loggedIn ? null : "cancelled", "raw")));
        var signIn = new SceneObject("Page").AddComponent<FacebookSignInController>();
        var raised = 0;
        signIn.OnSignedIn.AddListener(() => raised++);
        app.Run.Frame();
        signIn.SignIn();
        app.UntilFinished();
        app.Run.Frame();
        // Comparing the whole list also catches a request sent twice.
        Assert.Equal(body is null ? [] : new[] { body }, bodies);
        Assert.Equal(body is null ? 0 : 1, raised);
    }

    /// <summary>
    /// The bodies are compared as exact text, so a missing email or name must be left out, not
    /// written as null, and the order of the fields counts.
    /// </summary>
    [Theory]
    [InlineData(null, null, "{\"type\":\"apple\",\"token\":\"id-token\",\"register_place\":\"application\"}")]
    [InlineData("a@example.org", "Ana Varga", "{\"type\":\"apple\",\"token\":\"id-token\",\"register_place\":\"application\",\"email\":\"a@example.org\",\"name\":\"Ana Varga\"}")]
    public void Apple_adds_the_email_and_name_only_when_the_credential_has_them(string? email, string? name, string body)
    {
        var bodies = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            bodies.Add(request.Body);
            return Reply.Json(200, SignedIn);
        });
        var apple = new SceneObject("Page").AddComponent<AppleSignInController>();
        // The credential carries its token as bytes; the body must hold the same token as text.
        apple.RegisterInTolvena(new AppleIdCredential(Encoding.UTF8.GetBytes("id-token"), email, name));
        app.UntilFinished();
        Assert.Equal([body], bodies);
    }
}
